using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// Flat pictures for the kite and reel shop: each kite drawn face-on from its own sail pattern (with its sticks
/// and a ribbon tail), each reel drawn from its own lacquer, and the box backgrounds, highlight frame and badges
/// around them. Made once per item and cached, like the rest of the art.
/// </summary>
public static class ShopArt
{
    public const int KiteWidth = 224, KiteHeight = 256;
    public const int ReelSize = 224;

    /// <summary>Kite <paramref name="index"/> (1..15) of collection <paramref name="set"/> (1 or 2), face-on.</summary>
    public static Texture Kite(int set, int index)
    {
        CheckItem(set, index, "kite");
        return ArtCache.Get($"shop.kite.{set}.{index}", () => PaintKite(set, index));
    }

    /// <summary>Reel <paramref name="index"/> (1..15) of collection <paramref name="set"/> (1 or 2), from the side.</summary>
    public static Texture Reel(int set, int index)
    {
        CheckItem(set, index, "reel");
        return ArtCache.Get($"shop.reel.{set}.{index}", () => PaintReel(set, index));
    }

    /// <summary>The fifteen kite pictures of a set, element i being kite i + 1.</summary>
    public static Texture[] Kites(int set) => Fifteen(i => Kite(set, i));

    /// <summary>The fifteen reel pictures of a set, element i being reel i + 1.</summary>
    public static Texture[] Reels(int set) => Fifteen(i => Reel(set, i));

    // Each picture is painted on its own, so the fifteen are painted side by side.
    private static Texture[] Fifteen(Func<int, Texture> make)
    {
        var pictures = new Texture[15];
        Parallel.For(0, pictures.Length, i => pictures[i] = make(i + 1));
        return pictures;
    }

    private static void CheckItem(int set, int index, string what)
    {
        if (set is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(set), $"{what} sets are 1 and 2");
        if (index < 1 || index > 15) throw new ArgumentOutOfRangeException(nameof(index), $"shop {what}s are 1..15");
    }

    // ---------------------------------------------------------------- kites

    private const float KiteScale = 20f;                  // pixels per kite unit
    private static readonly Vector2 KiteNose = new(KiteWidth / 2f, 8);

    private static Vector2 KiteToPicture(Vector2 k) => new(KiteNose.X + k.X * KiteScale, KiteNose.Y + (KiteShape.NoseY - k.Y) * KiteScale);
    private static Vector2 PictureToKite(Vector2 p) => new((p.X - KiteNose.X) / KiteScale, KiteShape.NoseY - (p.Y - KiteNose.Y) / KiteScale);

    private static Texture PaintKite(int set, int index)
    {
        var pattern = KiteArt.KitePattern(set, index);
        var p = Painter.Create($"shop_kite_{set}_{index}", KiteWidth, KiteHeight);
        float SailDistance(Vector2 px) => -KiteShape.EdgeDistance(PictureToKite(px)) * KiteScale;
        Vector2[] flap =
        [
            KiteToPicture(new(0, KiteShape.TipY + 0.45f)), KiteToPicture(new(-KiteShape.FlapHalfWidth, KiteShape.FlapBottomY)),
            KiteToPicture(new(0, KiteShape.FlapBottomY + 0.22f)), KiteToPicture(new(KiteShape.FlapHalfWidth, KiteShape.FlapBottomY)),
        ];
        var tail = TailPath();

        // A soft shadow below and to the right lifts the kite off the box.
        var shadow = new Vector2(5, 7);
        p.Softness = 4f;
        p.FillDistance(0, 0, KiteWidth, KiteHeight, q => SailDistance(q - shadow), new Color(0, 0, 0, 70));
        p.Polyline([.. tail.Select(t => t + shadow)], 7, new Color(0, 0, 0, 45));
        p.Softness = 1f;

        // The ribbon tail in the kite's own colours: the pattern's colour at the heart and at the border.
        var heart = Sample(pattern, KiteCanvas.ToPixels(new Vector2(0, 1f)));
        var edge = Sample(pattern, KiteCanvas.ToPixels(new Vector2(0, KiteShape.NoseY - 0.25f)));
        p.Polyline(tail, 8, edge);
        p.Polyline(tail[..^2], 3, heart.WithAlpha(220));

        // Sail and flap take the pattern's pixels, shaded as the bowed cloth catches the light from the top left.
        p.Polygon(flap, q => Shade(Sample(pattern, KiteCanvas.ToPixels(PictureToKite(q))), PictureToKite(q)));
        p.FillDistance(0, 0, KiteWidth, KiteHeight, SailDistance, q => Shade(Sample(pattern, KiteCanvas.ToPixels(PictureToKite(q))), PictureToKite(q)));

        // Bamboo sticks: the spine and the bow, with a darker edge so they read on pale cloth.
        var bamboo = new Color(214, 178, 118);
        var spineTop = KiteToPicture(new(0, KiteShape.NoseY + 0.05f));
        var spineEnd = KiteToPicture(new(0, KiteShape.TipY + 0.1f));
        var bow = BowPath();
        p.Line(spineTop, spineEnd, 5, new Color(120, 86, 44, 200));
        p.Polyline(bow, 5, new Color(120, 86, 44, 200));
        p.Line(spineTop, spineEnd, 3, bamboo);
        p.Polyline(bow, 3, bamboo);
        p.Circle(KiteToPicture(new(0, 2.7f)), 3.5f, new Color(240, 236, 226));
        return p.Target;
    }

