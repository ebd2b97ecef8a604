using System.Numerics;

namespace KiteDuel.Engine.Input;

/// <summary>
/// A gamepad worked by the automation driver or a test rather than a hand. Each frame the platform layer
/// reads it together with the real pad (<see cref="Feed"/>), so its buttons and stick reach the game exactly
/// as a real pad's do. Once used it counts as a connected pad, so the game shows pad glyphs.
/// </summary>
public sealed class VirtualPad
{
    private readonly HashSet<PadButton> _held = new(), _taps = new();

    /// <summary>The stick, x right and y up, each from -1 to 1; it stays where it is put, as a real stick held there.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>Any button or the stick has been worked: the pad counts as plugged in from then on.</summary>
    public bool Used { get; private set; }

    public bool IsHeld(PadButton b) => _held.Contains(b);

    public void Hold(PadButton b) { _held.Add(b); Used = true; }

    public void Release(PadButton b) { _held.Remove(b); Used = true; }

    /// <summary>A press and release within the next frame: it counts once, and two taps in two frames count twice.</summary>
    public void Tap(PadButton b) { _taps.Add(b); Used = true; }

    /// <summary>Puts the stick at <paramref name="x"/>, <paramref name="y"/>; a value outside -1..1 is refused and changes nothing.</summary>
    public void SetStick(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || MathF.Abs(x) > 1 || MathF.Abs(y) > 1)
            throw new ArgumentOutOfRangeException(nameof(x), "stick axes go from -1 to 1");
        Stick = new Vector2(x, y);
        Used = true;
    }

    /// <summary>
    /// One frame's gamepad reading into <paramref name="input"/>: the real pad's state (<paramref name="connected"/>,
    /// <paramref name="stick"/>, <paramref name="held"/>) joined with <paramref name="pad"/>'s. A button is down
    /// while either holds it; the sticks add up, no longer than full tilt.
    /// </summary>
    public static void Feed(InputState input, bool connected, Vector2 stick, Func<PadButton, bool> held, VirtualPad? pad)
    {
        if (pad != null && pad.Used)
        {
            connected = true;
            stick += pad.Stick;
            if (stick.Length() > 1) stick = Vector2.Normalize(stick);
        }
        input.SetPad(connected, stick);
        foreach (var b in Enum.GetValues<PadButton>())
        {
            bool down = connected && (held(b) || (pad != null && pad._held.Contains(b)));
            // A tap goes down and straight back up inside the frame, unless the button is held anyway.
            if (pad != null && pad._taps.Contains(b) && !down) input.SetPadButton(b, true);
            input.SetPadButton(b, down);
        }
        pad?._taps.Clear();
    }
}
