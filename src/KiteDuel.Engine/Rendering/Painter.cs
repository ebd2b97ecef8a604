using System.Numerics;
using System.Runtime.CompilerServices;

namespace KiteDuel.Engine.Rendering;

/// <summary>
/// Draws into a <see cref="Texture"/> with anti-aliased edges: every shape is a signed distance (negative
/// inside, in pixels) turned into coverage over a one-pixel band, then blended source-over. Coordinates are
/// in pixels with (0,0) at the top-left corner of the top-left pixel, so pixel centres sit at +0.5.
/// </summary>
public sealed class Painter
{
    public Texture Target { get; }
    public int Width => Target.Width;
    public int Height => Target.Height;

    /// <summary>Width of the soft edge in pixels; 1 is crisp anti-aliasing, larger values blur the edge.</summary>
    public float Softness { get; set; } = 1f;

    /// <summary>While set, shapes cut holes instead of painting: coverage removes alpha (cut-outs in icons).</summary>
    public bool Erasing { get; set; }

    public Painter(Texture target) => Target = target;

    /// <summary>A new texture and a painter over it.</summary>
    public static Painter Create(string name, int width, int height) => new(new Texture(name, width, height));

    public Painter Clear() { Array.Clear(Target.Rgba); return this; }

    /// <summary>Replaces every pixel (no blending).</summary>
    public Painter Fill(Color c)
    {
        var px = Target.Rgba;
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
        return this;
    }

