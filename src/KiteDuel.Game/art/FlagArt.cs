using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>
/// The two country flags, 3:2, with rounded corners so they sit on the interface's panels, and a gentle ripple of
/// light across the cloth so they look like fabric beside the kites rather than flat rectangles.
/// </summary>
public static class FlagArt
{
    public const int Width = 192, Height = 128;

    /// <summary>Set 1 is India's flag, any other set Pakistan's.</summary>
    public static Texture Flag(int set) => set == 1 ? India() : Pakistan();

    private static Texture India() => ArtCache.Get("flag.1", () =>
    {
        var p = Painter.Create("flag_india", Width, Height);
        var saffron = ArtCache.Hex(0xFF9933);
        var green = ArtCache.Hex(0x138808);
        var navy = ArtCache.Hex(0x000080);
        p.FillDistance(0, 0, Width, Height, q => Painter.RoundedBoxDistance(q - new Vector2(Width / 2f, Height / 2f), new Vector2(Width / 2f - 1, Height / 2f - 1), 10),
            q => q.Y < Height / 3f ? saffron : q.Y < 2 * Height / 3f ? Color.White : green);
        var c = new Vector2(Width / 2f, Height / 2f);
        float r = Height / 6f - 3;
        p.Ring(c, r, 2.2f, navy);
        p.Circle(c, 2.5f, navy);
        for (int k = 0; k < 24; k++)
        {
            float a = k * MathF.Tau / 24;
            p.Line(c, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 1.1f, navy);
        }
        return Cloth(p);
    });

    private static Texture Pakistan() => ArtCache.Get("flag.2", () =>
    {
        var p = Painter.Create("flag_pakistan", Width, Height);
        var green = ArtCache.Hex(0x01411C);
        float band = Width / 4f;
        p.FillDistance(0, 0, Width, Height, q => Painter.RoundedBoxDistance(q - new Vector2(Width / 2f, Height / 2f), new Vector2(Width / 2f - 1, Height / 2f - 1), 10),
            q => q.X < band ? Color.White : green);
        var c = new Vector2(band + (Width - band) / 2f, Height / 2f);
        // The crescent: a white disc with a green disc cut out of its upper right.
        p.Circle(c, Height * 0.30f, Color.White);
        p.Circle(c + new Vector2(Height * 0.09f, -Height * 0.07f), Height * 0.26f, green);
        p.Star(c + new Vector2(Height * 0.14f, -Height * 0.11f), Height * 0.10f, Height * 0.04f, 5, Color.White, -MathF.PI / 2 + 0.6f);
        return Cloth(p);
    });

    /// <summary>Ripples of light and shade across the flag, then a thin dark edge.</summary>
    private static Texture Cloth(Painter p)
    {
        var t = p.Target;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t[x, y];
                if (c.A == 0) continue;
                float wave = MathF.Sin(x / (float)t.Width * MathF.Tau * 1.5f + y * 0.025f);
                t[x, y] = c.Scale(0.94f + 0.1f * wave).WithAlpha(c.A);
            }
        p.FillDistance(0, 0, Width, Height,
            q => MathF.Abs(Painter.RoundedBoxDistance(q - new Vector2(Width / 2f, Height / 2f), new Vector2(Width / 2f - 1.5f, Height / 2f - 1.5f), 10)) - 1f,
            new Color(0, 0, 0, 70));
        return t;
    }
}
