namespace KiteDuel.Engine.Rendering;

/// <summary>
/// What a picture covers, for drawing it cheaply: whether it is opaque all over, the box outside which it
/// shows nothing, and the one colour of a sliced picture's middle. The renderer works these out once a picture.
/// </summary>
public static class TextureCoverage
{
    /// <summary>How far past the last visible texel a filtered, mip-mapped picture can still show a little.</summary>
    public const int FilterReach = 4;

    /// <summary>Every texel is fully opaque.</summary>
    public static bool IsOpaque(Texture t)
    {
        var px = t.Rgba;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    /// <summary>Every vertex colour is fully opaque (a mesh without colours is white).</summary>
    public static bool IsOpaque(Mesh m) => m.Colors == null || Array.TrueForAll(m.Colors, c => c.A == 255);

    /// <summary>
    /// The box round every texel that is not fully transparent, widened by <see cref="FilterReach"/> and kept
    /// inside the picture; empty (all zero) when nothing shows. In texels, y down.
    /// </summary>
    public static (int X, int Y, int Width, int Height) VisibleBox(Texture t)
    {
        int x0 = t.Width, y0 = t.Height, x1 = -1, y1 = -1;
        var px = t.Rgba;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (px[(y * t.Width + x) * 4 + 3] != 0)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        if (x1 < 0) return (0, 0, 0, 0);
        x0 = Math.Max(0, x0 - FilterReach); y0 = Math.Max(0, y0 - FilterReach);
        x1 = Math.Min(t.Width - 1, x1 + FilterReach); y1 = Math.Min(t.Height - 1, y1 + FilterReach);
        return (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// The one colour of a nine-slice picture's middle with borders of <paramref name="border"/> texels (every
    /// texel from one short of the border inwards, so the filtered edge of the middle reads it too), or null
    /// when the middle is not one colour.
    /// </summary>
    public static Color? SliceCentre(Texture t, int border)
    {
        int from = Math.Max(0, border - 1);
        if (t.Width - 2 * from <= 0 || t.Height - 2 * from <= 0) return null;
        var c = t[t.Width / 2, t.Height / 2];
        for (int y = from; y < t.Height - from; y++)
            for (int x = from; x < t.Width - from; x++)
                if (t[x, y] != c) return null;
        return c;
    }
}