    private static Vector2[] BowPath()
    {
        const float peak = 2.75f;
        var pts = new Vector2[17];
        for (int k = 0; k < pts.Length; k++)
        {
            float nx = -1f + 2f * k / (pts.Length - 1);
            float y = KiteShape.WingY + (peak - KiteShape.WingY) * (1 - nx * nx);
            pts[k] = KiteToPicture(new(nx * KiteShape.HalfWidth * 0.98f, y));
        }
        return pts;
    }

    /// <summary>A ribbon hanging from the flap, swinging gently to one side and back.</summary>
    private static Vector2[] TailPath()
    {
        var start = KiteToPicture(new(0, KiteShape.FlapBottomY + 0.1f));
        var pts = new Vector2[12];
        for (int k = 0; k < pts.Length; k++)
        {
            float t = k / (float)(pts.Length - 1);
            pts[k] = start + new Vector2(MathF.Sin(t * MathF.PI * 1.6f) * 16f * t, t * (KiteHeight - start.Y - 6));
        }
        return pts;
    }

    private static Color Shade(Color c, Vector2 k)
    {
        float nx = k.X / KiteShape.HalfWidth, ny = (k.Y - 0.2f) / 4.6f;
        float f = 1.04f - 0.16f * nx * nx - 0.05f * ny * ny - 0.04f * nx - 0.03f * ny;
        return c.Scale(f).WithAlpha(255);
    }

    /// <summary>Bilinear sample at a pixel position (pixel centres at +0.5), clamped to the picture.</summary>
    private static Color Sample(Texture t, Vector2 at)
    {
        float x = Math.Clamp(at.X - 0.5f, 0, t.Width - 1), y = Math.Clamp(at.Y - 0.5f, 0, t.Height - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, t.Width - 1), y1 = Math.Min(y0 + 1, t.Height - 1);
        float fx = x - x0, fy = y - y0;
        var top = Color.Lerp(t[x0, y0], t[x1, y0], fx);
        var bottom = Color.Lerp(t[x0, y1], t[x1, y1], fx);
        return Color.Lerp(top, bottom, fy);
    }

    // ---------------------------------------------------------------- reels

