using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>A screenshot read back through the engine's PNG reader, with the few questions the tests ask of it.</summary>
public sealed class PngPixels
{
    private readonly Texture _t;

    private PngPixels(Texture t) => _t = t;

    public int Width => _t.Width;
    public int Height => _t.Height;

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var c = _t[x, y];
        return (c.R, c.G, c.B, c.A);
    }

    public int DistinctColours
    {
        get
        {
            var set = new HashSet<int>();
            var p = _t.Rgba;
            for (int i = 0; i < p.Length; i += 4) set.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
            return set.Count;
        }
    }

    public static PngPixels Read(string path) => new(PngReader.Read(File.ReadAllBytes(path), Path.GetFileName(path)));
}