    /// <summary>Blends a colour over one pixel with the given coverage (0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        if (coverage > 1f) coverage = 1f;
        float a = c.A * (1f / 255f) * coverage;
        if (a <= 0f) return;
        var px = Target.Rgba;
        int i = (y * Width + x) * 4;
        if (Erasing)
        {
            px[i + 3] = (byte)(px[i + 3] * (1f - a) + 0.5f);
            return;
        }
        if (a >= 0.999f)
        {
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
            return;
        }
        byte dstA = px[i + 3];
        float k = a;
        if (dstA != 255)
        {
            // Over a (partly) transparent pixel the colour leans toward the source by its share of the result.
            float da = dstA * (1f / 255f);
            float oa = a + da * (1 - a);
            k = a / oa;
            px[i + 3] = (byte)(oa * 255f + 0.5f);
        }
        px[i] = (byte)(px[i] + (c.R - px[i]) * k + 0.5f);
        px[i + 1] = (byte)(px[i + 1] + (c.G - px[i + 1]) * k + 0.5f);
        px[i + 2] = (byte)(px[i + 2] + (c.B - px[i + 2]) * k + 0.5f);
    }

    /// <summary>
    /// Fills a gradient between two points through any number of (position 0..1, colour) stops, replacing
    /// the pixels (or blending, when <paramref name="blend"/> is set).
    /// </summary>
    public Painter LinearGradient(Vector2 from, Vector2 to, ReadOnlySpan<(float At, Color Color)> stops, bool blend = false)
    {
        var d = to - from;
        float len2 = Math.Max(d.LengthSquared(), 1e-6f);
        var stopArr = stops.ToArray();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float t = Vector2.Dot(new Vector2(x + 0.5f, y + 0.5f) - from, d) / len2;
                var c = Sample(stopArr, t);
                if (blend) Blend(x, y, c); else Target[x, y] = c;
            }
        return this;
    }

    public Painter VerticalGradient(Color top, Color bottom) =>
        LinearGradient(Vector2.Zero, new Vector2(0, Height), [(0f, top), (1f, bottom)]);

    /// <summary>A radial gradient blended over the picture, from the centre out to <paramref name="radius"/>.</summary>
    public Painter RadialGradient(Vector2 center, float radius, ReadOnlySpan<(float At, Color Color)> stops)
    {
        var stopArr = stops.ToArray();
        int x0 = Math.Max(0, (int)(center.X - radius)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(center.X + radius));
        int y0 = Math.Max(0, (int)(center.Y - radius)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(center.Y + radius));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float t = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) / radius;
                if (t > 1f) continue;
                Blend(x, y, Sample(stopArr, t));
            }
        return this;
    }

    /// <summary>
    /// The core of every shape: blends <paramref name="color"/> wherever <paramref name="distance"/> (signed,
    /// pixels, negative inside) is below zero, with an anti-aliased edge, within the given pixel bounds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Painter FillDistance(float minX, float minY, float maxX, float maxY, Func<Vector2, float> distance, Color color)
    {
        float soft = Math.Max(Softness, 0.01f), inv = 1f / soft;
        int x0 = Math.Max(0, (int)MathF.Floor(minX - soft)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + soft));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - soft)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + soft));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cov = 0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)) * inv;
                if (cov > 0f) Blend(x, y, color, cov);
            }
        return this;
    }

    /// <summary>As above, with a colour chosen per pixel (for shaded or patterned shapes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Painter FillDistance(float minX, float minY, float maxX, float maxY, Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        float soft = Math.Max(Softness, 0.01f);
        int x0 = Math.Max(0, (int)MathF.Floor(minX - soft)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + soft));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - soft)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + soft));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = 0.5f - distance(p) / soft;
                if (cov <= 0f) continue;
                Blend(x, y, color(p), cov);
            }
        return this;
    }

    public Painter Circle(Vector2 c, float r, Color color) =>
        FillDistance(c.X - r, c.Y - r, c.X + r, c.Y + r, p => Vector2.Distance(p, c) - r, color);

    /// <summary>A circular outline of the given stroke width centred on radius <paramref name="r"/>.</summary>
    public Painter Ring(Vector2 c, float r, float width, Color color)
    {
        float o = r + width / 2;
        return FillDistance(c.X - o, c.Y - o, c.X + o, c.Y + o, p => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2, color);
    }

    /// <summary>
    /// Part of a circle's outline with round ends, from <paramref name="startAngle"/> sweeping
    /// <paramref name="sweep"/> radians; angles are measured in picture space, so positive turns clockwise on screen.
    /// </summary>
    public Painter Arc(Vector2 c, float r, float width, float startAngle, float sweep, Color color)
    {
        float o = r + width / 2, h = width / 2;
        if (sweep < 0) { startAngle += sweep; sweep = -sweep; }
        var a = c + new Vector2(MathF.Cos(startAngle), MathF.Sin(startAngle)) * r;
        var b = c + new Vector2(MathF.Cos(startAngle + sweep), MathF.Sin(startAngle + sweep)) * r;
        return FillDistance(c.X - o, c.Y - o, c.X + o, c.Y + o, p =>
        {
            var d = p - c;
            float ang = MathF.Atan2(d.Y, d.X) - startAngle;
            ang -= MathF.Floor(ang / MathF.Tau) * MathF.Tau;
            if (ang <= sweep) return MathF.Abs(d.Length() - r) - h;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - h;
        }, color);
    }

    /// <summary>An ellipse with radii (rx, ry) turned by <paramref name="angle"/> radians.</summary>
    public Painter Ellipse(Vector2 c, float rx, float ry, Color color, float angle = 0f)
    {
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle), r = Math.Max(rx, ry);
        return FillDistance(c.X - r, c.Y - r, c.X + r, c.Y + r, p =>
        {
            var d = p - c;
            var q = new Vector2(d.X * cs + d.Y * sn, -d.X * sn + d.Y * cs);
            return EllipseDistance(q, rx, ry);
        }, color);
    }

    /// <summary>A line segment of the given width with round ends.</summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Color color)
    {
        float h = width / 2;
        return FillDistance(MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h, MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h,
            p => SegmentDistance(p, a, b) - h, color);
    }

    /// <summary>Round-jointed line through several points.</summary>
    public Painter Polyline(ReadOnlySpan<Vector2> pts, float width, Color color)
    {
        if (pts.Length < 2) return this;
        var arr = pts.ToArray();
        float h = width / 2;
        Bounds(arr, out var min, out var max);
        return FillDistance(min.X - h, min.Y - h, max.X + h, max.Y + h, p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < arr.Length - 1; i++) d = MathF.Min(d, SegmentDistance(p, arr[i], arr[i + 1]));
            return d - h;
        }, color);
    }

    /// <summary>Any simple polygon (even-odd rule), given in either winding.</summary>
    public Painter Polygon(ReadOnlySpan<Vector2> pts, Color color) => PolygonCore(pts, color, null);

    public Painter Polygon(ReadOnlySpan<Vector2> pts, Func<Vector2, Color> color) => PolygonCore(pts, default, color);

    /// <summary>
    /// Scanline fill for the inside, distances only near the edges: each edge marks the pixels within the soft
    /// band around it, so a many-sided shape (a heart, a star) costs about its area, not area times sides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Painter PolygonCore(ReadOnlySpan<Vector2> pts, Color solid, Func<Vector2, Color>? color)
    {
        if (pts.Length < 3) return this;
        float soft = Math.Max(Softness, 0.01f), inv = 1f / soft, reach = soft * 0.5f + 0.75f;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - reach)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y - reach)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y + reach));
        if (x0 > x1 || y0 > y1) return this;
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        var near = new float[bw * bh];
        Array.Fill(near, float.MaxValue);
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j]; var b = pts[i];
            int ex0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach)), ex1 = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
            int ey0 = Math.Max(y0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach)), ey1 = Math.Min(y1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
            for (int y = ey0; y <= ey1; y++)
                for (int x = ex0; x <= ex1; x++)
                {
                    ref float n = ref near[(y - y0) * bw + x - x0];
                    n = MathF.Min(n, SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b));
                }
        }
        var crossings = new List<float>(8);
        for (int y = y0; y <= y1; y++)
        {
            float yc = y + 0.5f;
            crossings.Clear();
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j]; var b = pts[i];
                if ((b.Y > yc) != (a.Y > yc)) crossings.Add((a.X - b.X) * (yc - b.Y) / (a.Y - b.Y) + b.X);
            }
            crossings.Sort();
            int next = 0;
            bool inside = false;
            for (int x = x0; x <= x1; x++)
            {
                float xc = x + 0.5f;
                while (next < crossings.Count && crossings[next] < xc) { inside = !inside; next++; }
                float d = near[(y - y0) * bw + x - x0];
                float cov = inside ? 0.5f + d * inv : 0.5f - d * inv;
                if (cov <= 0f) continue;
                Blend(x, y, color == null ? solid : color(new Vector2(xc, yc)), cov);
            }
        }
        return this;
    }

    /// <summary>A rectangle with rounded corners; <paramref name="radius"/> 0 gives square corners.</summary>
    public Painter RoundedRect(float x, float y, float w, float h, float radius, Color color)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        radius = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        return FillDistance(x, y, x + w, y + h, p => RoundedBoxDistance(p - c, half, radius), color);
    }

    /// <summary>A regular star with <paramref name="points"/> tips; <paramref name="inner"/> is the notch radius.</summary>
    public Painter Star(Vector2 c, float outer, float inner, int points, Color color, float angle = -MathF.PI / 2)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = angle + i * MathF.PI / points, r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts, color);
    }

    /// <summary>
    /// Soft value noise laid over the picture: each pixel's colour is scaled by 1 ± <paramref name="amount"/>,
    /// with features about <paramref name="scale"/> pixels across. Alpha is kept. Tiles when the size divides
    /// evenly by the scale, so repeating textures stay seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Painter Noise(float amount, float scale, int seed, int octaves = 3)
    {
        var px = Target.Rgba;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float n = Fbm(x, y, scale, seed, octaves, Width, Height) * 2f - 1f;
                float f = 1f + n * amount;
                int i = (y * Width + x) * 4;
                px[i] = ClampByte(px[i] * f); px[i + 1] = ClampByte(px[i + 1] * f); px[i + 2] = ClampByte(px[i + 2] * f);
            }
        return this;
    }

    /// <summary>Fractal value noise in 0..1 at pixel (x, y), wrapping at (wrapW, wrapH) pixels when given.</summary>
    public static float Fbm(float x, float y, float scale, int seed, int octaves = 3, int wrapW = 0, int wrapH = 0)
    {
        float sum = 0, amp = 0.5f, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            float s = scale / (1 << o);
            int cellsX = wrapW > 0 ? Math.Max(1, (int)MathF.Round(wrapW / s)) : 0;
            int cellsY = wrapH > 0 ? Math.Max(1, (int)MathF.Round(wrapH / s)) : 0;
            float fx = wrapW > 0 ? x / wrapW * cellsX : x / s;
            float fy = wrapH > 0 ? y / wrapH * cellsY : y / s;
            sum += ValueNoise(fx, fy, seed + o * 1013, cellsX, cellsY) * amp;
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>Multiplies every pixel's alpha by a function of its position (0..1 per axis).</summary>
    public Painter MaskAlpha(Func<float, float, float> mask)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4 + 3;
                Target.Rgba[i] = ClampByte(Target.Rgba[i] * mask((x + 0.5f) / Width, (y + 0.5f) / Height));
            }
        return this;
    }

    // ---- distance helpers, public so art code can build its own shapes ----

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float PolygonDistance(Vector2 p, ReadOnlySpan<Vector2> pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j]; var b = pts[i];
            d = MathF.Min(d, SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -d : d;
    }

    public static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A close approximation of the distance to an ellipse (exact for circles, good near the edge).</summary>
    public static float EllipseDistance(Vector2 p, float rx, float ry)
    {
        rx = Math.Max(rx, 1e-3f); ry = Math.Max(ry, 1e-3f);
        float k0 = new Vector2(p.X / rx, p.Y / ry).Length();
        if (k0 < 1e-6f) return -MathF.Min(rx, ry);
        float k1 = new Vector2(p.X / (rx * rx), p.Y / (ry * ry)).Length();
        return k0 * (k0 - 1f) / k1;
    }

    private static Color Sample((float At, Color Color)[] stops, float t)
    {
        if (stops.Length == 0) return Color.Clear;
        if (t <= stops[0].At) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].At)
            {
                float span = stops[i].At - stops[i - 1].At;
                return Color.Lerp(stops[i - 1].Color, stops[i].Color, span <= 0 ? 1 : (t - stops[i - 1].At) / span);
            }
        return stops[^1].Color;
    }

    private static void Bounds(Vector2[] pts, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
    }

    private static float ValueNoise(float x, float y, int seed, int wrapX, int wrapY)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed, wrapX, wrapY), b = Hash(xi + 1, yi, seed, wrapX, wrapY);
        float c = Hash(xi, yi + 1, seed, wrapX, wrapY), d = Hash(xi + 1, yi + 1, seed, wrapX, wrapY);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int y, int seed, int wrapX = 0, int wrapY = 0)
    {
        if (wrapX > 0) x = ((x % wrapX) + wrapX) % wrapX;
        if (wrapY > 0) y = ((y % wrapY) + wrapY) % wrapY;
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static byte ClampByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
