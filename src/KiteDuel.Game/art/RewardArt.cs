/*
 * Paints a video screen and a fortune wheel for the reward buttons, each in a factory passed to
 * ArtCache.Get that layers shapes on one Painter.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>Pictures of the free-reward buttons: a video to watch, a little fortune wheel, a stack of coins.</summary>
public static class RewardArt
{
    private const int S = 128;
    private static readonly Color W = Color.White;

    /// <summary>A screen with a play mark: "watch a video".</summary>
    public static Texture Video() => ArtCache.Get("reward.video", () =>
    {
        var p = Painter.Create("reward_video", S, S);
        p.RoundedRect(10, 24, 108, 80, 16, W);
        // Cuts the middle out of the screen, leaving a frame 10 pixels wide. The flag stays set on
        // the painter, so it must be cleared before the play mark is drawn.
        p.Erasing = true;
        p.RoundedRect(20, 34, 88, 60, 9, W);
        p.Erasing = false;
        p.Polygon([new Vector2(52, 44), new Vector2(52, 84), new Vector2(84, 64)], W);
        return p.Target;
    });

    /// <summary>A small five-sector wheel on its stand.</summary>
    public static Texture Wheel() => ArtCache.Get("reward.wheel", () =>
    {
        var p = Painter.Create("reward_wheel", S, S);
        var c = new Vector2(64, 60);
        Color[] sectors = [new(231, 76, 60), new(255, 204, 0), new(46, 184, 92), new(52, 152, 219), new(155, 89, 182)];
        p.Polygon([new Vector2(48, 112), new Vector2(80, 112), new Vector2(64, 84)], new Color(120, 80, 40));
        for (int i = 0; i < sectors.Length; i++)
        {
            // Sectors start at the top and go clockwise, 72 degrees each. The 5 must match the
            // number of colours.
            float a0 = -MathF.PI / 2 + i * MathF.Tau / 5, a1 = a0 + MathF.Tau / 5;
            var pts = new List<Vector2> { c };
            // Both ends are included, giving 13 rim points 6 degrees apart, so neighbouring
            // sectors share an edge.
            for (int k = 0; k <= 12; k++)
            {
                float a = a0 + (a1 - a0) * k / 12;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 50);
            }
            p.Polygon(pts.ToArray(), sectors[i]);
        }
        p.Ring(c, 50, 7, W);
        p.Circle(c, 9, W);
        p.Polygon([new Vector2(56, 2), new Vector2(72, 2), new Vector2(64, 18)], W);
        return p.Target;
    });
}
