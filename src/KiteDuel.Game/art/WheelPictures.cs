using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// Flat pictures of a won kite or reel for the wheel's reward card, made from the same cloth and lacquer as the
/// 3D kites and reels: the kite as a diamond of its pattern with a tail, the reel as its painted flange face.
/// </summary>
public static class WheelPictures
{
    private const int Size = 256;

    public static Texture[] Kites(int set) => Enumerable.Range(1, 15).Select(k => Kite(set, k)).ToArray();
    public static Texture[] Reels(int set) => Enumerable.Range(1, 15).Select(k => Reel(set, k)).ToArray();

    public static Texture Kite(int set, int index) => ArtCache.Get($"wheel.kite.{set}.{index}", () =>
    {
        var pattern = KiteArt.KitePattern(set, index);
        var p = Painter.Create($"wheel_kite_{set}_{index}", Size, Size);
        var c = new Vector2(Size / 2f, Size * 0.42f);
        const float half = 96;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // The pattern square turned 45 degrees into the diamond.
                var d = (new Vector2(x + 0.5f, y + 0.5f) - c) / half;
                float u = (d.X + d.Y) * 0.5f + 0.5f, v = (d.Y - d.X) * 0.5f + 0.5f;
                if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                p.Blend(x, y, pattern[(int)(u * pattern.Width), (int)(v * pattern.Height)]);
            }
        p.Polyline([c + new Vector2(0, -half), c + new Vector2(half, 0), c + new Vector2(0, half), c + new Vector2(-half, 0), c + new Vector2(0, -half)], 4, Hex(0x3E2723));
        p.Line(c + new Vector2(0, -half), c + new Vector2(0, half), 3, Hex(0x5D4037));
        p.Line(c + new Vector2(-half, 0), c + new Vector2(half, 0), 3, Hex(0x5D4037));
        var tail = c + new Vector2(0, half);
        p.Polygon([tail, tail + new Vector2(-16, 30), tail + new Vector2(16, 30)], pattern[pattern.Width / 2, pattern.Height / 2]);
        return p.Target;
    });

    public static Texture Reel(int set, int index) => ArtCache.Get($"wheel.reel.{set}.{index}", () =>
    {
        var lacquer = ReelArt.ReelMaterial(set, index).Texture!;
        var p = Painter.Create($"wheel_reel_{set}_{index}", Size, Size);
        var c = new Vector2(Size / 2f, Size * 0.45f);
        const float r = 92;
        p.RoundedRect(c.X - 12, c.Y + r - 10, 24, 70, 10, lacquer[lacquer.Width / 2, lacquer.Height - 4]); // handle
        p.Circle(c, r + 6, Hex(0x2B1B12));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var d = (new Vector2(x + 0.5f, y + 0.5f) - c) / r;
                if (d.LengthSquared() >= 1) continue;
                // The flange half of the lacquer is laid onto the disc as the 3D reel lays it.
                int u = Math.Clamp((int)((d.X * 0.5f + 0.5f) * lacquer.Width), 0, lacquer.Width - 1);
                int v = Math.Clamp((int)((d.Y * 0.5f + 0.5f) * lacquer.Height * 0.5f), 0, lacquer.Height / 2 - 1);
                p.Blend(x, y, lacquer[u, v]);
            }
        return p.Target;
    });
}
