using System.Numerics;
using System.Runtime.CompilerServices;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Game.Art;

/// <summary>
/// Paints a kite's sail texture in the kite's own units (the same x/y the sail mesh is authored in), so a
/// motif drawn at (0, 1) lands at that spot on the cloth. Every motif is a signed distance in kite units,
/// which the painter turns into an anti-aliased edge.
/// </summary>
internal sealed class KiteCanvas
{
    public const int Size = 256;
    /// <summary>Top-left block kept plain white: the sticks and ornaments map their uvs here.</summary>
    public const int WhiteBlock = 16;
    public static readonly Vector2 WhiteUv = new(WhiteBlock * 0.5f / Size, WhiteBlock * 0.5f / Size);

    public readonly Painter P;
    private const float PixelsPerUnit = Size / KiteShape.TexWidth;

    public KiteCanvas(string name) => P = Painter.Create(name, Size, Size);

    public static Vector2 ToPixels(Vector2 k) =>
        new((k.X - KiteShape.TexLeft) / KiteShape.TexWidth * Size, (KiteShape.TexTop - k.Y) / KiteShape.TexHeight * Size);

    public static Vector2 ToKite(Vector2 px) =>
        new(px.X / Size * KiteShape.TexWidth + KiteShape.TexLeft, KiteShape.TexTop - px.Y / Size * KiteShape.TexHeight);

    public KiteCanvas Fill(Color c) { P.Fill(c); return this; }

    /// <summary>Any region given as a signed distance in kite units (negative inside).</summary>
    public KiteCanvas Region(Func<Vector2, float> sdf, Color c) => Region(sdf, c, Cloth.Value.All);

    public KiteCanvas Region(Func<Vector2, float> sdf, Func<Vector2, Color> c)
    {
        var px = Cloth.Value.All;
        for (int n = 0; n < px.Length; n++)
        {
            ref readonly var cell = ref px[n];
            float cov = 0.5f - sdf(cell.Kite) * PixelsPerUnit;
            if (cov > 0f) P.Blend(cell.X, cell.Y, c(cell.Kite), cov);
        }
        return this;
    }

    /// <summary>A region known to lie within <paramref name="radius"/> of <paramref name="at"/>: only that square is visited.</summary>
    public KiteCanvas RegionNear(Vector2 at, float radius, Func<Vector2, float> sdf, Color c)
    {
        var lo = ToPixels(at + new Vector2(-radius, radius));
        var hi = ToPixels(at + new Vector2(radius, -radius));
        P.FillDistance(lo.X, lo.Y, hi.X, hi.Y, px => sdf(ToKite(px)) * PixelsPerUnit, c);
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private KiteCanvas Region(Func<Vector2, float> sdf, Color c, ReadOnlySpan<ClothPixel> px)
    {
        for (int n = 0; n < px.Length; n++)
        {
            ref readonly var cell = ref px[n];
            float cov = 0.5f - sdf(cell.Kite) * PixelsPerUnit;
            if (cov > 0f) P.Blend(cell.X, cell.Y, c, cov);
        }
        return this;
    }

    private readonly record struct ClothPixel(short X, short Y, Vector2 Kite, float Edge, float Norm);

    /// <summary>A region that depends only on the diamond norm (0 at the centre, 1 on the outline): rings and inner diamonds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private KiteCanvas RegionByNorm(Func<float, float> sdf, Color c)
    {
        var px = Cloth.Value.All;
        for (int n = 0; n < px.Length; n++)
        {
            ref readonly var cell = ref px[n];
            float cov = 0.5f - sdf(cell.Norm) * PixelsPerUnit;
            if (cov > 0f) P.Blend(cell.X, cell.Y, c, cov);
        }
        return this;
    }

    /// <summary>
    /// The pixels that end up on the cloth (sail and flap, with a margin for filtering). Full-size motifs are
    /// painted only here: the rest of the texture is never seen, and skipping it halves the work. The same
    /// pixels sorted by distance from the edge let trims visit only the band they can touch, and the rows
    /// below the sail's tip serve the flap.
    /// </summary>
    private sealed class ClothPixels
    {
        public ClothPixel[] All = [], ByEdge = [], Flap = [];
    }

    private static readonly Lazy<ClothPixels> Cloth = new(() =>
    {
        var list = new List<ClothPixel>(Size * Size / 2);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var k = ToKite(new Vector2(x + 0.5f, y + 0.5f));
                float edge = KiteShape.EdgeDistance(k);
                bool sail = edge > -0.3f;
                bool flap = k.Y < KiteShape.TipY + 0.8f && MathF.Abs(k.X) < KiteShape.FlapHalfWidth + 0.3f;
                if (sail || flap) list.Add(new ClothPixel((short)x, (short)y, k, edge, KiteShape.EdgeNorm(k)));
            }
        var all = list.ToArray();
        return new ClothPixels
        {
            All = all,
            ByEdge = [.. all.OrderBy(p => p.Edge)],
            Flap = [.. all.Where(p => p.Kite.Y < KiteShape.TipY + 0.4f)],
        };
    });

