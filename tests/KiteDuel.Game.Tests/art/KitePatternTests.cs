using System.Numerics;
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Tests.Art;

public class KitePatternTests
{
    private static bool OnCloth(int x, int y, float margin) =>
        KiteShape.EdgeNorm(KiteCanvas.ToKite(new Vector2(x + 0.5f, y + 0.5f))) <= margin;

    /// <summary>
    /// Where the colours are: the mean colour of each cell of an 8 x 8 grid over the cloth. Blind to grain,
    /// small emblems and a stripe's exact phase; it sees the colours and how they are laid out.
    /// </summary>
    private static Vector3[] Layout(Texture t)
    {
        const int grid = 8;
        var sum = new Vector3[grid * grid];
        var count = new int[grid * grid];
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                if (!OnCloth(x, y, 0.97f)) continue;
                int cell = y * grid / t.Height * grid + x * grid / t.Width;
                var c = t[x, y];
                sum[cell] += new Vector3(c.R, c.G, c.B);
                count[cell]++;
            }
        for (int i = 0; i < sum.Length; i++) sum[i] = count[i] > 0 ? sum[i] / count[i] : Vector3.Zero;
        return sum;
    }

    /// <summary>
    /// What the motif is made of: per cell of a 4 x 4 grid, how the edges are oriented (eight bins, weighted by
    /// contrast). Stripes, chevrons, rays, rings and checks differ here even in the same colours.
    /// </summary>
    private static float[] Edges(Texture t)
    {
        const int grid = 4, bins = 8;
        var h = new float[grid * grid * bins];
        float Lum(int x, int y) { var c = t[x, y]; return 0.3f * c.R + 0.59f * c.G + 0.11f * c.B; }
        for (int y = 1; y < t.Height - 1; y++)
            for (int x = 1; x < t.Width - 1; x++)
            {
                if (!OnCloth(x, y, 0.9f)) continue;
                float gx = Lum(x + 1, y) - Lum(x - 1, y), gy = Lum(x, y + 1) - Lum(x, y - 1);
                float m = MathF.Sqrt(gx * gx + gy * gy);
                if (m < 8) continue;
                float a = MathF.Atan2(gy, gx);
                if (a < 0) a += MathF.PI;
                int bin = System.Math.Min(bins - 1, (int)(a / MathF.PI * bins));
                h[(y * grid / t.Height * grid + x * grid / t.Width) * bins + bin] += m;
            }
        for (int c = 0; c < grid * grid; c++)
        {
            float s = 0;
            for (int b = 0; b < bins; b++) s += h[c * bins + b];
            if (s > 0) for (int b = 0; b < bins; b++) h[c * bins + b] /= s;
        }
        return h;
    }

    private static readonly Lazy<List<(string Name, Vector3[] Layout, float[] Edges)>> All = new(() =>
    {
        var list = new List<(string, Vector3[], float[])>();
        for (int s = 1; s <= 2; s++)
            for (int i = 1; i <= KiteArt.PatternCount; i++)
            {
                var t = KiteArt.KitePattern(s, i);
                list.Add(($"{s}.{i}", Layout(t), Edges(t)));
            }
        return list;
    });

    [Fact]
    public void All_78_patterns_look_different_from_each_other()
    {
        // Two kites look alike when both their colour layout and their motif's edges match. Measured on this
        // art: an emblem-only change scores about 6 and 0.03, a stripe shifted by half a period 4 and 0.03,
        // while different colours score over 20 and a different motif over 0.4.
        const float layoutApart = 15f, edgesApart = 0.2f;
        var all = All.Value;
        Assert.Equal(78, all.Count);
        float closest = float.MaxValue;
        string pair = "";
        for (int a = 0; a < all.Count; a++)
            for (int b = a + 1; b < all.Count; b++)
            {
                float layout = 0, edges = 0;
                for (int c = 0; c < all[a].Layout.Length; c++) layout += Vector3.Distance(all[a].Layout[c], all[b].Layout[c]);
                layout /= all[a].Layout.Length;
                for (int c = 0; c < all[a].Edges.Length; c++) edges += MathF.Abs(all[a].Edges[c] - all[b].Edges[c]);
                edges /= 2 * 16;
                float apart = MathF.Max(layout / layoutApart, edges / edgesApart);
                if (apart < closest) { closest = apart; pair = $"{all[a].Name} and {all[b].Name} ({layout:F1}, {edges:F2})"; }
            }
        Assert.True(closest > 1f, $"patterns {pair} are too alike");
    }

    /// <summary>Share of cloth pixels that are clearly green-to-teal, and clearly warm (reds, oranges, golds, magentas).</summary>
    private static (float Cool, float Warm) Hues(Texture t)
    {
        int cool = 0, warm = 0, n = 0;
        for (int y = 0; y < t.Height; y += 2)
            for (int x = 0; x < t.Width; x += 2)
            {
                if (KiteShape.EdgeNorm(KiteCanvas.ToKite(new Vector2(x + 0.5f, y + 0.5f))) > 0.97f) continue;
                var c = t[x, y];
                n++;
                float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
                if (max - min < 40) continue; // whites, silvers and greys belong to neither
                if (c.G >= c.R && c.G + c.B > 1.6f * c.R) cool++;
                else if (c.R >= c.G && c.R > c.B) warm++;
            }
        return (cool / (float)n, warm / (float)n);
    }

    [Fact]
    public void The_two_sets_keep_to_their_own_palettes()
    {
        float cool1 = 0, warm1 = 0, cool2 = 0, warm2 = 0;
        for (int i = 1; i <= KiteArt.PatternCount; i++)
        {
            var (c1, w1) = Hues(KiteArt.KitePattern(1, i));
            var (c2, w2) = Hues(KiteArt.KitePattern(2, i));
            cool1 += c1; warm1 += w1; cool2 += c2; warm2 += w2;
            // Each kite carries its collection's colours, even the festival set's green kites and the second
            // set's crimson ones.
            Assert.True(w1 > 0.15f, $"set 1 kite {i} has too little warm colour ({w1:F2})");
            Assert.True(c2 > 0.08f, $"set 2 kite {i} has too little green and teal ({c2:F2})");
        }
        Assert.True(warm1 > 3 * warm2, $"warm share {warm1:F1} vs {warm2:F1}");
        Assert.True(cool2 > 3 * cool1, $"green-teal share {cool2:F1} vs {cool1:F1}");
    }

    [Fact]
    public void Patterns_are_cached_and_repaint_identically()
    {
        var first = KiteArt.KitePattern(2, 17);
        Assert.Same(first, KiteArt.KitePattern(2, 17));
        Assert.Same(KiteArt.KiteMaterial(1, 4), KiteArt.KiteMaterial(1, 4));
        foreach (var (s, i) in new[] { (1, 1), (1, 22), (2, 15), (2, 39) })
            Assert.Equal(KiteArt.KitePattern(s, i).Rgba, KitePatterns.Paint(s, i).Rgba);
    }

    [Fact]
    public void Materials_are_double_sided_lit_cloth_with_their_pattern()
    {
        var m = KiteArt.KiteMaterial(1, 10);
        Assert.True(m.DoubleSided);
        Assert.False(m.Unlit);
        Assert.Same(KiteArt.KitePattern(1, 10), m.Texture);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 40)]
    public void Unknown_kites_are_refused(int set, int index)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => KiteArt.KitePattern(set, index));
    }

    [Fact]
    public void Sticks_sample_plain_white()
    {
        var t = KiteArt.KitePattern(1, 7);
        var uv = KiteCanvas.WhiteUv;
        // Check a neighbourhood, not just the point, so filtering cannot pull in the pattern.
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
                Assert.Equal(Color.White, t[(int)(uv.X * t.Width) + dx, (int)(uv.Y * t.Height) + dy]);
    }
}
