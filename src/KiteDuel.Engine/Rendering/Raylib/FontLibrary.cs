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

    /// <summary>
    /// Finds the font and rasterises its glyphs into an atlas with its mip levels: work for the processor alone,
    /// so it runs on a worker while the window and its GL context are being made.
    /// </summary>
    public static Task<Rasterised?> Prepare(Action<string> log) => Task.Run(() =>
    {
        var path = FirstExisting(BoldPaths) ?? FontConfig("sans-serif:bold") ?? FirstExisting(RegularPaths) ?? FontConfig("sans-serif");
        return Rasterise(path, Codepoints(), log);
    });

    /// <summary>Uploads the prepared atlas; needs the window's GL context, so it runs on the thread that made it.</summary>
    public FontLibrary(Task<Rasterised?> prepared)
    {
        var font = prepared.GetAwaiter().GetResult();
        if (font == null)
        {
            Font = RL.Raylib.GetFontDefault();
            Description = "built-in";
            return;
        }
        Font = font.Upload();
        _loaded.Add(Font);
        Description = font.Path;
    }

    private static int[] Codepoints() => [.. FontGlyphs.Codepoints];

    private static unsafe Rasterised? Rasterise(string? path, int[] codepoints, Action<string> log)
    {
        if (path == null)
        {
            log("font: no TTF font found (install fonts-dejavu-core); using the built-in font");
            return null;
        }
        byte[] bytes;
        try
        {
            // Paths go through .NET (Raylib-cs passes paths as ANSI strings).
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"font: cannot read {path}: {e.Message}; using the built-in font");
            return null;
        }
        // The same steps as Raylib's own loading from memory, with the mip levels made here.
        RL.GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = RL.Raylib.LoadFontData(data, bytes.Length, AtlasSize, points, codepoints.Length, RL.FontType.Default);
        if (glyphs == null)
        {
            log($"font: {path} could not be loaded; using the built-in font");
            return null;
        }
        RL.Rectangle* recs;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
        // Glyph images become cut-outs of the atlas, as Raylib leaves them for drawing text into images.
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.Raylib.ImageFromImage(atlas, recs[i]);
        }
        int size = RL.Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
        var mips = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, size), atlas.Width, atlas.Height, size / (atlas.Width * atlas.Height));
        var rasterised = new Rasterised(path, glyphs, recs, codepoints.Length, atlas.Width, atlas.Height, atlas.Format, mips);
        RL.Raylib.UnloadImage(atlas);
        return rasterised;
    }

    /// <summary>Raylib's padding around each glyph in a TTF atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>A font's glyphs and atlas in memory, not yet on the GPU.</summary>
    public sealed unsafe class Rasterised(string path, RL.GlyphInfo* glyphs, RL.Rectangle* recs, int count, int width, int height, RL.PixelFormat format, byte[] mips)
    {
        public string Path { get; } = path;

        public RL.Font Upload()
        {
            var texture = GpuResources.Upload(mips, width, height, MipChain.Levels(width, height), format);
            RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
            return new RL.Font { BaseSize = AtlasSize, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        }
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
