using System.Globalization;
using System.Text;

namespace KiteDuel.Net.Social;

/// <summary>Why a display name is refused; <see cref="None"/> when it is fine.</summary>
public enum NameProblem { None, Empty, TooLong, Invisible, NotDrawable }

/// <summary>
/// The display name rules, shared by the account service and the game's login dialog so both refuse the same names
/// for the same reasons. A name is read in its NFKC form (fullwidth letters are letters), trimmed, 1 to
/// <see cref="MaxLength"/> characters, with nothing invisible or direction-changing in it and only characters the
/// game's font draws (Latin script). Its <see cref="Skeleton"/> is what two names that look alike have in common.
/// </summary>
public static class DisplayNames
{
    /// <summary>The one length rule: characters as the player sees them (every drawable one is a single UTF-16 unit).</summary>
    public const int MaxLength = 24;

    // The game's font holds printable ASCII, Latin-1 and these few symbols (KiteDuel.Engine's FontGlyphs).
    private const string Symbols = "\u2022\u2026\u2013\u2014\u2018\u2019\u201C\u201D\u20B9\u2190\u2191\u2192\u2193\u2605";

    /// <summary>Whether the game's font draws this character (a test holds this to the font's own list).</summary>
    public static bool IsDrawable(char c) =>
        c is >= ' ' and <= '~' || (c is >= '\u00A1' and <= '\u00FF' && c != '\u00AD') || Symbols.Contains(c);

    /// <summary>The name as it is stored (NFKC, trimmed), and what is wrong with it.</summary>
    public static NameProblem Check(string? name, out string clean)
    {
        clean = Normal(name);
        if (clean.Length == 0) return NameProblem.Empty;
        if (clean.EnumerateRunes().Count() > MaxLength) return NameProblem.TooLong;
        if (clean.EnumerateRunes().Any(IsInvisible)) return NameProblem.Invisible;
        if (!clean.All(c => IsDrawable(c) && !CompatibilitySigns.Contains(c))) return NameProblem.NotDrawable;
        return NameProblem.None;
    }

    /// <summary>
    /// The NFKC form of every name that can pass the rules, trimmed. The game runs without the ICU tables, so this is
    /// our own: fullwidth ASCII, the compatibility spaces, ª º ¹ ² ³ and … become what NFKC makes them; a letter with
    /// a combining accent becomes its Latin-1 letter; the Latin-1 signs whose NFKC form is a lone accent or a Greek or
    /// fraction character stay, and are refused as such. Any other character is kept as it is and refused, so no name
    /// is stored differently from its NFKC form.
    /// </summary>
    public static string Normal(string? name)
    {
        var text = new StringBuilder(name?.Length ?? 0);
        foreach (var c in name ?? "")
        {
            if (c is >= '\uFF01' and <= '\uFF5E') text.Append((char)(c - 0xFEE0));
            else if (c is '\u00A0' or '\u3000' or '\u202F' or '\u205F' or (>= '\u2000' and <= '\u200A')) text.Append(' ');
            else if (c == '\u2026') text.Append("...");
            else if (CompatibilityLetter(c) is { } plain) text.Append(plain);
            else if (text.Length > 0 && Composed(text[^1], c) is { } letter) text[^1] = letter;
            else text.Append(c);
        }
        return text.ToString().Trim();
    }

    private static char? CompatibilityLetter(char c) => c switch
    {
        '\u00AA' => 'a',
        '\u00BA' => 'o',
        '\u00B9' => '1',
        '\u00B2' => '2',
        '\u00B3' => '3',
        '\u212A' => 'K',
        '\u212B' => '\u00C5',
        _ => null,
    };

    // Each combining accent with the letters it makes in Latin-1: base letter, then the composed one.
    private static readonly Dictionary<char, string> Compositions = new()
    {
        ['\u0300'] = "A\u00C0E\u00C8I\u00CCO\u00D2U\u00D9a\u00E0e\u00E8i\u00ECo\u00F2u\u00F9",
        ['\u0301'] = "A\u00C1E\u00C9I\u00CDO\u00D3U\u00DAY\u00DDa\u00E1e\u00E9i\u00EDo\u00F3u\u00FAy\u00FD",
        ['\u0302'] = "A\u00C2E\u00CAI\u00CEO\u00D4U\u00DBa\u00E2e\u00EAi\u00EEo\u00F4u\u00FB",
        ['\u0303'] = "A\u00C3N\u00D1O\u00D5a\u00E3n\u00F1o\u00F5",
        ['\u0308'] = "A\u00C4E\u00CBI\u00CFO\u00D6U\u00DCa\u00E4e\u00EBi\u00EFo\u00F6u\u00FCy\u00FF",
        ['\u030A'] = "A\u00C5a\u00E5",
        ['\u0327'] = "C\u00C7c\u00E7",
    };

    private static char? Composed(char letter, char accent)
    {
        if (!Compositions.TryGetValue(accent, out var pairs)) return null;
        for (var i = 0; i < pairs.Length; i += 2)
            if (pairs[i] == letter) return pairs[i + 1];
        return null;
    }

    // Drawn by the font, but NFKC makes them a space and an accent, a Greek letter or a fraction slash.
    private const string CompatibilitySigns = "\u00A8\u00AF\u00B4\u00B5\u00B8\u00BC\u00BD\u00BE";

    public static string Message(NameProblem problem) => problem switch
    {
        NameProblem.Empty => "Type a display name.",
        NameProblem.TooLong => $"A display name has at most {MaxLength} characters.",
        NameProblem.Invisible => "A display name cannot hold invisible or direction characters.",
        NameProblem.NotDrawable => "A display name can hold only Latin letters, digits and common signs.",
        _ => "",
    };

    /// <summary>
    /// Control and format characters (zero-width ones, direction marks and overrides), spaces other than the plain
    /// one, and the blank letters that draw nothing (Hangul fillers, the empty Braille pattern).
    /// </summary>
    private static bool IsInvisible(Rune r) =>
        Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
        || (Rune.GetUnicodeCategory(r) == UnicodeCategory.SpaceSeparator && r.Value != ' ')
        || r.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x180E or 0x17B4 or 0x17B5
        || r == Rune.ReplacementChar;

    /// <summary>
    /// What a name looks like, for telling look-alikes apart: case folded, the characters of the font that pass for
    /// one another (1, I, | and l; 0 and o; the dashes; the quotes) made one, the letter pairs that read as one letter
    /// (rn, vv, cl) made that letter, and runs of spaces made one. Two names with the same skeleton are one name.
    /// </summary>
    public static string Skeleton(string clean)
    {
        var text = new StringBuilder(clean.Length);
        foreach (var c in clean)
        {
            var same = c switch
            {
                'I' or '1' or '|' or '\u00A6' => 'l',
                '0' or 'O' => 'o',
                '\u00A1' => 'i',
                '\u00D7' => 'x',
                '\u2013' or '\u2014' => '-',
                '\u2018' or '\u2019' or '`' or '\u00B4' => '\'',
                '\u201C' or '\u201D' => '"',
                _ => char.ToLowerInvariant(c),
            };
            if (same == ' ' && text.Length > 0 && text[^1] == ' ') continue;
            text.Append(same);
        }
        return text.Replace("rn", "m").Replace("vv", "w").Replace("cl", "d").ToString();
    }
}
