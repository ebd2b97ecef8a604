using System.Numerics;

namespace KiteDuel.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse) in canvas pixels: x to the right, y upwards, 1920x1080 reference.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The keys the game reads and a player may bind. The first fifteen keep their places (saved bindings and
/// scripts name keys, never numbers, but the order is kept anyway).
/// </summary>
public enum Key
{
    Up, Down, Left, Right, Escape, Space, Enter, W, A, S, D, P, R, F11, F12,
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Tab, Backspace, PageUp, PageDown, Home, End, Insert, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10,
}

/// <summary>Gamepad buttons by their position on the pad.</summary>
public enum PadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DPadUp, DPadDown, DPadLeft, DPadRight }
