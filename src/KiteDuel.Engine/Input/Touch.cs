using System.Numerics;

namespace KiteDuel.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse) in canvas pixels: x to the right, y upwards, 1920x1080 reference.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The keys the game reads.</summary>
public enum Key { Up, Down, Left, Right, Escape, Space, Enter, W, A, S, D, P, R, F11, F12, Backspace, Delete, Home, End }

/// <summary>Gamepad buttons by their position on the pad.</summary>
public enum PadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DPadUp, DPadDown, DPadLeft, DPadRight }
