namespace KiteDuel.Engine.Rendering;

/// <summary>
/// A picture made by our own code: RGBA pixels, row 0 at the top. The renderer uploads it once, on first use,
/// so art is generated once and shared by many materials; a changed picture is a new texture.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Wrap (repeat) rather than clamp at the edges; grass and scrolling cloth want it.</summary>
    public bool Repeat { get; set; }

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public Color this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Color(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            Rgba[i] = value.R; Rgba[i + 1] = value.G; Rgba[i + 2] = value.B; Rgba[i + 3] = value.A;
        }
    }
}
