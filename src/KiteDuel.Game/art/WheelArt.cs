using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// The fortune wheel: a disc of five equal sectors and the pointer that sits over its top. Sector k (0..4) is
/// centred <see cref="SectorCentre"/>(k) degrees anticlockwise from the top of the unturned disc, so a disc
/// turned clockwise by that angle shows it under the pointer.
/// </summary>
public static class WheelArt
{
    public const int Size = 512;

    /// <summary>What each sector pays, in disc order: a kite, 500, 100, a reel, 200.</summary>
    public enum Prize { Kite, Coins500, Coins100, Reel, Coins200 }

    public static readonly IReadOnlyList<Prize> Sectors = [Prize.Kite, Prize.Coins500, Prize.Coins100, Prize.Reel, Prize.Coins200];

    public static float SectorCentre(int k) => k * 72f;

    private static readonly Color[] Fills = [Hex(0xE53935), Hex(0x1E88E5), Hex(0x43A047), Hex(0x8E24AA), Hex(0xFB8C00)];

    /// <summary>The sector under a point <paramref name="degrees"/> anticlockwise from the top of the unturned disc.</summary>
    public static int SectorAt(float degrees)
    {
        float a = ((degrees + 36f) % 360f + 360f) % 360f;
        return Math.Min(4, (int)(a / 72f));
    }

    public static Texture Disc() => ArtCache.Get("wheel.disc", PaintDisc);

