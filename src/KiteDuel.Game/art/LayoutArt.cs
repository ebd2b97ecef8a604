using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>The picture behind the control layout editor: a match seen from the rooftop, painted flat.</summary>
public static class LayoutArt
{
    public const int Width = 640, Height = 360;

    /// <summary>Sky with sun and clouds, the city on the horizon, the player's rooftop, and two kites on their strings.</summary>
    public static Texture MatchScene() => Get("ui.layout.match", () =>
    {
        var p = Painter.Create("layout_match", Width, Height);
        p.LinearGradient(Vector2.Zero, new Vector2(0, Height),
            [(0f, Hex(0x1B4F9C)), (0.45f, Hex(0x4F8FD6)), (0.72f, Hex(0xA9CBEB)), (0.86f, Hex(0xF3D9B8)), (1f, Hex(0xF2B98A))]);
        p.RadialGradient(new Vector2(520, 92), 90, [(0f, new Color(255, 244, 210, 230)), (0.25f, new Color(255, 230, 170, 140)), (1f, new Color(255, 210, 140, 0))]);
        p.Circle(new Vector2(520, 92), 20, new Color(255, 250, 232));
        foreach (var (x, y, s) in new[] { (110f, 70f, 1f), (300f, 44f, 0.7f), (430f, 150f, 0.8f) })
            Cloud(p, new Vector2(x, y), s);
        Skyline(p, 262, Hex(0x7C8FB3), 11, 24, 60);
        Skyline(p, 284, Hex(0x52607F), 23, 34, 44);
        // The player's rooftop: a terracotta parapet with its coping.
        p.RoundedRect(-10, 318, Width + 20, 60, 4, Hex(0xB5583A));
        p.RoundedRect(-10, 312, Width + 20, 12, 3, Hex(0xD9825F));
        Kite(p, new Vector2(118, 172), 30, Hex(0xE8336B), Hex(0xFFD23F), new Vector2(300, 340));
        Kite(p, new Vector2(236, 62), 20, Hex(0x2E86DE), Hex(0xF5F6FA), new Vector2(640, 330));
        return p.Target;
    });

    private static void Cloud(Painter p, Vector2 c, float s)
    {
        var white = new Color(255, 255, 255, 215);
        p.Ellipse(c, 44 * s, 16 * s, white);
        p.Circle(c + new Vector2(-16, -10) * s, 18 * s, white);
        p.Circle(c + new Vector2(12, -14) * s, 22 * s, white);
    }

    /// <summary>A row of blocks of seeded heights standing on <paramref name="ground"/>.</summary>
    private static void Skyline(Painter p, float ground, Color colour, int seed, float blockWidth, float tallest)
    {
        for (float x = -8; x < Width; x += blockWidth)
        {
            float h = tallest * (0.35f + 0.65f * Painter.Hash((int)x, 0, seed));
            p.RoundedRect(x, ground - h, blockWidth - 3, h + 40, 2, colour);
        }
    }

    /// <summary>A fighter kite (a square on its corner, two colours, a spine) and its string down to the hand.</summary>
    private static void Kite(Painter p, Vector2 c, float r, Color left, Color right, Vector2 hand)
    {
        var mid = (c + hand) / 2 + new Vector2(-20, 30);
        p.Polyline([c + new Vector2(0, r), mid, hand], 1.6f, new Color(250, 250, 250, 200));
        p.Polygon([c + new Vector2(0, -r), c + new Vector2(0, r), c + new Vector2(-r, 0)], left);
        p.Polygon([c + new Vector2(0, -r), c + new Vector2(r, 0), c + new Vector2(0, r)], right);
        p.Line(c + new Vector2(0, -r), c + new Vector2(0, r), 2, new Color(70, 40, 20));
        p.Arc(c + new Vector2(0, r * 0.4f), r * 0.9f, 2, MathF.PI * 1.15f, MathF.PI * 0.7f, new Color(70, 40, 20));
    }
}
