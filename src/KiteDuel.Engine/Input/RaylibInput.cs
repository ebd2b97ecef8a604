using System.Numerics;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Input;

/// <summary>
/// Reads the window's mouse (as finger 0), keyboard and first gamepad into the frame's input; the gamepad
/// reading joins <paramref name="virtualPad"/>'s, the driver's pad.
/// </summary>
public sealed class RaylibInput(Func<Vector2, Vector2> screenToCanvas, VirtualPad? virtualPad = null)
{
    private static readonly (Key Key, RL.KeyboardKey Rl)[] Keys = BuildKeyTable();
    private static readonly Dictionary<int, Key> ByRaylibCode = Keys.ToDictionary(k => (int)k.Rl, k => k.Key);

    /// <summary>Our keys by Raylib's names; the digits are the one family named differently.</summary>
    private static (Key, RL.KeyboardKey)[] BuildKeyTable()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var list = new List<(Key, RL.KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            string name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = digits[name[5] - '0'];
            if (Enum.TryParse<RL.KeyboardKey>(name, out var rl)) list.Add((key, rl));
        }
        return list.ToArray();
    }

    private static readonly (PadButton Button, RL.GamepadButton Rl)[] Pad =
    [
        (PadButton.South, RL.GamepadButton.RightFaceDown), (PadButton.East, RL.GamepadButton.RightFaceRight),
        (PadButton.West, RL.GamepadButton.RightFaceLeft), (PadButton.North, RL.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (PadButton.Start, RL.GamepadButton.MiddleRight), (PadButton.Select, RL.GamepadButton.MiddleLeft),
        (PadButton.DPadUp, RL.GamepadButton.LeftFaceUp), (PadButton.DPadDown, RL.GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, RL.GamepadButton.LeftFaceLeft), (PadButton.DPadRight, RL.GamepadButton.LeftFaceRight),
    ];

    private static readonly Dictionary<PadButton, RL.GamepadButton> ByPadButton = Pad.ToDictionary(p => p.Button, p => p.Rl);

    private readonly HashSet<Key> _queued = new();
    private readonly X11ButtonTaps? _taps = X11ButtonTaps.TryOpen();
    private int _rawWaiting, _windowAhead;

    /// <summary>
    /// Presses the display reported that the window has not seen for a whole frame: those the window missed.
    /// The two hear of a press at slightly different moments, so each press the window sees is matched with
    /// one of the display's (waiting, or still to come), and a display press waits one frame for its match.
    /// </summary>
    private int MissedTaps(bool windowPressed)
    {
        if (_taps == null) return 0;
        int fresh = _taps.TakeLeftPresses();
        if (windowPressed)
        {
            if (_rawWaiting > 0) _rawWaiting--;
            else if (fresh > 0) fresh--;
            else _windowAhead = 1; // the display's word on this press comes next frame
        }
        if (_windowAhead > 0 && fresh > 0) { fresh--; _windowAhead = 0; }
        int missed = _rawWaiting;
        _rawWaiting = fresh;
        if (!windowPressed && missed == 0) _windowAhead = 0;
        return missed;
    }
    private bool _mouseDown;
    private Vector2 _lastMouse;

    public void Poll(InputState input)
    {
        var pos = screenToCanvas(RL.Raylib.GetMousePosition());
        bool clicked = RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left);
        int missed = MissedTaps(clicked);
        if (clicked)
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
        // A tap shorter than a frame (a touchpad's): the window saw no press at all, but the display did. Over
        // this window it is a click where the pointer is: the touch begins and ends in this frame.
        if (missed > 0 && !_mouseDown && !RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left) && RL.Raylib.IsCursorOnScreen())
        {
            input.AddTouch(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
            input.AddTouch(new Touch(0, pos, Vector2.Zero, TouchPhase.Ended));
        }
        _lastMouse = pos;
        input.SetPointer(RL.Raylib.IsCursorOnScreen() ? pos : null, RL.Raylib.GetMouseWheelMove());

        // Raylib queues every key press of the frame, so a tap shorter than a frame, or two quick taps of
        // the same key, still count; the held state alone would miss them.
        _queued.Clear();
        for (int code = RL.Raylib.GetKeyPressed(); code != 0; code = RL.Raylib.GetKeyPressed())
        {
            if (!ByRaylibCode.TryGetValue(code, out var pressed)) continue;
            input.PressKeyOnce(pressed);
            _queued.Add(pressed);
        }
        foreach (var (key, rl) in Keys) input.SetKey(key, RL.Raylib.IsKeyDown(rl), countPress: !_queued.Contains(key));

        // Typed characters (with the keyboard layout applied) for text fields.
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed()) input.AddTypedCharacter(c);
        // Held Backspace and Delete repeat at the keyboard's rate, as they do in any text box.
        if (RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Backspace)) input.PressKeyOnce(Key.Backspace);
        if (RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Delete)) input.PressKeyOnce(Key.Delete);

        if (RL.Raylib.IsFileDropped()) ReadDroppedFiles(input);

        bool pad = RL.Raylib.IsGamepadAvailable(0);
        var stick = pad
            ? new Vector2(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX), -RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY))
            : Vector2.Zero;
        VirtualPad.Feed(input, pad, stick, b => RL.Raylib.IsGamepadButtonDown(0, ByPadButton[b]), virtualPad);
    }

    /// <summary>The window's file-drop event: the paths arrive as UTF-8 C strings that Raylib owns until unloaded.</summary>
    private static unsafe void ReadDroppedFiles(InputState input)
    {
        var list = RL.Raylib.LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { } path) input.AddDroppedFile(path);
        }
        finally
        {
            RL.Raylib.UnloadDroppedFiles(list);
        }
    }
}
