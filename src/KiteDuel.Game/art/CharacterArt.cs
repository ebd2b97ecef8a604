using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// The flyer on the rooftop: a low-poly person about 1.7 units tall, feet at y = 0, facing +Z, both hands on
/// a spool held in front. Flyers stand on the neighbours' roofs, thirty units and more from the eye, so every
/// round part has only the sides that still read round a few dozen pixels tall. Skin, hair, shoes and the spool are vertex colours over the texture's white corner;
/// shirt, trousers and cap sample their own regions of the cloth texture, so one mesh wears five outfits.
/// </summary>
public static class CharacterArt
{
    public const int ClothCount = 5;
    private const int Tex = 128;

    // Atlas regions (uv offset, size).
    private static readonly Vector2 WhiteUv = new(8f / Tex, 8f / Tex);
    // Each region is inset by a pixel so filtering never pulls in its neighbour's colour at the seams.
    private static readonly Vector2 SleeveAt = Inset(new(0f, 0.1875f)), SleeveSize = Shrink(new(0.25f, 0.3125f));
    private static readonly Vector2 ShirtAt = Inset(new(0.25f, 0f)), ShirtSize = Shrink(new(0.75f, 0.5f));
    private static readonly Vector2 TrouserAt = Inset(new(0f, 0.5f)), TrouserSize = Shrink(new(1f, 0.25f));
    private static readonly Vector2 CapAt = Inset(new(0f, 0.75f)), CapSize = Shrink(new(1f, 0.25f));

    private static Vector2 Inset(Vector2 at) => at + new Vector2(1f / Tex);
    private static Vector2 Shrink(Vector2 size) => size - new Vector2(2f / Tex);

    private static readonly Color Skin = Hex(0xC98E62), SkinShade = Hex(0xB07A52), Hair = Hex(0x2B1D14),
        Shoe = Hex(0x4E342E), Sole = Hex(0x212121), Wood = Hex(0xB5793A), Lacquer = Hex(0xD7263D), Line = Hex(0xFBEFE0);

    public static Mesh Figure() => ArtCache.Get("character.mesh", Build);

    private static Mesh Build()
    {
        var b = new MeshBuilder();
        int first;

        // Shoes and legs.
        foreach (float s in new[] { -1f, 1f })
        {
            first = b.VertexCount;
            b.AddEllipsoid(new Vector3(s * 0.1f, 0.05f, 0.045f), new Vector3(0.055f, 0.045f, 0.125f), 6, 4, Shoe);
            b.AddBox(new Vector3(s * 0.1f, 0.008f, 0.045f), new Vector3(0.1f, 0.016f, 0.24f), Sole);
            b.AddSphere(new Vector3(s * 0.1f, 0.1f, 0f), 0.05f, 5, 3, Skin);
            b.SetUvs(first, WhiteUv);

            first = b.VertexCount;
            // Open ends: each is inside the ankle, the other leg piece or the shirt.
            b.AddCylinder(new Vector3(s * 0.1f, 0.1f, 0), new Vector3(s * 0.11f, 0.5f, 0), 0.06f, 0.075f, 6, caps: false);
            b.AddCylinder(new Vector3(s * 0.11f, 0.5f, 0), new Vector3(s * 0.09f, 0.9f, 0), 0.075f, 0.085f, 6, caps: false); // stays inside the shirt
            b.MapUvs(first, TrouserAt, TrouserSize);
        }

        // Long shirt: flared at the hem, narrowing to the shoulders, a little flattened front to back.
        first = b.VertexCount;
        b.PushTransform(Matrix4x4.CreateScale(1f, 1f, 0.72f));
        b.AddLathe(new Vector3(0, 0.62f, 0), Vector3.UnitY,
            [new(0f, 0f), new(0f, 0.24f), new(0.3f, 0.2f), new(0.55f, 0.18f), new(0.72f, 0.2f), new(0.8f, 0.2f), new(0.86f, 0.12f), new(0.88f, 0f)], 10);
        b.PopTransform();
        b.MapUvs(first, ShirtAt, ShirtSize);

        // Neck, head, face and hair.
        first = b.VertexCount;
        b.AddCylinder(new Vector3(0, 1.46f, 0), new Vector3(0, 1.53f, 0.005f), 0.05f, 5, SkinShade, caps: false);
        b.AddEllipsoid(new Vector3(0, 1.6f, 0.01f), new Vector3(0.095f, 0.115f, 0.105f), 8, 6, Skin);
        b.AddCone(new Vector3(0, 1.59f, 0.1f), new Vector3(0, 1.575f, 0.135f), 0.022f, 3, SkinShade);
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddSphere(new Vector3(s * 0.036f, 1.615f, 0.095f), 0.013f, 4, 2, new Color(30, 20, 15));
            b.AddBox(new Vector3(s * 0.037f, 1.645f, 0.1f), new Vector3(0.035f, 0.008f, 0.01f), Hair);
            b.AddEllipsoid(new Vector3(s * 0.095f, 1.6f, 0.0f), new Vector3(0.018f, 0.03f, 0.02f), 4, 2, SkinShade);
        }
        b.AddBox(new Vector3(0, 1.545f, 0.1f), new Vector3(0.04f, 0.008f, 0.01f), new Color(140, 60, 50));
        // Hair sits back on the head: it covers the crown, sides and nape and stays behind the face.
        b.AddEllipsoid(new Vector3(0, 1.625f, -0.025f), new Vector3(0.1f, 0.112f, 0.1f), 8, 6, Hair);
        b.SetUvs(first, WhiteUv);

