/*
 * Turns keys and pad buttons into the short labels shown to a player. Both overloads are pure
 * lookups: listed values get a symbol or abbreviation, and the last arm upper-cases the enum name,
 * so a newly added key still gets a label.
 */
namespace KiteDuel.Engine.Input;

/// <summary>Short names of keys and gamepad buttons as a player reads them on a key cap or a pad.</summary>
public static class KeyNames
{
    /// <summary>
    /// The digit arm subtracts Digit0, so Digit7 gives 7 and then "7"; this relies on Digit0 to
    /// Digit9 staying consecutive and ascending in the enum. Letters, F keys, Tab, Home and End
    /// fall to the last arm, as in "TAB".
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "ESC",
        Key.Space => "SPACE",
        Key.Enter => "ENTER",
        Key.Backspace => "BKSP",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DN",
        Key.Insert => "INS",
        Key.Delete => "DEL",
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Each named button has its own arm, so the fallback only sees undefined values, which print
    /// as their number.
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Start => "START",
        PadButton.Select => "BACK",
        PadButton.DPadUp => "D-PAD ↑",
        PadButton.DPadDown => "D-PAD ↓",
        PadButton.DPadLeft => "D-PAD ←",
        PadButton.DPadRight => "D-PAD →",
        _ => button.ToString().ToUpperInvariant(),
    };
}
