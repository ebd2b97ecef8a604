using System.Numerics;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Input;

/// <summary>Reads the window's mouse (as finger 0), keyboard and first gamepad into the frame's input.</summary>
public sealed class RaylibInput(Func<Vector2, Vector2> screenToCanvas)
{
    private static readonly (Key Key, RL.KeyboardKey Rl)[] Keys =
    [
        (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down), (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right),
        (Key.Escape, RL.KeyboardKey.Escape), (Key.Space, RL.KeyboardKey.Space), (Key.Enter, RL.KeyboardKey.Enter),
        (Key.W, RL.KeyboardKey.W), (Key.A, RL.KeyboardKey.A), (Key.S, RL.KeyboardKey.S), (Key.D, RL.KeyboardKey.D),
        (Key.P, RL.KeyboardKey.P), (Key.R, RL.KeyboardKey.R), (Key.F11, RL.KeyboardKey.F11), (Key.F12, RL.KeyboardKey.F12),
        (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Delete, RL.KeyboardKey.Delete), (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End),
    ];

    private static readonly (PadButton Button, RL.GamepadButton Rl)[] Pad =
    [
        (PadButton.South, RL.GamepadButton.RightFaceDown), (PadButton.East, RL.GamepadButton.RightFaceRight),
        (PadButton.West, RL.GamepadButton.RightFaceLeft), (PadButton.North, RL.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (PadButton.Start, RL.GamepadButton.MiddleRight), (PadButton.Select, RL.GamepadButton.MiddleLeft),
        (PadButton.DPadUp, RL.GamepadButton.LeftFaceUp), (PadButton.DPadDown, RL.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, RL.GamepadButton.LeftFaceLeft), (PadButton.DPadRight, RL.GamepadButton.LeftFaceRight),
    ];

    private bool _mouseDown;
    private Vector2 _lastMouse;

    public void Poll(InputState input)
    {
        var pos = screenToCanvas(RL.Raylib.GetMousePosition());
        if (RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left))
        {
            _mouseDown = true;
            input.AddTouch(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
        }
        else if (_mouseDown && RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left))
        {
            _mouseDown = false;
            input.AddTouch(new Touch(0, pos, pos - _lastMouse, TouchPhase.Ended));
        }
        else if (_mouseDown)
        {
            var d = pos - _lastMouse;
            input.AddTouch(new Touch(0, pos, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        _lastMouse = pos;
        input.SetPointer(RL.Raylib.IsCursorOnScreen() ? pos : null, RL.Raylib.GetMouseWheelMove());

        bool pad = RL.Raylib.IsGamepadAvailable(0);
        // The pad's face buttons stand in for the let-out and pull keys: A is Up, X is Down.
        bool padUp = pad && RL.Raylib.IsGamepadButtonDown(0, RL.GamepadButton.RightFaceDown);
        bool padDown = pad && RL.Raylib.IsGamepadButtonDown(0, RL.GamepadButton.RightFaceLeft);
        foreach (var (key, rl) in Keys)
            input.SetKey(key, RL.Raylib.IsKeyDown(rl) || (key == Key.Up && padUp) || (key == Key.Down && padDown));

        // Typed characters (with the keyboard layout applied) for text fields.
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed()) input.AddTypedCharacter(c);
        // Held Backspace and Delete repeat at the keyboard's rate, as they do in any text box.
        if (RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Backspace)) input.PressKeyOnce(Key.Backspace);
        if (RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Delete)) input.PressKeyOnce(Key.Delete);

        var stick = pad
            ? new Vector2(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX), -RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY))
            : Vector2.Zero;
        input.SetPad(pad, stick);
        foreach (var (b, rl) in Pad) input.SetPadButton(b, pad && RL.Raylib.IsGamepadButtonDown(0, rl));
    }
}
