using System.Numerics;
using KiteDuel.Engine.UI;
using RL = Raylib_cs;

namespace KiteDuel.Game.Tests.Language;

/// <summary>
/// Text widths from the game's font file, measured the way the window's text measurer does (glyph advances at
/// the atlas size, scaled, plus the letter spacing), without a window: the glyph metrics are read on the CPU.
/// </summary>
internal sealed class FontFileMeasurer : ITextMeasurer
{
    private const int AtlasSize = 72;          // the size the game loads its font at
    private const float SpacingFactor = 0.01f; // the game's letter spacing, a fraction of the size

    private readonly Dictionary<int, int> _advance = new();
    private readonly int _fallback;

    public string FontPath { get; }

    private FontFileMeasurer(string path, Dictionary<int, int> advance)
    {
        FontPath = path;
        _advance = advance;
        _fallback = advance.GetValueOrDefault('?');
    }

    /// <summary>The bold sans the game draws with, or null when the machine has no such font.</summary>
    public static FontFileMeasurer? ForGameFont()
    {
        string[] places =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        ];
        var path = places.FirstOrDefault(File.Exists);
        return path == null ? null : Load(path);
    }

    private static unsafe FontFileMeasurer Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The same characters the window loads: a symbol left out here would be measured as '?', which is
        // narrower than an arrow, and a line of key hints would seem to fit when it does not.
        var cps = KiteDuel.Engine.Rendering.FontGlyphs.Codepoints.ToArray();
        var advance = new Dictionary<int, int>();
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            var glyphs = RL.Raylib.LoadFontData(data, bytes.Length, AtlasSize, cp, cps.Length, RL.FontType.Default);
            if (glyphs == null) throw new InvalidOperationException($"cannot read the glyphs of {path}");
            for (int i = 0; i < cps.Length; i++) advance[glyphs[i].Value] = glyphs[i].AdvanceX;
            RL.Raylib.UnloadFontData(glyphs, cps.Length);
        }
        return new FontFileMeasurer(path, advance);
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (text.Length == 0) return new Vector2(0, fontSize);
        long sum = 0;
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            sum += _advance.TryGetValue(rune.Value, out var a) ? a : _fallback;
            count++;
        }
        return new Vector2(sum * fontSize / AtlasSize + (count - 1) * fontSize * SpacingFactor, fontSize);
    }
}