    private static Texture PaintDisc()
    {
        var p = Painter.Create("wheel_disc", Size, Size);
        var c = new Vector2(Size / 2f);
        float r = Size / 2f - 18;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - c;
                float len = d.Length();
                if (len > r + 1) continue;
                float degrees = MathF.Atan2(-d.X, -d.Y) * 180 / MathF.PI; // anticlockwise from the top
                int k = SectorAt(degrees);
                float shade = 1f - 0.18f * (len / r);
                p.Blend(x, y, Fills[k].Scale(shade), Math.Clamp(r + 0.5f - len, 0f, 1f));
            }
        for (int k = 0; k < 5; k++)
        {
            // Borders between sectors, then each sector's prize drawn upright as seen when it is at the top.
            var edge = Direction(SectorCentre(k) + 36);
            p.Line(c, c + edge * r, 5, Hex(0xFFF3C4));
            DrawPrize(p, c, r, SectorCentre(k), Sectors[k]);
        }
        p.Ring(c, r + 6, 14, Hex(0xFFC107));
        p.Ring(c, r + 12, 3, Hex(0x8D5A00));
        for (int k = 0; k < 20; k++) p.Circle(c + Direction(k * 18 + 9) * (r + 6), 4.5f, Hex(0xFFFDE7));
        p.Circle(c, 46, Hex(0xFFC107));
        p.Circle(c, 34, Hex(0xFFE082));
        p.Star(c, 26, 11, 5, Hex(0xE65100));
        return p.Target;
    }

    /// <summary>Unit vector on the texture (y down) at <paramref name="degrees"/> anticlockwise from the top.</summary>
    private static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180;
        return new Vector2(-MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>Draws in a frame turned with the sector: x along the rim (to the right when at the top), y towards the centre.</summary>
    private readonly record struct Frame(Vector2 Origin, Vector2 Right, Vector2 Down)
    {
        public Vector2 At(float x, float y) => Origin + Right * x + Down * y;
    }

    private static void DrawPrize(Painter p, Vector2 c, float r, float degrees, Prize prize)
    {
        var outward = Direction(degrees);
        var right = new Vector2(-outward.Y, outward.X);
        var f = new Frame(c + outward * (r - 30), right, -outward);
        switch (prize)
        {
            case Prize.Kite: Kite(p, f); break;
            case Prize.Reel: Reel(p, f); break;
            default:
                string digits = prize switch { Prize.Coins500 => "500", Prize.Coins100 => "100", _ => "200" };
                Number(p, f, digits);
                Coin(p, f.At(0, 130), 30);
                break;
        }
    }

    private static void Coin(Painter p, Vector2 at, float radius)
    {
        p.Circle(at, radius, Hex(0xB8860B));
        p.Circle(at, radius * 0.84f, Hex(0xFFD54F));
        p.Ring(at, radius * 0.6f, 3, Hex(0xE0A800));
    }

    private static void Kite(Painter p, Frame f)
    {
        Vector2[] body = [f.At(0, 8), f.At(40, 58), f.At(0, 128), f.At(-40, 58)];
        p.Polygon(body, Hex(0xFFEB3B));
        p.Polygon([f.At(0, 8), f.At(40, 58), f.At(0, 58)], Hex(0xFFFFFF));
        p.Line(f.At(0, 8), f.At(0, 128), 3, Hex(0x5D4037));
        p.Line(f.At(-40, 58), f.At(40, 58), 3, Hex(0x5D4037));
        p.Polyline([f.At(0, 128), f.At(8, 140), f.At(-6, 152), f.At(6, 164)], 3, Hex(0xFFFFFF));
    }

    private static void Reel(Painter p, Frame f)
    {
        p.Polygon([f.At(-26, 30), f.At(26, 30), f.At(26, 110), f.At(-26, 110)], Hex(0xFFE0B2));
        for (int k = 0; k < 5; k++) p.Line(f.At(-26, 40 + k * 16), f.At(26, 40 + k * 16), 3, Hex(0xE53935));
        p.Polygon([f.At(-44, 22), f.At(44, 22), f.At(44, 34), f.At(-44, 34)], Hex(0x6D4C41));
        p.Polygon([f.At(-44, 106), f.At(44, 106), f.At(44, 118), f.At(-44, 118)], Hex(0x6D4C41));
        p.Line(f.At(0, 118), f.At(0, 150), 7, Hex(0x8D6E63));
    }

    // Stroke digits in a 0.6 x 1 box, y down.
    private static readonly Dictionary<char, Vector2[][]> Glyphs = new()
    {
        ['0'] = [Oval()],
        ['1'] = [[new(0.12f, 0.2f), new(0.34f, 0f), new(0.34f, 1f)]],
        ['2'] = [[new(0.04f, 0.22f), new(0.18f, 0.03f), new(0.42f, 0.02f), new(0.57f, 0.18f), new(0.54f, 0.42f), new(0.04f, 1f), new(0.6f, 1f)]],
        ['5'] = [[new(0.58f, 0f), new(0.1f, 0f), new(0.05f, 0.44f), new(0.34f, 0.37f), new(0.56f, 0.52f), new(0.58f, 0.8f), new(0.4f, 0.99f), new(0.14f, 0.99f), new(0.02f, 0.86f)]],
    };

    private static Vector2[] Oval()
    {
        var pts = new Vector2[25];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i / 24f * MathF.PI * 2;
            pts[i] = new Vector2(0.3f + 0.28f * MathF.Sin(a), 0.5f - 0.49f * MathF.Cos(a));
        }
        return pts;
    }

    private static void Number(Painter p, Frame f, string digits)
    {
        const float h = 60, w = h * 0.6f, gap = 10;
        float total = digits.Length * w + (digits.Length - 1) * gap;
        float x0 = -total / 2;
        for (int i = 0; i < digits.Length; i++)
        {
            foreach (var stroke in Glyphs[digits[i]])
            {
                var pts = stroke.Select(g => f.At(x0 + i * (w + gap) + g.X * h, 14 + g.Y * h)).ToArray();
                p.Polyline(pts, 11, Hex(0x3E2723));
                p.Polyline(pts, 7, Hex(0xFFFFFF));
            }
        }
    }

    /// <summary>The pointer over the wheel's top: a red drop pointing down with a gold cap.</summary>
    public static Texture Pointer() => ArtCache.Get("wheel.pointer", () =>
    {
        var p = Painter.Create("wheel_pointer", 96, 128);
        p.Polygon([new(10, 34), new(86, 34), new(48, 124)], Hex(0x8B0000));
        p.Polygon([new(18, 38), new(78, 38), new(48, 114)], Hex(0xE53935));
        p.Circle(new Vector2(48, 34), 26, Hex(0xB8860B));
        p.Circle(new Vector2(48, 34), 20, Hex(0xFFD54F));
        return p.Target;
    });
}
