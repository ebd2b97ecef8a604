/*
 * Draws pictures in code rather than loading them, and hands each out through ArtCache.Get under a
 * string key with a factory that paints it. Most are shapes laid down in order on a Painter, where
 * a later shape covers or, while Erasing is set, cuts into earlier ones. The kite picture is
 * instead computed pixel by pixel from a KiteArt pattern and the distance to the sail's edge.
 * Whatever changes a picture has to appear in its key.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Home;

/// <summary>
/// The home screen's own glyphs (white on transparent, tinted by the interface like the play area's icons) and
/// frames: settings gear, lock, globe, power, tick, close, friends, key, shop bag, and the hollow highlight frame.
/// </summary>
public static class HomeScreenArt
{
    /// <summary>
    /// The shapes in Paint use literal coordinates centred on (64, 64), so they fit a 128-pixel
    /// canvas and don't scale with this value.
    /// </summary>
    private const int S = UiArt.IconSize;
    private static readonly Color W = Color.White;

    /// <summary>
    /// A new icon needs both an entry here and a case in Paint; with only the entry, it would come
    /// out as the bag.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["gear", "lock", "globe", "power", "tick", "close", "friends", "key", "bag"];

    public static Texture Icon(string name)
    {
        // Rejected before painting because Paint's default branch would otherwise draw a bag for
        // an unknown name.
        if (!Names.Contains(name)) throw new ArgumentException($"no home icon called '{name}'", nameof(name));
        return ArtCache.Get($"home.icon.{name}", () => Paint(name));
    }

    private static Texture Paint(string name)
    {
        var p = Painter.Create($"home_icon_{name}", S, S);
        var c = new Vector2(64, 64);
        switch (name)
        {
            case "gear":
                // Eight teeth stand 45 degrees apart, each starting at radius 30 so that the disc
                // of radius 38 hides its inner end; i = 2 runs from (64, 94) to (64, 116).
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Line(c + d * 30, c + d * 52, 20, W);
                }
                p.Circle(c, 38, W);
                p.Erasing = true;
                p.Circle(c, 16, W);
                p.Erasing = false;
                break;
            case "lock":
                p.Ring(new Vector2(64, 50), 24, 11, W);
                // The body starts at y 58 and covers the lower part of the ring, leaving only its
                // top as the shackle; the keyhole must be cut after this.
                p.RoundedRect(28, 58, 72, 54, 12, W);
                p.Erasing = true;
                p.Circle(new Vector2(64, 80), 8, W);
                p.Line(new Vector2(64, 82), new Vector2(64, 98), 7, W);
                p.Erasing = false;
                break;
            case "globe":
                p.Ring(c, 48, 8, W);
                p.Line(new Vector2(16, 64), new Vector2(112, 64), 7, W);
                p.Line(new Vector2(64, 16), new Vector2(64, 112), 7, W);
                p.Line(new Vector2(26, 40), new Vector2(102, 40), 5, W);
                p.Line(new Vector2(26, 88), new Vector2(102, 88), 5, W);
                // Taking the absolute distance turns the ellipse into an outline about 7 pixels
                // wide: a distance of 3 gives -0.5 and is filled, 5 gives 1.5 and is not.
                p.FillDistance(0, 0, S, S, q => MathF.Abs(Painter.EllipseDistance(q - c, 22, 47)) - 3.5f, W);
                break;
            case "power":
                // The arc covers 1.6π from -0.3π to 1.3π, and the gap left is centred on 1.5π,
                // which is straight up because y grows downwards.
                p.Arc(c, 40, 11, -MathF.PI * 0.3f, MathF.PI * 1.6f, W);
                p.Line(new Vector2(64, 14), new Vector2(64, 62), 12, W);
                break;
            case "tick":
                p.Polyline([new(24, 66), new(52, 94), new(106, 34)], 18, W);
                break;
            case "close":
                p.Line(new Vector2(32, 32), new Vector2(96, 96), 18, W);
                p.Line(new Vector2(96, 32), new Vector2(32, 96), 18, W);
                break;
            case "friends":
                p.Circle(new Vector2(44, 44), 18, W);
                p.Ellipse(new Vector2(44, 96), 32, 24, W);
                p.Circle(new Vector2(88, 40), 16, new Color(255, 255, 255, 210));
                p.Ellipse(new Vector2(90, 90), 28, 22, new Color(255, 255, 255, 210));
                p.Erasing = true;
                // Cuts the front figure's body flat at y 112, since its ellipse reaches down to
                // 120.
                p.RoundedRect(0, 112, S, 16, 0, W);
                p.Erasing = false;
                break;
            case "key":
                p.Ring(new Vector2(40, 64), 22, 12, W);
                p.Line(new Vector2(60, 64), new Vector2(112, 64), 14, W);
                p.Line(new Vector2(96, 64), new Vector2(96, 86), 12, W);
                p.Line(new Vector2(80, 64), new Vector2(80, 82), 12, W);
                break;
            default: // bag
                p.Arc(new Vector2(64, 44), 20, 8, MathF.PI, MathF.PI, W);
                p.RoundedRect(22, 44, 84, 68, 14, W);
                break;
        }
        return p.Target;
    }

    /// <summary>A hollow rounded frame in white, for the chosen level and the chosen avatar.</summary>
    public static Texture Frame() => ArtCache.Get("home.frame", () =>
    {
        var p = Painter.Create("home_frame", 128, 128);
        p.Softness = 1.5f;
        p.RoundedRect(1, 1, 126, 126, 30, W);
        p.Erasing = true;
        // An inset of 8 against the outer 1 leaves a border 7 pixels wide.
        p.RoundedRect(8, 8, 112, 112, 25, W);
        p.Erasing = false;
        return p.Target;
    });

    /// <summary>The tick badge of a choice: a green disc with a white tick when chosen, an empty grey disc otherwise.</summary>
    public static Texture TickBadge(bool on) => ArtCache.Get($"home.tickbadge.{on}", () =>
    {
        var p = Painter.Create($"home_tick_{(on ? "on" : "off")}", 96, 96);
        var c = new Vector2(48, 48);
        p.Circle(c + new Vector2(0, 2), 44, new Color(0, 0, 0, 80));
        p.Circle(c, 42, on ? new Color(46, 184, 92) : new Color(120, 128, 150));
        p.Ring(c, 40, 4, new Color(255, 255, 255, 200));
        if (on) p.Polyline([new(26, 50), new(42, 66), new(72, 34)], 11, W);
        return p.Target;
    });

    /// <summary>Kite <paramref name="index"/> of a set as a flat picture: its sail pattern cut to the sail's outline, edged in dark.</summary>
    public static Texture KiteSticker(int set, int index) => ArtCache.Get($"home.kite.{set}.{index}", () =>
    {
        var pattern = KiteArt.KitePattern(set, index);
        var sticker = new Texture($"home_kite_{set}_{index}", pattern.Width, pattern.Height);
        float pixelsPerUnit = pattern.Width / KiteShape.TexWidth;
        for (int y = 0; y < pattern.Height; y++)
            for (int x = 0; x < pattern.Width; x++)
            {
                // Samples the pixel's centre, scaled from pattern pixels to KiteCanvas pixels
                // before conversion to kite coordinates.
                var kite = KiteCanvas.ToKite(new Vector2(x + 0.5f, y + 0.5f) * (KiteCanvas.Size / (float)pattern.Width));
                float inside = KiteShape.EdgeDistance(kite) * pixelsPerUnit; // pixels in from the outline
                int i = (y * pattern.Width + x) * 4;
                // Fades the outline over one pixel: half opaque exactly on it, clear from half a
                // pixel outside.
                float edge = Math.Clamp(inside + 0.5f, 0, 1);
                // Full strength, 0.75, up to 2.5 pixels in, then fading to nothing at 3.5; a
                // channel of 200 becomes 200 * 0.25 + 40 * 0.75 = 80.
                float rim = Math.Clamp(3.5f - inside, 0, 1) * 0.75f; // a dark rim a few pixels wide
                for (int c = 0; c < 3; c++) sticker.Rgba[i + c] = (byte)(pattern.Rgba[i + c] * (1 - rim) + 40 * rim);
                // Multiplying keeps any transparency the pattern already has inside the sail.
                sticker.Rgba[i + 3] = (byte)(pattern.Rgba[i + 3] * edge);
            }
        return sticker;
    });

    /// <summary>A round picture mask ring, to frame avatars.</summary>
    public static Texture Ring() => ArtCache.Get("home.ring", () =>
    {
        var p = Painter.Create("home_ring", 128, 128);
        p.Ring(new Vector2(64, 64), 58, 9, W);
        return p.Target;
    });
}
