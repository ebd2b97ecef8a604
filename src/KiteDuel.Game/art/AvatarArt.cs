using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>
/// Round player portraits, eight per country set: a coloured backdrop, a face with its own skin tone, hair or a
/// cap or turban, and a shirt collar. Avatar number n (counted from 1) is element n - 1.
/// </summary>
public static class AvatarArt
{
    public const int Count = 8, Size = 192;

    private enum Headwear { ShortHair, LongHair, Cap, Turban, Topi, Bun, Curly, Scarf }

    private readonly record struct Look(uint Backdrop, uint Skin, uint Hair, uint Shirt, Headwear Head, bool Beard, bool Glasses);

    // Set 1 wears saffron, blue and green; set 2 greens, whites and teal, so the two sets read apart at a glance.
    private static readonly Look[][] Looks =
    [
        [
            new(0xFFB347, 0xC68642, 0x1B1B1B, 0x2E86DE, Headwear.ShortHair, false, false),
            new(0x48C9B0, 0xE0AC69, 0x2C1B10, 0xE74C3C, Headwear.LongHair, false, false),
            new(0x5DADE2, 0x8D5524, 0x111111, 0xF39C12, Headwear.Cap, false, false),
            new(0xF1948A, 0xC68642, 0x1B1B1B, 0x8E44AD, Headwear.Turban, true, false),
            new(0xA569BD, 0xF1C27D, 0x3B2314, 0x27AE60, Headwear.Bun, false, true),
            new(0x58D68D, 0x8D5524, 0x0D0D0D, 0xD35400, Headwear.Curly, false, false),
            new(0xF7DC6F, 0xE0AC69, 0x2C1B10, 0xC0392B, Headwear.Scarf, false, false),
            new(0x85C1E9, 0xC68642, 0x4A4A4A, 0x16A085, Headwear.ShortHair, true, true),
        ],
        [
            new(0x1E8449, 0xE0AC69, 0x1B1B1B, 0xF4F6F7, Headwear.Topi, true, false),
            new(0x76D7C4, 0xF1C27D, 0x2C1B10, 0x1F618D, Headwear.Scarf, false, false),
            new(0x52BE80, 0xC68642, 0x111111, 0xF5B041, Headwear.ShortHair, false, false),
            new(0xAF7AC5, 0xE0AC69, 0x3B2314, 0x117A65, Headwear.Cap, false, true),
            new(0xF0B27A, 0x8D5524, 0x0D0D0D, 0x2874A6, Headwear.Curly, false, false),
            new(0x5499C7, 0xF1C27D, 0x2C1B10, 0xCB4335, Headwear.LongHair, false, false),
            new(0x45B39D, 0xC68642, 0x1B1B1B, 0xF7F9F9, Headwear.Turban, true, false),
            new(0xEC7063, 0xE0AC69, 0x4A4A4A, 0x239B56, Headwear.Bun, false, false),
        ],
    ];

    /// <summary>The eight portraits of a set (1 India, any other Pakistan).</summary>
    public static Texture[] Avatars(int set)
    {
        int s = set == 1 ? 0 : 1;
        return ArtCache.Get($"avatar.set{s + 1}", () => Looks[s].Select((look, i) => Draw($"avatar_{s + 1}_{i + 1}", look)).ToArray());
    }

    /// <summary>Avatar <paramref name="number"/> of a set, or the first when the number is out of range.</summary>
    public static Texture Avatar(int set, int number)
    {
        var all = Avatars(set);
        return all[number >= 1 && number <= all.Length ? number - 1 : 0];
    }