    /// <summary>The cloth pixels no further than <paramref name="distance"/> in from the edge.</summary>
    private static ReadOnlySpan<ClothPixel> NearEdge(float distance)
    {
        var byEdge = Cloth.Value.ByEdge;
        int lo = 0, hi = byEdge.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (byEdge[mid].Edge <= distance) lo = mid + 1; else hi = mid;
        }
        return byEdge.AsSpan(0, lo);
    }

    // ---- repeating backgrounds ----

    private static float Band(float t, float period, float duty) => (MathF.Abs(t - MathF.Floor(t) - 0.5f) - duty * 0.5f) * period;

    public KiteCanvas Stripes(Color c, float angleDeg, float period, float duty = 0.5f, float phase = 0f)
    {
        float a = angleDeg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return Region(p => Band(Vector2.Dot(p, dir) / period + phase, period, duty), c);
    }

    public KiteCanvas Chevrons(Color c, float period, float duty = 0.5f, float slope = 0.8f, float phase = 0f) =>
        Region(p => Band((p.Y + MathF.Abs(p.X) * slope) / period + phase, period, duty) / MathF.Sqrt(1 + slope * slope), c);

    public KiteCanvas Waves(Color c, float period, float amplitude, float frequency, float duty = 0.45f) =>
        Region(p => Band((p.Y + amplitude * MathF.Sin(p.X * frequency)) / period, period, duty) * 0.8f, c);

    /// <summary>Diamond rings following the sail's outline, counted from the edge inward.</summary>
    public KiteCanvas Concentric(Color c, int rings, float duty = 0.5f, float phase = 0f) =>
        RegionByNorm(norm => Band(norm * rings + phase, 3.6f / rings, duty), c);

    public KiteCanvas Rays(Color c, Vector2 center, int count, float duty = 0.5f, float twist = 0f) =>
        Region(p =>
        {
            var d = p - center;
            float r = d.Length();
            float t = (MathF.Atan2(d.Y, d.X) + r * twist) / MathF.Tau * count;
            return Band(t, MathF.Tau / count * Math.Max(r, 0.05f), duty);
        }, c);

    public KiteCanvas Chequer(Color c, float cell, bool diagonal = true)
    {
        return Region(p =>
        {
            float u = diagonal ? (p.X + p.Y) * 0.7071f : p.X, v = diagonal ? (p.X - p.Y) * 0.7071f : p.Y;
            u /= cell; v /= cell;
            float fu = u - MathF.Floor(u), fv = v - MathF.Floor(v);
            float du = MathF.Min(fu, 1 - fu), dv = MathF.Min(fv, 1 - fv);
            bool odd = (((int)MathF.Floor(u) + (int)MathF.Floor(v)) & 1) == 1;
            float d = MathF.Min(du, dv) * cell;
            return odd ? -d : d;
        }, c);
    }

    public KiteCanvas Dots(Color c, float period, float radius, float phase = 0f) =>
        Region(p =>
        {
            float row = MathF.Floor(p.Y / period + phase);
            float shift = (((int)row & 1) == 0) ? 0f : 0.5f;
            float cx = (MathF.Round(p.X / period - shift) + shift) * period;
            float cy = (row + 0.5f - phase) * period;
            return Vector2.Distance(p, new Vector2(cx, cy)) - radius;
        }, c);

    // ---- large divisions ----

    /// <summary>The side of a line through <paramref name="through"/> at the given angle.</summary>
    public KiteCanvas Half(Color c, float angleDeg, Vector2 through = default)
    {
        float a = angleDeg * MathF.PI / 180f;
        var n = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        return Region(p => -Vector2.Dot(p - through, n), c);
    }

    /// <summary>Opposite quarters split by the spine and the wing line.</summary>
    public KiteCanvas Quarters(Color c) =>
        Region(p =>
        {
            float dx = p.X, dy = p.Y - KiteShape.WingY;
            float d = MathF.Min(MathF.Abs(dx), MathF.Abs(dy));
            return dx * dy > 0 ? -d : d;
        }, c);

    public KiteCanvas Band(Color c, float angleDeg, float width, Vector2 through = default)
    {
        float a = angleDeg * MathF.PI / 180f;
        var n = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        return Region(p => MathF.Abs(Vector2.Dot(p - through, n)) - width / 2, c);
    }

    /// <summary>Coloured patches in the nose, the two wing tips and the bottom, as on classic fighters.</summary>
    public KiteCanvas CornerPatches(Color c, bool nose = true, bool wings = true, bool bottom = true, float size = 1f)
    {
        return Region(p =>
        {
            float d = float.MaxValue;
            if (nose) d = MathF.Min(d, (KiteShape.NoseY - 1.6f * size) - p.Y);
            if (wings) d = MathF.Min(d, (KiteShape.HalfWidth - 1.3f * size) - MathF.Abs(p.X));
            if (bottom) d = MathF.Min(d, p.Y - (KiteShape.TipY + 1.9f * size));
            return d;
        }, c);
    }

    /// <summary>A smaller diamond of the sail's own shape, <paramref name="scale"/> of its size.</summary>
    public KiteCanvas InnerDiamond(Color c, float scale, float ring = 0f)
    {
        return RegionByNorm(norm =>
        {
            float d = (norm - scale) * 3.2f;
            return ring > 0 ? MathF.Abs(d) - ring : d;
        }, c);
    }

    /// <summary>A trim running round the edge of the sail, <paramref name="inset"/> in from it.</summary>
    public KiteCanvas Border(Color c, float width, float inset = 0f) =>
        Region(p => MathF.Abs(KiteShape.EdgeDistance(p) - inset - width / 2) - width / 2, c, NearEdge(inset + width + 0.1f));

    // ---- emblems ----

    public KiteCanvas Circle(Color c, Vector2 at, float r) { P.Circle(ToPixels(at), r * PixelsPerUnit, c); return this; }

    public KiteCanvas RingAt(Color c, Vector2 at, float r, float width) { P.Ring(ToPixels(at), r * PixelsPerUnit, width * PixelsPerUnit, c); return this; }

    public KiteCanvas Star(Color c, Vector2 at, float outer, int points = 5, float innerRatio = 0.45f)
    {
        P.Star(ToPixels(at), outer * PixelsPerUnit, outer * innerRatio * PixelsPerUnit, points, c);
        return this;
    }

    public KiteCanvas Crescent(Color c, Vector2 at, float r, float bite = 0.35f)
    {
        var cut = at + new Vector2(r * bite, r * 0.12f);
        return RegionNear(at, r + 0.1f, p => MathF.Max(Vector2.Distance(p, at) - r, -(Vector2.Distance(p, cut) - r * 0.85f)), c);
    }

    public KiteCanvas Eyes(Color white, Color iris, Color pupil, float y = 1.3f, float spacing = 1.55f, float size = 1f)
    {
        foreach (float sx in new[] { -1f, 1f })
        {
            var at = new Vector2(sx * spacing, y);
            // Almond outline: the overlap of two big circles.
            float w = 1.05f * size, h = 0.62f * size;
            float rr = (w * w + h * h) / (2 * h);
            var up = at + new Vector2(0, h - rr);
            var dn = at - new Vector2(0, h - rr);
            RegionNear(at, w + 0.3f, p => MathF.Max(Vector2.Distance(p, up) - rr, Vector2.Distance(p, dn) - rr) - 0.12f * size, pupil);
            RegionNear(at, w + 0.3f, p => MathF.Max(Vector2.Distance(p, up) - rr, Vector2.Distance(p, dn) - rr), white);
            Circle(iris, at + new Vector2(sx * 0.08f * size, -0.02f), 0.44f * size);
            Circle(pupil, at + new Vector2(sx * 0.1f * size, -0.02f), 0.22f * size);
            Circle(white, at + new Vector2(sx * 0.1f * size - 0.12f * size, 0.14f * size), 0.08f * size);
        }
        return this;
    }

    public KiteCanvas Sun(Color disc, Color rays, Vector2 at, float r, int count = 12)
    {
        RegionNear(at, r * 1.8f, p =>
        {
            var d = p - at;
            float len = d.Length();
            float a = MathF.Atan2(d.Y, d.X) / MathF.Tau * count;
            float f = MathF.Abs(a - MathF.Floor(a) - 0.5f) * 2f; // 0 at a ray's centre line
            float reach = r * (1.75f - 0.75f * f);
            return len - reach;
        }, rays);
        return Circle(disc, at, r);
    }

    public KiteCanvas Heart(Color c, Vector2 at, float size)
    {
        var pts = new Vector2[48];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)pts.Length * MathF.Tau;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = ToPixels(at + new Vector2(x, y) * (size / 17f));
        }
        P.Polygon(pts, c);
        return this;
    }

    public KiteCanvas Rosette(Color petal, Color centre, Vector2 at, float size, int petals = 8)
    {
        for (int i = 0; i < petals; i++)
        {
            float a = i * MathF.Tau / petals;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var c = ToPixels(at + dir * size * 0.55f);
            // Screen y runs down, so the angle flips sign in pixel space.
            P.Ellipse(c, size * 0.5f * PixelsPerUnit, size * 0.22f * PixelsPerUnit, petal, -a);
        }
        return Circle(centre, at, size * 0.3f);
    }

    /// <summary>The small flap hanging under the bottom tip: a colour and a cross stripe.</summary>
    public KiteCanvas Flap(Color c, Color stripe)
    {
        var flap = Cloth.Value.Flap;
        Region(p => p.Y - (KiteShape.TipY + 0.15f), c, flap);
        return Region(p => MathF.Abs(p.Y - (KiteShape.FlapBottomY + 0.35f)) - 0.13f, stripe, flap);
    }

    /// <summary>Soft cloth shading and grain, then the white uv block for the sticks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture Finish(int seed)
    {
        // Shading and grain only where the cloth is; the rest of the texture is never seen.
        var rgba = P.Target.Rgba;
        var shade = Shade.Value;
        foreach (ref readonly var cell in Cloth.Value.All.AsSpan())
        {
            int n = cell.Y * Size + cell.X, i = n * 4;
            float f = shade[n] + (Painter.Hash(cell.X, cell.Y, seed) - 0.5f) * 0.035f;
            rgba[i] = Scale(rgba[i], f); rgba[i + 1] = Scale(rgba[i + 1], f); rgba[i + 2] = Scale(rgba[i + 2], f);
        }
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++) P.Target[x, y] = Color.White;
        return P.Target;
    }

    /// <summary>Cloth shading shared by every pattern: a touch darker toward the edges and the bottom.</summary>
    private static readonly Lazy<float[]> Shade = new(() =>
    {
        var f = new float[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var k = ToKite(new Vector2(x + 0.5f, y + 0.5f));
                float edge = Math.Clamp(KiteShape.EdgeDistance(k) / 1.2f, 0f, 1f);
                f[y * Size + x] = 0.9f + 0.1f * MathF.Sqrt(edge) + (k.Y - KiteShape.WingY) * 0.008f;
            }
        return f;
    });

    private static byte Scale(byte v, float f) => (byte)Math.Clamp((int)(v * f + 0.5f), 0, 255);
}

