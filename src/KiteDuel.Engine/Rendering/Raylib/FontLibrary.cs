using System.Diagnostics;
using RL = Raylib_cs;

namespace KiteDuel.Engine.Rendering.Raylib;

/// <summary>
/// Finds a TTF font on the system (DejaVu or Noto, then common desktop fonts, then fontconfig) and loads it
/// with every glyph the game's texts use. Falls back to Raylib's built-in font, which has ASCII only.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int AtlasSize = 72;

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private readonly List<RL.Font> _loaded = new();

    /// <summary>The game's one typeface: a bold sans, falling back to a regular one.</summary>
    public RL.Font Font { get; }
    public string Description { get; }

    public FontLibrary(Action<string> log)
    {
        var path = FirstExisting(BoldPaths) ?? FontConfig("sans-serif:bold") ?? FirstExisting(RegularPaths) ?? FontConfig("sans-serif");
        Font = Load(path, Codepoints(), log, out var description);
        Description = description;
    }

    /// <summary>Printable ASCII, Latin-1 and a few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20B9, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605]);
        return list.ToArray();
    }

    private RL.Font Load(string? path, int[] codepoints, Action<string> log, out string description)
    {
        if (path != null)
        {
            try
            {
                // Paths go through .NET (Raylib-cs passes paths as ANSI strings).
                var bytes = File.ReadAllBytes(path);
                var font = RL.Raylib.LoadFontFromMemory(".ttf", bytes, AtlasSize, codepoints, codepoints.Length);
                if (RL.Raylib.IsFontValid(font))
                {
                    RL.Raylib.GenTextureMipmaps(ref font.Texture);
                    RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
                    _loaded.Add(font);
                    description = path;
                    return font;
                }
                log($"font: {path} could not be loaded; using the built-in font");
            }
            catch (IOException e) { log($"font: cannot read {path}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { log($"font: cannot read {path}: {e.Message}"); }
        }
        else log("font: no TTF font found (install fonts-dejavu-core); using the built-in font");
        description = "built-in";
        return RL.Raylib.GetFontDefault();
    }

    private static string? FirstExisting(string[] paths) => paths.FirstOrDefault(File.Exists);

    private static string? FontConfig(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    public void Dispose()
    {
        foreach (var f in _loaded) RL.Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
