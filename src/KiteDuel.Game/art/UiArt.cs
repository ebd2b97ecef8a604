using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>
/// Sprites for the on-screen interface (laid out on the 1920x1080 canvas). Everything is white or grey on
/// transparent so the interface can tint it; icons are 128x128 glyphs with anti-aliased edges.
/// </summary>
public static class UiArt
{
    public const int IconSize = 128;

    /// <summary>The names <see cref="Icon"/> knows.</summary>
    public static readonly IReadOnlyList<string> IconNames =
        ["up", "down", "left", "right", "pause", "reset", "steady", "coin", "star", "wind", "heart", "kite"];

    private static readonly Color W = Color.White;

    /// <summary>White rounded rectangle (corner radius 32 of 128) with a soft edge, for 9-slice or stretching.</summary>
    public static Texture RoundedPanel() => ArtCache.Get("ui.panel", () =>
    {
        var p = Painter.Create("ui_panel", 128, 128);
        p.Softness = 1.5f;
        p.RoundedRect(1, 1, 126, 126, 32, W);
        return p.Target;
    });

    public static Texture Circle() => ArtCache.Get("ui.circle", () =>
    {
        var p = Painter.Create("ui_circle", 128, 128);
        p.Circle(new Vector2(64, 64), 63, W);
        return p.Target;
    });

    /// <summary>A bold ring, to mark something in the sky (the first duel's rival kite).</summary>
    public static Texture RingMark() => ArtCache.Get("ui.ring.mark", () =>
    {
        var p = Painter.Create("ui_ring_mark", 128, 128);
        p.Ring(new Vector2(64, 64), 58, 9, W);
        return p.Target;
    });