    private static Texture Draw(string name, Look l)
    {
        var p = Painter.Create(name, Size, Size);
        var c = new Vector2(Size / 2f, Size / 2f);
        var backdrop = ArtCache.Hex(l.Backdrop);
        p.RadialGradient(c, Size / 2f - 1, [(0f, Lighten(backdrop, 0.35f)), (0.85f, backdrop), (1f, Darken(backdrop, 0.25f))]);
        // Everything below is clipped to the disc afterwards.
        var skin = ArtCache.Hex(l.Skin);
        var hair = ArtCache.Hex(l.Hair);
        var shirt = ArtCache.Hex(l.Shirt);
        var face = new Vector2(c.X, c.Y - 4);

        if (l.Head == Headwear.LongHair || l.Head == Headwear.Scarf)
            p.Ellipse(new Vector2(face.X, face.Y + 22), 50, 62, l.Head == Headwear.Scarf ? shirt : hair);
        // Shoulders and collar.
        p.Ellipse(new Vector2(c.X, Size + 18), 78, 64, shirt);
        p.Polygon([new Vector2(c.X - 18, 138), new Vector2(c.X + 18, 138), new Vector2(c.X, 160)], Darken(shirt, 0.2f));
        p.Ellipse(new Vector2(c.X, 132), 16, 14, Darken(skin, 0.1f));
        // Ears, face.
        p.Circle(new Vector2(face.X - 38, face.Y + 4), 9, Darken(skin, 0.08f));
        p.Circle(new Vector2(face.X + 38, face.Y + 4), 9, Darken(skin, 0.08f));
        p.Ellipse(face, 38, 46, skin);
        if (l.Beard) p.Ellipse(new Vector2(face.X, face.Y + 26), 34, 24, hair);
        if (l.Beard) p.Ellipse(new Vector2(face.X, face.Y + 18), 22, 12, skin);

        DrawHead(p, l.Head, face, hair, shirt);

        // Eyes, brows, nose, smile.
        var eye = Color.White;
        var ink = ArtCache.Hex(0x1B1B1B);
        foreach (float dx in new[] { -15f, 15f })
        {
            p.Ellipse(new Vector2(face.X + dx, face.Y), 7, 5.5f, eye);
            p.Circle(new Vector2(face.X + dx, face.Y + 0.5f), 3.6f, ink);
            p.Line(new Vector2(face.X + dx - 8, face.Y - 12), new Vector2(face.X + dx + 8, face.Y - 13), 3, hair);
        }
        if (l.Glasses)
        {
            p.Ring(new Vector2(face.X - 15, face.Y), 11, 2.5f, ink);
            p.Ring(new Vector2(face.X + 15, face.Y), 11, 2.5f, ink);
            p.Line(new Vector2(face.X - 4, face.Y), new Vector2(face.X + 4, face.Y), 2.5f, ink);
        }
        p.Line(new Vector2(face.X, face.Y + 4), new Vector2(face.X - 3, face.Y + 14), 2.5f, Darken(skin, 0.25f));
        p.Arc(new Vector2(face.X, face.Y + 16), 12, 3, 0.35f, MathF.PI - 0.7f, ArtCache.Hex(0x8B2E2E));
        p.Circle(new Vector2(face.X - 24, face.Y + 14), 6, new Color(255, 120, 120, 60));
        p.Circle(new Vector2(face.X + 24, face.Y + 14), 6, new Color(255, 120, 120, 60));

        // Clip to a disc with a soft white rim.
        float radius = Size / 2f - 2;
        p.MaskAlpha((u, v) => Math.Clamp(radius - Vector2.Distance(new Vector2(u * Size, v * Size), c) + 0.5f, 0f, 1f));
        p.Ring(c, radius - 3, 5, new Color(255, 255, 255, 230));
        return p.Target;
    }

    private static void DrawHead(Painter p, Headwear head, Vector2 face, Color hair, Color shirt)
    {
        var top = new Vector2(face.X, face.Y - 30);
        switch (head)
        {
            case Headwear.ShortHair:
                p.Ellipse(new Vector2(face.X, face.Y - 30), 40, 22, hair);
                p.Ellipse(new Vector2(face.X + 14, face.Y - 22), 24, 9, hair, -0.3f);
                break;
            case Headwear.LongHair:
                p.Ellipse(new Vector2(face.X, face.Y - 30), 42, 24, hair);
                p.Ellipse(new Vector2(face.X - 36, face.Y + 8), 10, 34, hair);
                p.Ellipse(new Vector2(face.X + 36, face.Y + 8), 10, 34, hair);
                break;
            case Headwear.Cap:
                p.Ellipse(new Vector2(face.X, face.Y - 30), 41, 22, Lighten(shirt, 0.15f));
                p.Ellipse(new Vector2(face.X + 30, face.Y - 20), 30, 8, Darken(shirt, 0.2f), -0.15f);
                p.Circle(new Vector2(face.X, face.Y - 52), 5, Darken(shirt, 0.3f));
                break;
            case Headwear.Turban:
                var cloth = ArtCache.Hex(0xE67E22);
                p.Ellipse(new Vector2(face.X, face.Y - 34), 46, 30, cloth);
                for (int k = 0; k < 3; k++)
                    p.Arc(new Vector2(face.X, face.Y - 10 + k * 2), 44 - k * 4, 3, MathF.PI + 0.35f, MathF.PI - 0.7f, Darken(cloth, 0.2f));
                p.Circle(new Vector2(face.X, face.Y - 38), 7, ArtCache.Hex(0xF4D03F));
                break;
            case Headwear.Topi:
                var topi = ArtCache.Hex(0xF4F6F7);
                p.RoundedRect(face.X - 36, face.Y - 58, 72, 30, 10, topi);
                for (int k = 0; k < 5; k++) p.Line(new Vector2(face.X - 30 + k * 15, face.Y - 54), new Vector2(face.X - 30 + k * 15, face.Y - 32), 2, ArtCache.Hex(0xD5DBDB));
                break;
            case Headwear.Bun:
                p.Ellipse(new Vector2(face.X, face.Y - 30), 40, 22, hair);
                p.Circle(new Vector2(face.X, face.Y - 60), 15, hair);
                break;
            case Headwear.Curly:
                for (int k = 0; k < 9; k++)
                {
                    float a = MathF.PI + k * MathF.PI / 8;
                    p.Circle(top + new Vector2(MathF.Cos(a) * 34, MathF.Sin(a) * 18 + 6), 13, hair);
                }
                break;
            case Headwear.Scarf:
                p.Ellipse(new Vector2(face.X, face.Y - 28), 46, 30, shirt);
                p.Ellipse(new Vector2(face.X, face.Y - 20), 36, 16, hair);
                break;
        }
    }

    private static Color Lighten(Color c, float t) => new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);
    private static Color Darken(Color c, float t) => new((byte)(c.R * (1 - t)), (byte)(c.G * (1 - t)), (byte)(c.B * (1 - t)), c.A);
}
