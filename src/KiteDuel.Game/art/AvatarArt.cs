/*
 * Paints the round player portraits from a table of looks, with shapes computed per pixel. Avatars
 * picks a table row and paints it once through ArtCache, and Avatar picks one element of that
 * shared array. Draw works from back to front: backdrop, back of the head, clothes, ears and face,
 * facial hair, top of the head, then features, and last the disc mask and rims. Each step covers
 * part of the one before, so the order matters. Coordinates are pixels with y growing downward,
 * and most shapes are placed relative to the face centre and its radii.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;
using static KiteDuel.Game.Art.ArtCache;

namespace KiteDuel.Game.Art;

/// <summary>
/// Round player portraits, eight per country set. Each has its own face shape, skin tone, eyes, mouth, hair or
/// headwear and clothes; set 1 sits on warm sunburst backdrops with a saffron rim, set 2 on cool striped backdrops
/// with a green rim, so the two sets read apart at a glance. Avatar number n (counted from 1) is element n - 1.
/// </summary>
public static class AvatarArt
{
    /// <summary>
    /// Portraits are counted from the rows of Looks, so raising Count alone adds none. Many offsets
    /// below are plain pixels chosen for a 192-pixel square, so changing Size does not scale the
    /// drawing.
    /// </summary>
    public const int Count = 8, Size = 192;

    /// <summary>
    /// HeadTop has a case for every value here, and BackOfHead just for styles that show behind the
    /// face. A new value without a case in HeadTop would leave the crown bare.
    /// </summary>
    private enum Head { SidePart, Braid, Cap, Turban, Topi, Bun, Curly, Dupatta, Scarf, Spiky, GreyHair, LongHair }
    private enum Face { Oval, Round, Long }
    private enum Eyes { Round, Almond, Happy }
    private enum Mouth { Smile, Grin, Laugh }
    private enum Facial { None, Beard, Moustache }
    private enum Extra { None, Bindi, Earrings, Freckles }

    /// <summary>
    /// Colours are packed 0xRRGGBB. A HeadCloth of 0 means no colour was given, and Draw then uses
    /// the shirt's, so pure black cloth cannot be asked for.
    /// </summary>
    private readonly record struct Look(uint Backdrop, uint Skin, uint Hair, uint Shirt, uint Trim, Head Head, Face Face,
        Eyes Eyes, Mouth Mouth, Facial Facial = Facial.None, bool Glasses = false, Extra Extra = Extra.None, uint HeadCloth = 0);

    /// <summary>
    /// The first index is the set and the second the portrait, both from 0. Position is identity:
    /// reordering a row changes which face an avatar number shows.
    /// </summary>
    private static readonly Look[][] Looks =
    [
        [
            new(0xFFB347, 0xC68642, 0x1B1B1B, 0x2E86DE, 0xFFD54F, Head.SidePart, Face.Round, Eyes.Round, Mouth.Smile),
            new(0xF06292, 0xE0AC69, 0x2C1B10, 0xD81B8C, 0xFFC72C, Head.Braid, Face.Oval, Eyes.Almond, Mouth.Grin, Extra: Extra.Bindi),
            new(0x4FC3F7, 0xA0663A, 0x111111, 0xFFC72C, 0xD7263D, Head.Cap, Face.Round, Eyes.Round, Mouth.Laugh, Extra: Extra.Freckles, HeadCloth: 0xFF6D00),
            new(0xFF8A65, 0xC68642, 0x1B1B1B, 0x7B1FA2, 0xFFD54F, Head.Turban, Face.Long, Eyes.Almond, Mouth.Smile, Facial.Beard, HeadCloth: 0x1E88E5),
            new(0xBA68C8, 0xF1C27D, 0x3B2314, 0x43A047, 0xFFD54F, Head.Bun, Face.Oval, Eyes.Happy, Mouth.Smile, Glasses: true, Extra: Extra.Earrings),
            new(0x81C784, 0x8D5524, 0x0D0D0D, 0xFF6D00, 0xFFFAF0, Head.Curly, Face.Round, Eyes.Round, Mouth.Grin),
            new(0xFFD54F, 0xD29A6A, 0x2C1B10, 0xC62828, 0xFFC72C, Head.Dupatta, Face.Oval, Eyes.Happy, Mouth.Smile, Extra: Extra.Bindi, HeadCloth: 0xE53935),
            new(0x64B5F6, 0xB5793F, 0x9E9E9E, 0x00897B, 0xFFFAF0, Head.GreyHair, Face.Long, Eyes.Almond, Mouth.Smile, Facial.Moustache, Glasses: true),
        ],
        [
            new(0x1E8449, 0xE0AC69, 0x1B1B1B, 0xF4F6F7, 0x00A86B, Head.Topi, Face.Long, Eyes.Almond, Mouth.Smile, Facial.Beard),
            new(0x4DB6AC, 0xF1C27D, 0x2C1B10, 0x1F618D, 0xE3E8EC, Head.Scarf, Face.Oval, Eyes.Almond, Mouth.Smile, HeadCloth: 0x00707A),
            new(0x66BB6A, 0xC68642, 0x111111, 0xF5B041, 0x0B3D45, Head.Spiky, Face.Round, Eyes.Round, Mouth.Grin),
            new(0x9575CD, 0xD29A6A, 0x3B2314, 0x117A65, 0xE3E8EC, Head.Cap, Face.Oval, Eyes.Round, Mouth.Smile, Facial.Moustache, Glasses: true, HeadCloth: 0x00A86B),
            new(0xFFB74D, 0x6B3E26, 0x0D0D0D, 0x283593, 0x8EDDBE, Head.Curly, Face.Round, Eyes.Happy, Mouth.Laugh),
            new(0x5C9BD1, 0xF1C27D, 0x2C1B10, 0xC8102E, 0xFFD54F, Head.LongHair, Face.Oval, Eyes.Almond, Mouth.Grin, Extra: Extra.Earrings),
            new(0x26A69A, 0xB5793F, 0x1B1B1B, 0xECEFF1, 0x2EBD8A, Head.Turban, Face.Long, Eyes.Round, Mouth.Smile, Facial.Beard, HeadCloth: 0xF5F5F5),
            new(0xEF8A80, 0xE0AC69, 0x4A2A18, 0x2E7D32, 0xFFF8E7, Head.Bun, Face.Oval, Eyes.Happy, Mouth.Smile, Extra: Extra.Freckles),
        ],
    ];

    /// <summary>The eight portraits of a set (1 India, any other Pakistan), painted side by side.</summary>
    public static Texture[] Avatars(int set)
    {
        // Every set other than 1 maps to index 1 before the key is built, so sets 2 and 7 share
        // the key "avatar.set2" and the same textures.
        int s = set == 1 ? 0 : 1;
        return ArtCache.Get($"avatar.set{s + 1}", () =>
        {
            var portraits = new Texture[Looks[s].Length];
            // Each iteration writes its own slot and reads shared tables that do not change, so
            // the order of completion is irrelevant. Parallel.For returns after the last one, so
            // the cached array is full.
            Parallel.For(0, portraits.Length, i => portraits[i] = Draw($"avatar_{s + 1}_{i + 1}", Looks[s][i], s));
            return portraits;
        });
    }

    /// <summary>Avatar <paramref name="number"/> of a set, or the first when the number is out of range.</summary>
    public static Texture Avatar(int set, int number)
    {
        var all = Avatars(set);
        // Number 3 gives element 2, while 0, -1 and 9 all give element 0.
        return all[number >= 1 && number <= all.Length ? number - 1 : 0];
    }

    private static readonly Vector2 Centre = new(Size / 2f, Size / 2f);
    /// <summary>
    /// Blush has a low alpha so that the skin tone shows through the cheeks.
    /// </summary>
    private static readonly Color Ink = Hex(0x1B1B1B), Lip = Hex(0xA3403C), Blush = new(255, 110, 110, 55);

    /// <summary>
    /// Turns one table entry into a finished texture. It resolves the colours and face radii once
    /// and passes them to each painting step, so hair, cloth and features agree on the same face.
    /// </summary>
    private static Texture Draw(string name, Look l, int set)
    {
        var p = Painter.Create(name, Size, Size);
        var skin = Hex(l.Skin);
        var hair = Hex(l.Hair);
        var shirt = Hex(l.Shirt);
        var cloth = l.HeadCloth != 0 ? Hex(l.HeadCloth) : shirt;
        // The face centre is (96, 90), slightly above the middle to leave room for the shoulders.
        // With the radii below, the crown lies at y 46 for a round face, 43 for an oval one and 40
        // for a long one.
        var face = new Vector2(Centre.X, Centre.Y - 6);
        var (rx, ry) = l.Face switch { Face.Round => (41f, 44f), Face.Long => (36f, 50f), _ => (38f, 47f) };

        Backdrop(p, Hex(l.Backdrop), set);
        // What hangs behind the head comes before the clothes, so the shoulders cover the lower
        // part of long hair or a scarf.
        BackOfHead(p, l, face, rx, ry, hair, cloth);
        Clothes(p, l, shirt, Hex(l.Trim), skin, set);

        // Ears, then the face, lit from the upper left.
        foreach (float side in new[] { -1f, 1f })
            p.Ellipse(new Vector2(face.X + side * (rx - 1), face.Y + 6), 8, 11, Scale(skin, 0.9f));
        // Painted after the ears, so the face hides their inner halves and just the outer rims
        // stand out.
        Shaded(p, face, rx, ry, skin);
        if (l.Extra == Extra.Earrings)
            foreach (float side in new[] { -1f, 1f })
                p.Circle(new Vector2(face.X + side * (rx - 1), face.Y + 20), 4.5f, Hex(0xFFD54F));

        FacialHair(p, l.Facial, face, rx, ry, hair, skin);
        // The head's top follows the facial hair and precedes the features, so brows and eyes stay
        // visible over a low fringe or cloth edge.
        HeadTop(p, l, face, rx, ry, hair, cloth);
        Features(p, l, face, skin, hair);

        // Clip to a disc, then a white rim inside a rim in the set's colour.
        float radius = Size / 2f - 2;
        // The mask gets fractions of the texture, scaled here to pixels. The radius is 94, so
        // alpha is 1 up to distance 93.5, one half at 94 and 0 from 94.5, which gives a soft edge
        // one pixel wide.
        p.MaskAlpha((u, v) => Math.Clamp(radius - Vector2.Distance(new Vector2(u * Size, v * Size), Centre) + 0.5f, 0f, 1f));
        p.Ring(Centre, radius - 2.5f, 5, set == 0 ? Hex(0xFF9933) : Hex(0x00A86B));
        p.Ring(Centre, radius - 7.5f, 3, new Color(255, 255, 255, 235));
        return p.Target;
    }

    /// <summary>Set 1: a warm sunburst. Set 2: soft diagonal stripes.</summary>
    private static void Backdrop(Painter p, Color c, int set)
    {
        p.RadialGradient(Centre, Size / 2f, [(0f, Lighten(c, 0.45f)), (0.7f, c), (1f, Scale(c, 0.75f))]);
        var light = new Color(255, 255, 255, 40);
        if (set == 0)
            p.FillDistance(0, 0, Size, Size, q =>
            {
                // Sixteen rays: the angle becomes a sector number from -8 to 8, and Floor gives a
                // proper fraction for negative ones too. Both ends are whole numbers, so no seam
                // shows where the angle wraps. The value is negative within 0.22 of a sector's
                // middle, so light covers 44% of each. A sector is about 0.39 times the distance
                // wide, hence the factor 0.4, which turns the fraction into rough pixels.
                float a = MathF.Atan2(q.Y - Centre.Y, q.X - Centre.X) / MathF.Tau * 16f;
                return (MathF.Abs(a - MathF.Floor(a) - 0.5f) - 0.22f) * Vector2.Distance(q, Centre) * 0.4f;
            }, light);
        else
            p.FillDistance(0, 0, Size, Size, q =>
            {
                // The stripes repeat every 22 units of x + y. The band within 0.2 of each middle
                // is filled, 40% of the period, and multiplying by 22 turns the fraction back into
                // those units.
                float t = (q.X + q.Y) / 22f;
                return (MathF.Abs(t - MathF.Floor(t) - 0.5f) - 0.2f) * 22f;
            }, light);
    }

    /// <summary>
    /// Paints the neck, the shoulders and then the set's own collar. Being drawn before the face,
    /// the top of the neck ends up under the chin.
    /// </summary>
    private static void Clothes(Painter p, Look l, Color shirt, Color trim, Color skin, int set)
    {
        // The neck with the chin's shadow, then the shoulders, shaded toward the sides.
        p.RoundedRect(Centre.X - 15, 118, 30, 34, 10, Scale(skin, 0.86f));
        // The body is an ellipse centred at y 218, below the canvas. Its top is at 218 - 66 = 152,
        // so just the curve of the shoulders shows.
        var body = new Vector2(Centre.X, Size + 26);
        // The shirt's brightness falls from 1.04 on the centre line to 0.82 at 84 pixels to either
        // side.
        p.FillDistance(0, 120, Size, Size, q => Painter.EllipseDistance(q - body, 84, 66),
            q => Scale(shirt, 1.04f - 0.22f * MathF.Abs(q.X - Centre.X) / 84f));
        if (set == 0)
        {
            // A kurta: a round neckline with an embroidered border and a buttoned placket.
            p.FillDistance(Centre.X - 26, 130, Centre.X + 26, 160, q => MathF.Abs(Painter.EllipseDistance(q - new Vector2(Centre.X, 142), 22, 13)) - 2.5f, trim);
            // Covers the shirt inside the neckline with skin, so it has to follow the border; the
            // placket and its buttons then go over both.
            p.Ellipse(new Vector2(Centre.X, 140), 18, 10, Scale(skin, 0.86f));
            p.RoundedRect(Centre.X - 4, 152, 8, 40, 3, trim);
            for (int k = 0; k < 3; k++) p.Circle(new Vector2(Centre.X, 160 + k * 11), 2.6f, Scale(shirt, 0.6f));
        }
        else
        {
            // A kameez: a band collar opening in a V, with a trim down the front.
            p.Polygon([new(Centre.X - 20, 136), new(Centre.X + 20, 136), new(Centre.X + 10, 166), new(Centre.X - 10, 166)], Scale(shirt, 0.82f));
            // Skin goes over the darker collar to cut the V, and the trim lines then cover its
            // slanted edges.
            p.Polygon([new(Centre.X - 12, 136), new(Centre.X + 12, 136), new(Centre.X, 158)], Scale(skin, 0.86f));
            p.Line(new(Centre.X - 21, 136), new(Centre.X - 4, 162), 3.5f, trim);
            p.Line(new(Centre.X + 21, 136), new(Centre.X + 4, 162), 3.5f, trim);
            p.Line(new(Centre.X, 160), new(Centre.X, 192), 3, trim);
        }
        if (l.Head == Head.Dupatta)
        {
            // The dupatta falls over one shoulder.
            var c = Hex(l.HeadCloth);
            // Drawn last so that it lies over the kurta: it starts at x 48 to 74 by the left
            // shoulder and crosses to x 86 to 130 at the bottom edge, with a gold border along its
            // right side.
            p.Polygon([new(Centre.X - 48, 124), new(Centre.X - 22, 126), new(Centre.X + 34, 192), new(Centre.X - 10, 192)], c);
            p.Line(new(Centre.X - 22, 126), new(Centre.X + 34, 192), 4, Hex(0xFFD54F));
        }
    }

    /// <summary>
    /// Paints the hair or cloth that shows around and below the face. Styles without a case have
    /// nothing there, and their whole shape comes from HeadTop.
    /// </summary>
    private static void BackOfHead(Painter p, Look l, Vector2 face, float rx, float ry, Color hair, Color cloth)
    {
        switch (l.Head)
        {
            case Head.Braid:
                p.Ellipse(new Vector2(face.X, face.Y + 6), rx + 10, ry + 8, hair);
                // Links are 14 pixels apart with a radius of 9, so neighbours overlap by 4; the
                // alternating shade keeps them readable as a plait.
                for (int k = 0; k < 5; k++) p.Ellipse(new Vector2(face.X + rx + 4, face.Y + 30 + k * 14), 9, 9, Scale(hair, k % 2 == 0 ? 1f : 0.8f));
                p.Circle(new Vector2(face.X + rx + 4, face.Y + 102), 5, Hex(0xFF4081));
                break;
            case Head.LongHair:
                p.FillDistance(face.X - rx - 20, face.Y - ry, face.X + rx + 20, Size,
                    q => Painter.RoundedBoxDistance(q - new Vector2(face.X, face.Y + 30), new(rx + 12, ry + 28), 30), hair);
                break;
            case Head.Scarf:
                // Larger than the face and shifted down 24 pixels, so the cloth also spreads
                // behind the neck.
                p.Ellipse(new Vector2(face.X, face.Y + 24), rx + 18, ry + 32, cloth);
                break;
            case Head.Dupatta:
                p.Ellipse(new Vector2(face.X, face.Y + 4), rx + 14, ry + 14, cloth);
                break;
        }
    }

    /// <summary>
    /// Paints the hairline, hat or cloth over the finished face. Most shapes are an ellipse cut by
    /// a line: the larger of two signed distances is negative just where both are, so MathF.Max
    /// keeps the overlap of two shapes.
    /// </summary>
    private static void HeadTop(Painter p, Look l, Vector2 face, float rx, float ry, Color hair, Color cloth)
    {
        float top = face.Y - ry;
        var sheen = Lighten(hair, 0.28f);
        switch (l.Head)
        {
            case Head.SidePart:
            case Head.GreyHair:
            {
                // A fringe swept to one side from a parting, and short sideburns by the ears.
                float Hairline(float x)
                {
                    // Here u runs from -1 to 1 across the face. On a round face the fringe ends at
                    // y 68 in the middle, and beyond 0.82 of the half width the limit drops to y
                    // 88, which leaves the sideburns.
                    float u = (x - face.X) / rx;
                    if (MathF.Abs(u) > 0.82f) return face.Y - 2;
                    return face.Y - ry * 0.5f + 10 * u + 4 * MathF.Sin(u * 9f);
                }
                p.FillDistance(face.X - rx - 6, top - 10, face.X + rx + 6, face.Y,
                    q => MathF.Max(Painter.EllipseDistance(q - new Vector2(face.X, face.Y - ry * 0.42f), rx + 5, ry * 0.74f), q.Y - Hairline(q.X)),
                    q => Scale(hair, 1.1f - 0.25f * (q.Y - top) / ry));
                p.Line(new Vector2(face.X - rx * 0.35f, top + 2), new Vector2(face.X - rx * 0.45f, top + 16), 2.5f, Scale(hair, 0.6f));
                // Angles grow from the right through the bottom, because y points down, so 1.5 pi
                // is straight up. This arc runs from 1.2 pi to 1.62 pi, which puts the shine
                // mostly on the upper left, the side the face is lit from.
                p.Arc(new Vector2(face.X + 6, face.Y - ry * 0.5f), rx * 0.62f, 3, MathF.PI * 1.2f, MathF.PI * 0.42f, sheen);
                break;
            }
            case Head.Spiky:
                for (int k = 0; k < 7; k++)
                {
                    // Seven spikes step by a third of the radius, from the left edge (k = 0)
                    // through the centre (k = 3) to the right edge (k = 6). Tips alternate between
                    // 10 and 4 pixels above the crown, and the ellipse afterwards joins their
                    // bases.
                    float x = face.X - rx + k * rx / 3;
                    p.Polygon([new(x - 11, top + 22), new(x + 4, top - 10 + (k % 2) * 6), new(x + 13, top + 22)], hair);
                }
                p.Ellipse(new Vector2(face.X, top + 20), rx + 2, 16, hair);
                break;
            case Head.Braid:
            case Head.LongHair:
                // The same cut ellipse as the side parting, but with a level hairline at 0.42 of
                // the face's height radius above its centre.
                p.FillDistance(face.X - rx - 6, top - 10, face.X + rx + 6, face.Y,
                    q => MathF.Max(Painter.EllipseDistance(q - new Vector2(face.X, face.Y - ry * 0.4f), rx + 6, ry * 0.75f), q.Y - (face.Y - ry * 0.42f)), hair);
                p.Line(new Vector2(face.X - 6, top + 2), new Vector2(face.X - 2, top + 22), 2.5f, Scale(hair, 0.6f));
                p.Arc(new Vector2(face.X + 8, face.Y - ry * 0.45f), rx * 0.6f, 3, MathF.PI * 1.2f, MathF.PI * 0.4f, sheen);
                break;
            case Head.Bun:
                // The bun reaches from 25 pixels above the crown to 9 below it, so it overlaps the
                // hair painted next and no gap shows between them.
                p.Circle(new Vector2(face.X, top - 8), 17, hair);
                p.FillDistance(face.X - rx - 6, top - 10, face.X + rx + 6, face.Y,
                    q => MathF.Max(Painter.EllipseDistance(q - new Vector2(face.X, face.Y - ry * 0.42f), rx + 4, ry * 0.72f), q.Y - (face.Y - ry * 0.4f)), hair);
                p.Arc(new Vector2(face.X, top - 8), 11, 3, MathF.PI * 1.1f, MathF.PI * 0.5f, sheen);
                break;
            case Head.Curly:
                for (int k = 0; k < 11; k++)
                {
                    // Eleven curls run from 1.02 pi to 1.98 pi, an arch over the head from left to
                    // right. The ellipse after the loop fills the space beneath them.
                    float a = MathF.PI * (1.02f + k * 0.096f);
                    p.Circle(new Vector2(face.X + MathF.Cos(a) * (rx + 2), face.Y - ry * 0.3f + MathF.Sin(a) * ry * 0.78f), 13, hair);
                }
                p.Ellipse(new Vector2(face.X, top + 14), rx - 4, 16, hair);
                p.Arc(new Vector2(face.X - 8, top + 14), 14, 3, MathF.PI * 1.2f, MathF.PI * 0.5f, sheen.WithAlpha(150));
                break;
            case Head.Cap:
                p.FillDistance(face.X - rx - 4, top - 14, face.X + rx + 4, face.Y - ry * 0.3f,
                    q => MathF.Max(Painter.EllipseDistance(q - new Vector2(face.X, face.Y - ry * 0.45f), rx + 3, ry * 0.7f), q.Y - (face.Y - ry * 0.48f)),
                    q => Scale(cloth, 1.08f - 0.2f * (q.X - face.X + rx) / (2 * rx)));
                // The brim follows the crown because it hides the crown's straight lower edge. Its
                // shift to the right and slight tilt make the cap look turned.
                p.Ellipse(new Vector2(face.X + rx * 0.55f, face.Y - ry * 0.46f), rx * 0.8f, 7, Scale(cloth, 0.72f), -0.08f);
                p.Circle(new Vector2(face.X, top - 10), 5, Scale(cloth, 0.7f));
                p.Star(new Vector2(face.X - 8, top + 8), 8, 3.5f, 5, Color.White);
                break;
            case Head.Turban:
            {
                var dark = Scale(cloth, 0.78f);
                p.Ellipse(new Vector2(face.X, top + 4), rx + 10, 30, cloth);
                // Each fold is 3 pixels smaller and higher than the last, and its centre swings 6
                // pixels left or right, so the bands cross like wound cloth.
                for (int k = 0; k < 4; k++)
                    p.Arc(new Vector2(face.X + (k % 2 == 0 ? -6 : 6), top + 40 - k * 3), rx + 4 - k * 3, 2.6f, MathF.PI * 1.12f, MathF.PI * 0.76f, dark);
                p.Line(new Vector2(face.X - rx + 4, top + 28), new Vector2(face.X + rx - 4, top + 12), 4, Lighten(cloth, 0.25f));
                // The cloth colour doubles as a switch: a turban of exactly 0xF5F5F5 has no jewel.
                // Changing that colour in Looks would make the jewel appear.
                if (l.HeadCloth != 0xF5F5F5) p.Circle(new Vector2(face.X, top + 10), 6, Hex(0xFFD54F));
                break;
            }
            case Head.Topi:
            {
                // This cap has a fixed white and does not use the cloth colour, so a HeadCloth in
                // its table entry would have no effect.
                var white = Hex(0xF7F9F9);
                p.FillDistance(face.X - rx, top - 12, face.X + rx, top + 22,
                    q => Painter.RoundedBoxDistance(q - new Vector2(face.X, top + 4), new(rx - 2, 15), 8), white);
                for (int k = 0; k < 7; k++) p.Circle(new Vector2(face.X - rx + 10 + k * (rx - 5) / 3f, top + 4), 2.4f, Hex(0x00A86B));
                p.Line(new Vector2(face.X - rx + 4, top + 16), new Vector2(face.X + rx - 4, top + 16), 2, Hex(0xCFD8DC));
                break;
            }
            case Head.Scarf:
                // Negating the inner ellipse's distance subtracts it from the outer one, which
                // leaves an opening for the face. The box ends 10 pixels below the face centre;
                // lower down, the cloth beside the face is what BackOfHead painted.
                p.FillDistance(face.X - rx - 14, top - 14, face.X + rx + 14, face.Y + 10,
                    q => MathF.Max(Painter.EllipseDistance(q - new Vector2(face.X, face.Y - 4), rx + 12, ry + 14), -Painter.EllipseDistance(q - new Vector2(face.X, face.Y + 6), rx - 2, ry - 2)),
                    q => Scale(cloth, 1.05f - 0.2f * (q.Y - top) / (2 * ry)));
                p.Arc(new Vector2(face.X, face.Y + 6), rx + 2, 3, MathF.PI * 1.05f, MathF.PI * 0.9f, Lighten(cloth, 0.35f));
                break;
            case Head.Dupatta:
                // Hair parted in the middle, peeking out from under the cloth.
                p.FillDistance(face.X - rx, top, face.X + rx, face.Y - ry * 0.2f,
                    q => MathF.Max(Painter.EllipseDistance(q - new Vector2(face.X, face.Y - ry * 0.45f), rx * 0.92f, ry * 0.5f), q.Y - (face.Y - ry * 0.42f + 0.3f * MathF.Abs(q.X - face.X))), hair);
                // The cloth must follow the hair. It stops 0.62 of the height radius above the
                // face centre and the hair at 0.42, so on an oval face a strip from about y 61 to
                // 70 stays visible at the parting.
                p.FillDistance(face.X - rx - 10, top - 12, face.X + rx + 10, face.Y - 10,
                    q => MathF.Max(Painter.EllipseDistance(q - new Vector2(face.X, face.Y - ry * 0.35f), rx + 10, ry * 0.82f), q.Y - (face.Y - ry * 0.62f)), cloth);
                p.Line(new Vector2(face.X - rx - 4, face.Y - ry * 0.62f), new Vector2(face.X + rx + 4, face.Y - ry * 0.62f), 3.5f, Hex(0xFFD54F));
                break;
        }
    }

    /// <summary>
    /// Paints the beard first and the moustache over it; a bearded face gets both, since the second
    /// test accepts anything but None.
    /// </summary>
    private static void FacialHair(Painter p, Facial facial, Vector2 face, float rx, float ry, Color hair, Color skin)
    {
        if (facial == Facial.Beard)
        {
            // Along the jaw from ear to ear below the cheeks, with bare skin round the lips.
            var beard = Lighten(hair, 0.12f);
            // Keeps the part of a slightly enlarged face ellipse that lies below a line. The line
            // is at face.Y + 12 in the middle and rises by 0.12 per pixel sideways, so the beard
            // climbs toward the ears.
            p.FillDistance(face.X - rx - 2, face.Y, face.X + rx + 2, face.Y + ry + 12,
                q => MathF.Max(Painter.EllipseDistance(q - new Vector2(face.X, face.Y + 4), rx + 2, ry + 6), (face.Y + 12 - 0.12f * MathF.Abs(q.X - face.X)) - q.Y),
                q => Scale(beard, 1.05f - 0.2f * (q.Y - face.Y) / ry));
            // Centred where Features later puts a bearded face's mouth; move one and the other has
            // to follow.
            p.Ellipse(new Vector2(face.X, face.Y + 28), 15, 8.5f, Scale(skin, 0.95f));
        }
        if (facial != Facial.None)
        {
            var y = face.Y + 20;
            p.Polygon([new(face.X - 17, y + 4), new(face.X - 6, y - 3), new(face.X, y), new(face.X + 6, y - 3), new(face.X + 17, y + 4), new(face.X, y + 3)], Scale(hair, 0.9f));
        }
    }

    /// <summary>
    /// Paints brows, eyes, nose, mouth and extras at fixed pixel offsets from the face centre, so
    /// they keep their size and spacing on all three face shapes.
    /// </summary>
    private static void Features(Painter p, Look l, Vector2 face, Color skin, Color hair)
    {
        var shade = Scale(skin, 0.72f);
        // True for a moustache alone as well: either kind lowers the mouth by 4 pixels, clear of
        // the moustache, and leaves out the blush.
        bool beard = l.Facial != Facial.None;
        foreach (float side in new[] { -1f, 1f })
        {
            var e = new Vector2(face.X + side * 15, face.Y + 2);
            // Brows: thick and level for some, finer and arched for others.
            float lift = l.Eyes == Eyes.Almond ? 2 : 0;
            // The arc spans 1.2 pi to 1.8 pi, evenly about the top. Since y points down, a lift of
            // 2 sets the brow lower, closer to the flatter almond eye.
            p.Arc(new Vector2(e.X, e.Y - 4 + lift), 10, l.Face == Face.Long ? 3.6f : 2.8f, MathF.PI * 1.2f, MathF.PI * 0.6f, Scale(hair, 0.9f));
            switch (l.Eyes)
            {
                case Eyes.Happy:
                    // A happy eye is a single upward curve, with no white or iris.
                    p.Arc(new Vector2(e.X, e.Y + 4), 6.5f, 2.8f, MathF.PI * 1.15f, MathF.PI * 0.7f, Ink);
                    break;
                case Eyes.Almond:
                    p.Ellipse(e, 7.5f, 4.6f, Color.White);
                    p.Circle(e + new Vector2(side * 0.5f, 0.3f), 3.6f, Hex(0x4E342E));
                    p.Circle(e + new Vector2(side * 0.5f, 0.3f), 1.8f, Ink);
                    p.Arc(e, 7.5f, 1.6f, MathF.PI * 1.05f, MathF.PI * 0.9f, Ink);
                    // The glint has the same offset in both eyes rather than a mirrored one,
                    // because the light comes from the upper left.
                    p.Circle(e + new Vector2(-1.5f, -1.5f), 1.2f, Color.White);
                    break;
                default:
                    p.Ellipse(e, 6.5f, 6.5f, Color.White);
                    p.Circle(e + new Vector2(0, 0.5f), 4.2f, Hex(0x3E2723));
                    p.Circle(e + new Vector2(0, 0.5f), 2.2f, Ink);
                    p.Circle(e + new Vector2(-1.6f, -1.6f), 1.4f, Color.White);
                    break;
            }
        }
        // Nose: a soft shadow on one side and a small curve under it.
        p.Line(new Vector2(face.X + 2, face.Y + 6), new Vector2(face.X - 2, face.Y + 15), 2.4f, shade);
        p.Arc(new Vector2(face.X, face.Y + 13), 4.5f, 2f, MathF.PI * 0.15f, MathF.PI * 0.7f, shade);

        var mouth = new Vector2(face.X, face.Y + (beard ? 28 : 24));
        switch (l.Mouth)
        {
            case Mouth.Grin:
                // The second distance cuts away everything above the mouth line, leaving the lower
                // half of the ellipse as an open mouth. The teeth use a smaller ellipse that stops
                // 4 pixels below the line, so lip colour remains under them.
                p.FillDistance(mouth.X - 13, mouth.Y - 3, mouth.X + 13, mouth.Y + 10,
                    q => MathF.Max(Painter.EllipseDistance(q - mouth, 12, 9), mouth.Y - q.Y), Lip);
                p.FillDistance(mouth.X - 11, mouth.Y - 1, mouth.X + 11, mouth.Y + 5,
                    q => MathF.Max(Painter.EllipseDistance(q - mouth, 10.5f, 8), q.Y - mouth.Y - 4), Color.White);
                break;
            case Mouth.Laugh:
                p.FillDistance(mouth.X - 14, mouth.Y - 3, mouth.X + 14, mouth.Y + 13,
                    q => MathF.Max(Painter.EllipseDistance(q - mouth, 13, 12), mouth.Y - q.Y), Hex(0x6D1B1B));
                // Tongue and teeth go over the dark opening, the tongue low and the teeth flush
                // with the upper edge.
                p.Ellipse(new Vector2(mouth.X, mouth.Y + 8), 7, 4, Hex(0xE57373));
                p.RoundedRect(mouth.X - 10, mouth.Y, 20, 4, 2, Color.White);
                break;
            default:
                // The arc's centre is 6 pixels above the mouth point and its radius is 11, so the
                // smile dips to 5 pixels below that point.
                p.Arc(new Vector2(mouth.X, mouth.Y - 6), 11, 3, MathF.PI * 0.2f, MathF.PI * 0.6f, Lip);
                break;
        }
        if (!beard)
            foreach (float side in new[] { -1f, 1f }) p.Circle(new Vector2(face.X + side * 25, face.Y + 16), 7, Blush);
        switch (l.Extra)
        {
            case Extra.Bindi: p.Circle(new Vector2(face.X, face.Y - 12), 3.2f, Hex(0xD50000)); break;
            case Extra.Freckles:
                foreach (var (dx, dy) in new[] { (-22f, 12f), (-17f, 15f), (-25f, 17f), (22f, 12f), (17f, 15f), (25f, 17f) })
                    p.Circle(new Vector2(face.X + dx, face.Y + dy), 1.5f, shade);
                break;
        }
        if (l.Glasses)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The rims share the eyes' centres, 15 pixels to each side and 2 down, so moving
                // the eyes means moving these too. The lens tint is faint enough to leave the eyes
                // visible.
                p.Ring(new Vector2(face.X + side * 15, face.Y + 2), 11, 2.6f, Ink);
                p.Circle(new Vector2(face.X + side * 15, face.Y + 2), 10, new Color(255, 255, 255, 28));
            }
            // The rims' inner edges lie about 4 pixels from the middle, so a bridge of radius 5
            // meets both.
            p.Arc(new Vector2(face.X, face.Y + 4), 5, 2.4f, MathF.PI * 1.2f, MathF.PI * 0.6f, Ink);
        }
    }

    /// <summary>A face lit from the upper left: lighter there, a little darker toward the jaw and the far cheek.</summary>
    private static void Shaded(Painter p, Vector2 c, float rx, float ry, Color skin)
    {
        var light = c + new Vector2(-rx * 0.35f, -ry * 0.4f);
        // Brightness is 1.08 at the light point and falls evenly to 0.90 at 1.8 times the half
        // width, 73.8 pixels on a round face. The clamp holds it there beyond that.
        p.FillDistance(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry, q => Painter.EllipseDistance(q - c, rx, ry),
            q => Scale(skin, 1.08f - 0.18f * Math.Clamp(Vector2.Distance(q, light) / (rx * 1.8f), 0, 1)));
    }

    /// <summary>
    /// Moves each channel the fraction t toward 255 and drops the decimals: 27 with 0.28 becomes
    /// 90. A t between 0 and 1 keeps the result within a byte, and alpha is unchanged.
    /// </summary>
    private static Color Lighten(Color c, float t) => new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);

    /// <summary>
    /// Puts the source's alpha back after scaling, so shading changes brightness without changing
    /// opacity.
    /// </summary>
    private static Color Scale(Color c, float f) => c.Scale(f).WithAlpha(c.A);
}
