namespace KiteDuel.Engine.Rendering;

/// <summary>
/// Every character the game's font is loaded with: printable ASCII, Latin-1 and a few symbols the interface uses.
/// Text from players (display names) is held to this set, so nothing another player shows is drawn as a gap.
/// </summary>
public static class FontRepertoire
{
    public static IReadOnlyList<int> Codepoints { get; } = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20B9, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605]);
        return list.ToArray();
    }
}
