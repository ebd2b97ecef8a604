namespace KiteDuel.Engine.Rendering;

/// <summary>
/// The characters the game's font is loaded with (Raylib loads only the code points it is given): printable ASCII,
/// Latin-1 and a few symbols the interface uses. Text with anything else cannot be drawn as written.
/// </summary>
public static class FontGlyphs
{
    private static readonly int[] Symbols =
        [0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20B9, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605];

    public static IReadOnlyList<int> Codepoints { get; } = Build();

    private static readonly HashSet<int> Set = [.. Codepoints];

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    public static bool CanDraw(int codepoint) => Set.Contains(codepoint);

    /// <summary>The first character of the text the font cannot draw (as a string: it may be a surrogate pair), or null.</summary>
    public static string? FirstMissing(string text)
    {
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            // A lone half of a surrogate pair is no character at all: it cannot be drawn either.
            if (char.IsSurrogate(text[i]) && !char.IsSurrogatePair(text, i)) return text[i].ToString();
            int code = char.ConvertToUtf32(text, i);
            if (!CanDraw(code)) return char.ConvertFromUtf32(code);
        }
        return null;
    }
}