/// <summary>The outline of the fighter kite's sail, shared by the mesh and its textures.</summary>
internal static class KiteShape
{
    public const float NoseY = 4.6f;
    public const float WingY = 1.0f;
    public const float TipY = -4.3f;
    public const float HalfWidth = 4.6f;
    public const float FlapBottomY = -5.0f;
    public const float FlapHalfWidth = 0.85f;

    // The texture spans the sail and its flap.
    public const float TexLeft = -HalfWidth;
    public const float TexTop = NoseY;
    public const float TexWidth = HalfWidth * 2;
    public const float TexHeight = NoseY - FlapBottomY;

    /// <summary>
    /// How much a straight-edged diamond is widened at height y: the upper edges bulge out a little along the
    /// bow and the lower edges draw in, which gives the sail its fighter-kite look.
    /// </summary>
    public static float WidthFactor(float y)
    {
        // A parabola rather than a sine arch: the same curve to the eye, and this runs for every texture pixel.
        if (y >= WingY)
        {
            float t = Math.Clamp((y - WingY) / (NoseY - WingY), 0, 1);
            return 1f + 0.28f * t * (1 - t);
        }
        float u = Math.Clamp((WingY - y) / (WingY - TipY), 0, 1);
        return 1f - 0.36f * u * (1 - u);
    }

    /// <summary>0 at the centre line crossing, 1 on the outline, above 1 outside.</summary>
    public static float EdgeNorm(Vector2 p)
    {
        float x = MathF.Abs(p.X) / WidthFactor(p.Y) / HalfWidth;
        return p.Y >= WingY ? x + (p.Y - WingY) / (NoseY - WingY) : x + (WingY - p.Y) / (WingY - TipY);
    }

    /// <summary>Approximate distance (kite units) in from the outline; negative outside.</summary>
    public static float EdgeDistance(Vector2 p)
    {
        float gx = 1f / HalfWidth;
        float gy = 1f / (p.Y >= WingY ? NoseY - WingY : WingY - TipY);
        return (1f - EdgeNorm(p)) / MathF.Sqrt(gx * gx + gy * gy);
    }

    public static Vector2 Uv(float x, float y) => new((x - TexLeft) / TexWidth, (TexTop - y) / TexHeight);

    /// <summary>The sail's gentle bow: wing tips and tail bend back, away from the flyer.</summary>
    public static float BowZ(float x, float y)
    {
        float nx = x / HalfWidth;
        float ny = (y - 0.2f) / 4.6f;
        return 0.65f * nx * nx + 0.12f * ny * ny;
    }
}