        // A round cap.
        first = b.VertexCount;
        b.AddLathe(new Vector3(0, 1.665f, -0.01f), Vector3.UnitY, [new(0f, 0.105f), new(0.05f, 0.102f), new(0.075f, 0.08f), new(0.085f, 0f)], 8);
        b.MapUvs(first, CapAt, CapSize);

        // Arms reach forward to the spool; sleeves are shirt cloth, hands are skin.
        var spool = new Vector3(0, 1.08f, 0.36f);
        foreach (float s in new[] { -1f, 1f })
        {
            var shoulder = new Vector3(s * 0.2f, 1.4f, 0f);
            var elbow = new Vector3(s * 0.24f, 1.15f, 0.14f);
            var wrist = new Vector3(s * 0.15f, 1.08f, 0.33f);
            first = b.VertexCount;
            // The sleeves' ends are inside the round shoulder, elbow and hand.
            b.AddSphere(shoulder, 0.07f, 6, 4);
            b.AddCylinder(shoulder, elbow, 0.062f, 0.052f, 6, caps: false);
            b.AddSphere(elbow, 0.052f, 5, 3);
            b.AddCylinder(elbow, wrist, 0.05f, 0.045f, 6, caps: false);
            b.MapUvs(first, SleeveAt, SleeveSize);
            first = b.VertexCount;
            b.AddEllipsoid(wrist + new Vector3(-s * 0.01f, 0, 0.03f), new Vector3(0.04f, 0.045f, 0.05f), 6, 4, Skin);
            b.SetUvs(first, WhiteUv);
        }

