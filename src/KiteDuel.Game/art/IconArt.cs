using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>
/// The game's icon: a fighter kite in the game's saffron, magenta and navy on an evening sky tile, its tail
/// trailing and its string running off the corner. Drawn from the same shape at any size, so the small sizes
/// are as crisp as the large ones (the packages carry 16 to 512 pixels).
/// </summary>
public static class IconArt
{
    /// <summary>The sizes a desktop asks for: the .desktop entry's hicolor folders and the Windows icon file.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static Texture Icon(int size)
    {
        if (size < 8 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), "an icon is 8 to 4096 pixels");
        var p = Painter.Create($"icon_{size}", size, size);
        float u = size / 512f;
        Vector2 At(float x, float y) => new(x * u, y * u);

        // The tile: an evening sky, deep at the top and warm at the bottom, with rounded corners.
        float margin = size >= 32 ? 12 * u : 0;
        var sky = ArtCache.Hex(0x2B5BA8);
        var dusk = ArtCache.Hex(0xF4A259);
        p.FillDistance(0, 0, size, size,
            q => Painter.RoundedBoxDistance(q - new Vector2(size / 2f), new Vector2(size / 2f - margin), 96 * u),
            q => Color.Lerp(sky, dusk, Math.Clamp(q.Y / size * 1.15f - 0.1f, 0f, 1f)));
        p.Circle(At(392, 410), 58 * u, new Color(255, 236, 170, 120)); // a low sun behind the kite's tail

        // The string, from the kite's bridle down to the corner.
        p.Line(At(252, 268), At(500, 500), Math.Max(1f, 6 * u), new Color(250, 250, 250, 220));

        // The tail: a few bows hanging off the bottom point.
        var tail = new[] { At(256, 372), At(232, 410), At(262, 442), At(236, 476) };
        p.Polyline(tail, Math.Max(1f, 7 * u), ArtCache.Hex(0xFFD23F));

        // The kite: a diamond in four panels, the sticks over it.
        Vector2 top = At(256, 52), left = At(112, 210), right = At(400, 210), bottom = At(256, 372), centre = At(256, 210);
        p.Polygon([top, right, centre], ArtCache.Hex(0xFF9933));
        p.Polygon([top, centre, left], ArtCache.Hex(0xE8336E));
        p.Polygon([left, centre, bottom], ArtCache.Hex(0x1D3557));
        p.Polygon([centre, right, bottom], ArtCache.Hex(0xFFD23F));
        p.Star(At(256, 150), 34 * u, 14 * u, 5, Color.White);
        float stick = Math.Max(1f, 8 * u);
        var wood = ArtCache.Hex(0x6B3E1E);
        p.Line(top, bottom, stick, wood);
        p.Polyline([left, At(256, 150), right], stick, wood); // the bowed cross stick
        p.Polyline([top, right, bottom, left, top], Math.Max(1f, 4 * u), new Color(40, 30, 30, 200));
        return p.Target;
    }
}