    /// <summary>A translucent pad with a bright rim and four direction marks.</summary>
    public static Texture JoystickBase() => ArtCache.Get("ui.joystick.base", () =>
    {
        var p = Painter.Create("ui_joystick_base", 256, 256);
        var c = new Vector2(128, 128);
        p.RadialGradient(c, 124, [(0f, new Color(255, 255, 255, 40)), (0.8f, new Color(255, 255, 255, 70)), (1f, new Color(255, 255, 255, 90))]);
        p.Ring(c, 120, 6, new Color(255, 255, 255, 220));
        p.Ring(c, 100, 2, new Color(255, 255, 255, 90));
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var tip = c + dir * 110;
            p.Polygon([tip, tip - dir * 16 + side * 14, tip - dir * 16 - side * 14], new Color(255, 255, 255, 200));
        }
        return p.Target;
    });

    /// <summary>A solid knob, lighter in the middle, with a soft rim.</summary>
    public static Texture JoystickKnob() => ArtCache.Get("ui.joystick.knob", () =>
    {
        var p = Painter.Create("ui_joystick_knob", 128, 128);
        var c = new Vector2(64, 64);
        p.Softness = 2f;
        p.Circle(c, 60, new Color(0, 0, 0, 60));
        p.Softness = 1f;
        p.Circle(c - new Vector2(0, 2), 56, new Color(225, 225, 225));
        p.RadialGradient(c - new Vector2(8, 12), 56, [(0f, new Color(255, 255, 255, 255)), (1f, new Color(255, 255, 255, 0))]);
        p.Ring(c - new Vector2(0, 2), 54, 3, new Color(255, 255, 255, 200));
        return p.Target;
    });

    /// <summary>A glossy bar fill: brighter toward its right end, with a highlight along the top.</summary>
    public static Texture HealthBarFill() => ArtCache.Get("ui.healthbar", () =>
    {
        var p = Painter.Create("ui_healthbar", 256, 32);
        p.RoundedRect(0, 0, 256, 32, 12, W);
        // Shade the fill: dimmer on the left, and a darker lower half under a bright gloss line.
        var px = p.Target;
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 256; x++)
            {
                var c = px[x, y];
                if (c.A == 0) continue;
                float f = 0.78f + 0.22f * x / 255f;
                if (y > 16) f *= 0.86f + 0.14f * (31 - y) / 15f;
                px[x, y] = new Color((byte)(255 * f), (byte)(255 * f), (byte)(255 * f), c.A);
            }
        p.RoundedRect(8, 4, 240, 7, 3.5f, new Color(255, 255, 255, 150));
        return p.Target;
    });

    /// <summary>Transparent in the middle, darkening toward the corners; stretched over the whole screen.</summary>
    public static Texture Vignette() => ArtCache.Get("ui.vignette", () =>
    {
        var t = new Texture("ui_vignette", 256, 256);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                float dx = (x + 0.5f) / 128f - 1f, dy = (y + 0.5f) / 128f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float a = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
                t[x, y] = new Color(0, 0, 0, (byte)(a * a * 200));
            }
        return t;
    });

    public static Texture Icon(string name)
    {
        if (!IconNames.Contains(name)) throw new ArgumentException($"no icon called '{name}'", nameof(name));
        return ArtCache.Get($"ui.icon.{name}", () => PaintIcon(name));
    }

    private static Texture PaintIcon(string name)
    {
        var p = Painter.Create($"icon_{name}", IconSize, IconSize);
        var c = new Vector2(64, 64);
        switch (name)
        {
            case "up": Arrow(p, new Vector2(0, -1)); break;
            case "down": Arrow(p, new Vector2(0, 1)); break;
            case "left": Arrow(p, new Vector2(-1, 0)); break;
            case "right": Arrow(p, new Vector2(1, 0)); break;
            case "pause":
                p.RoundedRect(30, 24, 24, 80, 8, W);
                p.RoundedRect(74, 24, 24, 80, 8, W);
                break;
            case "reset":
                {
                    // Round arrow: most of a circle, with the head at its open end pointing clockwise.
                    float r = 38, start = -MathF.PI * 0.35f, sweep = MathF.PI * 1.55f;
                    p.Arc(c, r, 14, start, sweep, W);
                    float end = start;
                    var at = c + new Vector2(MathF.Cos(end), MathF.Sin(end)) * r;
                    var tangent = new Vector2(-MathF.Sin(end), MathF.Cos(end)); // clockwise direction on screen
                    var normal = new Vector2(MathF.Cos(end), MathF.Sin(end));
                    p.Polygon([at + tangent * 22, at - tangent * 8 + normal * 20, at - tangent * 8 - normal * 20], W);
                    break;
                }
            case "steady":
                {
                    // An anchor: ring, shank, stock and curved arms with barbed ends.
                    p.Ring(new Vector2(64, 22), 10, 7, W);
                    p.Line(new Vector2(64, 32), new Vector2(64, 104), 11, W);
                    p.Line(new Vector2(42, 44), new Vector2(86, 44), 10, W);
                    p.Arc(new Vector2(64, 70), 36, 10, MathF.PI * 0.12f, MathF.PI * 0.76f, W);
                    foreach (float s in new[] { -1f, 1f })
                    {
                        float a = s < 0 ? MathF.PI * 0.88f : MathF.PI * 0.12f;
                        var tip = new Vector2(64, 70) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 36;
                        p.Polygon([tip + new Vector2(s * 10, -16), tip + new Vector2(-s * 12, -2), tip + new Vector2(s * 8, 6)], W);
                    }
                    break;
                }
            case "coin":
                p.Circle(c, 54, W);
                p.Erasing = true;
                p.Ring(c, 42, 5, W);
                p.Star(c, 24, 11, 5, W);
                p.Erasing = false;
                break;
            case "star":
                p.Star(c + new Vector2(0, 4), 58, 25, 5, W);
                break;
            case "wind":
                {
                    (float y, float len, float curl)[] gusts = [(36, 70, 12), (62, 90, 14), (90, 56, 11)];
                    foreach (var (y, len, curl) in gusts)
                    {
                        float x0 = 14, x1 = x0 + len;
                        p.Line(new Vector2(x0, y), new Vector2(x1, y), 10, W);
                        // Curl up and back over the end of the gust.
                        p.Arc(new Vector2(x1, y - curl), curl, 10, MathF.PI * 0.5f, -MathF.PI * 1.35f, W);
                    }
                    break;
                }
            case "heart":
                {
                    var pts = new Vector2[40];
                    for (int i = 0; i < pts.Length; i++)
                    {
                        float t = i / (float)pts.Length * MathF.Tau;
                        float x = 16 * MathF.Pow(MathF.Sin(t), 3);
                        float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                        pts[i] = new Vector2(64 + x * 3.4f, 60 - y * 3.4f);
                    }
                    p.Polygon(pts, W);
                    break;
                }
            default: // kite
                {
                    Vector2 nose = new(64, 10), right = new(104, 46), tip = new(64, 100), left = new(24, 46);
                    p.Polygon([nose, right, tip, left], W);
                    p.Erasing = true;
                    p.Line(nose + new Vector2(0, 10), tip - new Vector2(0, 10), 4, W);
                    p.Arc(new Vector2(64, 88), 50, 4, -MathF.PI * 0.78f, MathF.PI * 0.56f, W);
                    p.Erasing = false;
                    p.Polyline([tip, new(60, 108), new(70, 114), new(58, 120), new(66, 126)], 5, W);
                    break;
                }
        }
        return p.Target;
    }

    /// <summary>A bold arrow with a rounded head, pointing along <paramref name="dir"/>.</summary>
    private static void Arrow(Painter p, Vector2 dir)
    {
        var c = new Vector2(64, 64);
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + dir * 40;
        var baseC = c - dir * 2;
        Vector2[] head = [tip, baseC + side * 34, baseC - side * 34];
        // Grow a smaller triangle by a radius: the same head with rounded corners.
        p.FillDistance(10, 10, 118, 118, q => Painter.PolygonDistance(q, head) - 7f, W);
        p.Line(c - dir * 42, c + dir * 4, 24, W);
    }
}