    // The reel's atlas (see ReelArt): lacquer in the top half, wound line in the third quarter, handles below.
    private static Texture PaintReel(int set, int index)
    {
        var atlas = ReelArt.ReelMaterial(set, index).Texture!;
        int tw = atlas.Width, th = atlas.Height;
        Color Lacquer(float u, float v) => Sample(atlas, new(u * tw, v * th * 0.5f));
        Color Line(float u, float v) => Sample(atlas, new(u * tw, th * (0.5f + 0.25f * v)));
        Color Handle(float v) => Sample(atlas, new(tw * 0.5f, th * (0.75f + 0.25f * v)));
        var rimColour = Lacquer(0.5f, 0.985f).Scale(0.8f).WithAlpha(255);

        var p = Painter.Create($"shop_reel_{set}_{index}", ReelSize, ReelSize);
        const float cy = 112, rx = 30, ry = 84, leftX = 66, rightX = 158, barrel = 60;

        // Shadow on the floor of the box.
        p.Softness = 6f;
        p.Ellipse(new(ReelSize / 2f + 6, 204), 92, 12, new Color(0, 0, 0, 70));
        p.Softness = 1f;

        // The far handle, then the far wheel, seen from behind.
        HandleBar(p, new(rightX + 6, cy), new(ReelSize - 6, cy), Handle);
        p.Ellipse(new(rightX, cy), rx, ry, rimColour.Scale(0.75f).WithAlpha(255));
        p.FillDistance(rightX - rx, cy - ry, rightX + rx, cy + ry,
            q => Painter.EllipseDistance(q - new Vector2(rightX, cy), rx - 5, ry - 5), q => Lacquer(0.5f + (q.X - rightX) / rx * 0.5f, 0.5f + (q.Y - cy) / ry * 0.5f).Scale(0.7f));

        // The wound line between the wheels, rounded like a barrel, in the colour of the string this reel gives.
        var stringColour = Flight.Camera_Follow.ReelColor(index);
        p.FillDistance(leftX, cy - barrel, rightX, cy + barrel, q => Painter.RoundedBoxDistance(q - new Vector2((leftX + rightX) / 2, cy), new((rightX - leftX) / 2, barrel), 6),
            q =>
            {
                float v = (q.Y - (cy - barrel)) / (2 * barrel);
                float round = 1f - 0.45f * MathF.Pow(2 * v - 1, 2);
                return Line((q.X - leftX) / (rightX - leftX), v).Multiply(stringColour).Scale(round + 0.08f * (1 - v));
            });

        // The near wheel: its painted face (the lacquer laid on the disc), a rolled rim and turned knobs.
        var near = new Vector2(leftX, cy);
        p.FillDistance(leftX - rx, cy - ry, leftX + rx, cy + ry, q => Painter.EllipseDistance(q - near, rx, ry),
            q => Lacquer(0.5f + (q.X - leftX) / rx * 0.5f, 0.5f + (q.Y - cy) / ry * 0.5f).Scale(1.02f - 0.12f * (q.Y - cy) / ry));
        p.FillDistance(leftX - rx - 4, cy - ry - 4, leftX + rx + 4, cy + ry + 4,
            q => MathF.Abs(Painter.EllipseDistance(q - near, rx, ry)) - 3f, rimColour);
        for (int s = 0; s < 10; s++)
        {
            float a = s * MathF.Tau / 10 + 0.3f;
            p.Circle(near + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry), 4.5f, Hex(0xFFD54F));
        }
        p.Ellipse(near, 9, 14, rimColour);
        HandleBar(p, new(6, cy), new(leftX - 4, cy), Handle);
        p.Circle(new(10, cy), 8, Handle(0.95f));
        return p.Target;
    }

    /// <summary>A turned wooden grip between two points, banded in the reel's handle colours.</summary>
    private static void HandleBar(Painter p, Vector2 a, Vector2 b, Func<float, Color> handle)
    {
        const float half = 9;
        p.FillDistance(MathF.Min(a.X, b.X), a.Y - half, MathF.Max(a.X, b.X), a.Y + half,
            q => Painter.RoundedBoxDistance(q - (a + b) / 2, new(MathF.Abs(b.X - a.X) / 2, half), 6),
            q => handle(((q.X - a.X) / (b.X - a.X) * 4f) % 1f).Scale(1.05f - 0.3f * MathF.Abs(q.Y - a.Y) / half));
    }

    // ---------------------------------------------------------------- boxes and badges

    /// <summary>The plain box: an item not owned yet, and the selected item under its gold frame.</summary>
    public static Texture NormalBox() => ArtCache.Get("shop.box.normal", () => Box("shop_box_normal", Hex(0x4A63C9), Hex(0x25337A), Hex(0x9DB2FF)));

    /// <summary>The box of an owned item that is not in use: green, like the tick on it.</summary>
    public static Texture PurchasedBox() => ArtCache.Get("shop.box.purchased", () => Box("shop_box_purchased", Hex(0x2FBF71), Hex(0x16703F), Hex(0xB6F5CF)));

    private static Texture Box(string name, Color top, Color bottom, Color rim)
    {
        const int w = 200, h = 280;
        var p = Painter.Create(name, w, h);
        p.FillDistance(0, 0, w, h, q => Painter.RoundedBoxDistance(q - new Vector2(w / 2f, h / 2f), new(w / 2f - 2, h / 2f - 2), 26),
            q => Color.Lerp(top, bottom, q.Y / h));
        // A pale spotlight behind the item and a thin bright rim.
        p.RadialGradient(new(w / 2f, h * 0.42f), 92, [(0f, new Color(255, 255, 255, 70)), (1f, new Color(255, 255, 255, 0))]);
        p.FillDistance(0, 0, w, h, q => MathF.Abs(Painter.RoundedBoxDistance(q - new Vector2(w / 2f, h / 2f), new(w / 2f - 5, h / 2f - 5), 23)) - 1.5f, rim);
        return p.Target;
    }

    /// <summary>The glowing gold frame round the selected box (stretched with a 9-slice border).</summary>
    public static Texture SelectedFrame() => ArtCache.Get("shop.frame", () =>
    {
        const int s = 128;
        var p = Painter.Create("shop_frame", s, s);
        var c = new Vector2(s / 2f);
        p.Softness = 6f;
        p.FillDistance(0, 0, s, s, q => MathF.Abs(Painter.RoundedBoxDistance(q - c, new(s / 2f - 10, s / 2f - 10), 26)) - 4f, new Color(255, 230, 120, 150));
        p.Softness = 1f;
        p.FillDistance(0, 0, s, s, q => MathF.Abs(Painter.RoundedBoxDistance(q - c, new(s / 2f - 10, s / 2f - 10), 26)) - 3.5f, Hex(0xFFCC00));
        return p.Target;
    });

    /// <summary>A padlock, white on transparent so the interface can tint it.</summary>
    public static Texture Lock() => ArtCache.Get("shop.lock", () =>
    {
        var p = Painter.Create("shop_lock", 128, 128);
        p.Arc(new(64, 56), 26, 12, MathF.PI, MathF.PI, Color.White);
        p.Line(new(38, 56), new(38, 66), 12, Color.White);
        p.Line(new(90, 56), new(90, 66), 12, Color.White);
        p.RoundedRect(24, 62, 80, 56, 12, Color.White);
        p.Erasing = true;
        p.Circle(new(64, 84), 8, Color.White);
        p.Line(new(64, 86), new(64, 102), 7, Color.White);
        p.Erasing = false;
        return p.Target;
    });

    /// <summary>A tick mark for owned items.</summary>
    public static Texture Tick() => ArtCache.Get("shop.tick", () =>
    {
        var p = Painter.Create("shop_tick", 128, 128);
        p.Polyline([new(26, 66), new(52, 92), new(102, 36)], 18, Color.White);
        return p.Target;
    });

    /// <summary>The inventory's backdrop, one per page: a deep evening sky for kites, a warm dusk for reels.</summary>
    public static Texture PageBackdrop(int page) => ArtCache.Get($"shop.backdrop.{page}", () =>
    {
        var (top, middle, bottom) = page == 1
            ? (Hex(0x123B7A), Hex(0x2E7FD0), Hex(0x7FD1FF))
            : (Hex(0x4A1D6B), Hex(0xB4457A), Hex(0xFFB36B));
        var p = Painter.Create($"shop_backdrop_{page}", 240, 135);
        p.LinearGradient(Vector2.Zero, new(0, 135), [(0f, top), (0.55f, middle), (1f, bottom)]);
        // Faint diagonal kite outlines drifting across the sky.
        for (int k = 0; k < 7; k++)
        {
            var at = new Vector2(20 + k * 34, 24 + (k * 37 % 70));
            float r = 9 + k % 3 * 3;
            p.Polygon([at + new Vector2(0, -r), at + new Vector2(r * 0.8f, 0), at + new Vector2(0, r * 1.1f), at + new Vector2(-r * 0.8f, 0)],
                new Color(255, 255, 255, 26));
        }
        return p.Target;
    });
}