        // The spool in the hands, axis across the body.
        first = b.VertexCount;
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddCylinder(spool + new Vector3(s * 0.075f, 0, 0), spool + new Vector3(s * 0.09f, 0, 0), 0.1f, 8, Lacquer);
            b.AddCylinder(spool + new Vector3(s * 0.09f, 0, 0), spool + new Vector3(s * 0.17f, 0, 0), 0.015f, 4, Wood);
        }
        // The wound line ends against the wheels' faces.
        b.AddCylinder(spool - new Vector3(0.075f, 0, 0), spool + new Vector3(0.075f, 0, 0), 0.08f, 8, Line, caps: false);
        b.SetUvs(first, WhiteUv);
        return b.Build("character");
    }

    /// <summary>Outfit <paramref name="i"/> (0..4): the cloth texture the figure's shirt, trousers and cap sample.</summary>
    public static Material Cloth(int i)
    {
        if ((uint)i >= ClothCount) throw new ArgumentOutOfRangeException(nameof(i), "outfits are 0..4");
        return ArtCache.Get($"character.cloth.{i}", () => new Material($"cloth_{i}", Color.White, PaintCloth(i)));
    }

    private readonly record struct Outfit(Color Shirt, Color Trim, Color Trousers, Color Cap, int Style);

    private const float S = Tex / 64f; // the layout below was drawn on a 64-pixel grid

    private static readonly Outfit[] Outfits =
    [
        new(Hex(0xFF9933), Hex(0xFFF3E0), Hex(0xFAFAFA), Hex(0xFFFFFF), 0),   // saffron long shirt, white trousers and cap
        new(Hex(0x42A5F5), Hex(0x1565C0), Hex(0x37474F), Hex(0xD7263D), 1),   // blue checks, charcoal trousers, red cap
        new(Hex(0x2E7D32), Hex(0xFFC72C), Hex(0xF5E6C8), Hex(0x1B5E20), 2),   // green with gold embroidery
        new(Hex(0xD81B8C), Hex(0xFFD54F), Hex(0x4A148C), Hex(0xFF80BF), 3),   // magenta stripes, purple trousers
        new(Hex(0xFAFAFA), Hex(0x8E1B3A), Hex(0x1E3A5F), Hex(0x8E1B3A), 4),   // white with a maroon vest, navy trousers
    ];

    /// <summary>The buttoned strip down the front, where the lathe's u wraps round (u = 0 and 1).</summary>
    private static void Placket(Painter p, float sx, float sy, float sw, float h, float w, Color c)
    {
        p.RoundedRect(sx, sy, w / 2, h, 0, c);
        p.RoundedRect(sx + sw - w / 2, sy, w / 2, h, 0, c);
    }

    private static Texture PaintCloth(int i)
    {
        var o = Outfits[i];
        var p = Painter.Create($"cloth_{i}", Tex, Tex);
        p.Fill(Color.White);
        // Shirt region: x 16..64, y 0..32 (64-pixel grid); the lathe's v runs shoulders (top) to hem (bottom).
        float sx = 16 * S, sy = 0, sw = 48 * S, sh = 32 * S;
        p.RoundedRect(sx, sy, sw, sh, 0, o.Shirt);
        // Sleeves: x 0..16, y 12..32, in the shirt colour (under the vest too: the vest has no sleeves).
        float vx = 0, vy = 12 * S, vw = 16 * S, vh = 20 * S;
        p.RoundedRect(vx, vy, vw, vh, 0, o.Shirt);
        switch (o.Style)
        {
            case 0:
                p.RoundedRect(sx, sy + sh - 4 * S, sw, 2.5f * S, 0, o.Trim);
                Placket(p, sx, sy, sw, sh * 0.45f, 2.2f * S, o.Trim);
                p.RoundedRect(vx, vy + vh - 3 * S, vw, 1.6f * S, 0, o.Trim);
                break;
            case 1:
                for (int k = 0; k < 8; k++)
                {
                    p.RoundedRect(sx + k * 6 * S, sy, 2 * S, sh, 0, o.Trim.WithAlpha(150));
                    p.RoundedRect(sx, sy + k * 4 * S, sw, 1.5f * S, 0, o.Trim.WithAlpha(150));
                }
                for (int k = 0; k < 5; k++)
                {
                    p.RoundedRect(vx + k * 4 * S, vy, 1.5f * S, vh, 0, o.Trim.WithAlpha(150));
                    p.RoundedRect(vx, vy + k * 4 * S, vw, 1.5f * S, 0, o.Trim.WithAlpha(150));
                }
                break;
            case 2:
                p.RoundedRect(sx, sy + sh - 5 * S, sw, 3.5f * S, 0, o.Trim);
                for (int k = 0; k < 12; k++) p.Star(new(sx + (2 + k * 4) * S, sy + sh - 9 * S), 1.6f * S, 0.7f * S, 5, o.Trim);
                Placket(p, sx, sy, sw, sh * 0.5f, 2.5f * S, o.Trim);
                p.RoundedRect(vx, vy + vh - 3 * S, vw, 2 * S, 0, o.Trim);
                break;
            case 3:
                for (int k = 0; k < 6; k++) p.RoundedRect(sx, sy + (2 + k * 5.3f) * S, sw, 2.2f * S, 0, o.Trim);
                for (int k = 0; k < 4; k++) p.RoundedRect(vx, vy + (1 + k * 5) * S, vw, 2.2f * S, 0, o.Trim);
                break;
            default:
                // A vest: the body from the sides round the back, open at the front (u = 0 faces +Z).
                p.RoundedRect(sx + sw * 0.06f, sy, sw * 0.88f, sh * 0.52f, 0, o.Trim);
                p.RoundedRect(sx + sw * 0.06f, sy + sh * 0.5f, sw * 0.88f, 1.5f * S, 0, Hex(0xFFD54F));
                break;
        }
        p.RoundedRect(0, 32 * S, Tex, 16 * S, 0, o.Trousers);
        p.RoundedRect(0, 32 * S, Tex, 1.5f * S, 0, o.Trousers.Scale(0.8f));
        p.RoundedRect(0, 48 * S, Tex, 16 * S, 0, o.Cap);
        p.RoundedRect(0, 60 * S, Tex, 2 * S, 0, o.Trim);
        p.Noise(0.05f, 6 * S, 70 + i, 2);
        for (int y = 0; y < 12 * S; y++)
            for (int x = 0; x < 16 * S; x++) p.Target[x, y] = Color.White;
        return p.Target;
    }
}
