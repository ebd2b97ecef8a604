/*
 * Draws small pictures with Painter and reads single pixels back from its Target texture. Each
 * test makes its own Painter, so no state passes between them and the order they run in is free.
 * Expected values come from geometry or blending arithmetic, with ranges where rounding or edge
 * coverage may differ slightly.
 */
using System.Numerics;
using KiteDuel.Engine.Rendering;

namespace KiteDuel.Engine.Tests.Rendering;

public class PainterTests
{
    [Fact]
    public void Circle_is_solid_inside_clear_outside_and_partial_on_the_edge()
    {
        // The centre row meets the circle near x = 12 and x = 52, so one or two part-covered
        // pixels at each side give the 2 to 4 counted below.
        var p = Painter.Create("c", 64, 64);
        p.Circle(new Vector2(32, 32), 20, Color.Red);
        Assert.Equal(Color.Red, p.Target[32, 32]);
        Assert.Equal(0, p.Target[2, 2].A);
        // Pixels straddling the edge get partial alpha: that is the anti-aliasing.
        int partial = 0;
        for (int x = 0; x < 64; x++)
            if (p.Target[x, 32].A is > 0 and < 255) partial++;
        Assert.InRange(partial, 2, 4);
        // Coverage adds up to the disc's area within a percent.
        float sum = 0;
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) sum += p.Target[x, y].A / 255f;
        Assert.InRange(sum, MathF.PI * 400 * 0.99f, MathF.PI * 400 * 1.01f);
    }

    [Fact]
    public void Blending_over_opaque_and_transparent_pixels()
    {
        var p = Painter.Create("b", 2, 1);
        p.Fill(Color.White);
        p.Target[1, 0] = Color.Clear;
        p.Blend(0, 0, new Color(0, 0, 0, 128));
        p.Blend(1, 0, new Color(200, 100, 0, 128));
        // Black at alpha 128 over white leaves 255 * (1 - 128/255) = 127, give or take one for
        // rounding.
        Assert.InRange((int)p.Target[0, 0].R, 126, 128);
        Assert.Equal(255, p.Target[0, 0].A);
        // Over nothing the colour is the source's own, at its alpha, not darkened toward black.
        Assert.Equal(new Color(200, 100, 0, 128), p.Target[1, 0]);
        p.Blend(5, 5, Color.Red); // off the picture: ignored
    }

    [Fact]
    public void Erasing_cuts_holes()
    {
        var p = Painter.Create("e", 32, 32);
        p.Fill(Color.White);
        // Erasing is a mode that stays on until it is reset; while it is on, a shape removes alpha
        // whatever colour it is given.
        p.Erasing = true;
        p.Circle(new Vector2(16, 16), 6, Color.White);
        p.Erasing = false;
        Assert.Equal(0, p.Target[16, 16].A);
        Assert.Equal(Color.White, p.Target[2, 2]);
    }

    [Fact]
    public void Polygon_fills_either_winding_and_only_inside()
    {
        Vector2[] square = [new(8, 8), new(24, 8), new(24, 24), new(8, 24)];
        var cw = Painter.Create("cw", 32, 32).Polygon(square, Color.Green).Target;
        // Reversing the corners turns the winding round; the comparison of whole pixel arrays
        // includes the part-covered edges.
        var ccw = Painter.Create("ccw", 32, 32).Polygon(square.Reverse().ToArray(), Color.Green).Target;
        Assert.Equal(cw.Rgba, ccw.Rgba);
        Assert.Equal(Color.Green, cw[16, 16]);
        Assert.Equal(0, cw[4, 16].A);
        Assert.Equal(0, cw[28, 28].A);
    }

    [Fact]
    public void Noise_repeats_across_the_edges_of_a_tiling_texture()
    {
        var p = Painter.Create("n", 64, 64);
        p.Fill(new Color(128, 128, 128));
        p.Noise(0.3f, 16, 42);
        // Neighbours across the wrap differ no more than neighbours inside the tile.
        int Diff(int x0, int y0, int x1, int y1) => System.Math.Abs(p.Target[x0, y0].R - p.Target[x1, y1].R);
        int worstWrap = 0, worstInside = 0;
        for (int i = 0; i < 64; i++)
        {
            worstWrap = System.Math.Max(worstWrap, System.Math.Max(Diff(63, i, 0, i), Diff(i, 63, i, 0)));
            worstInside = System.Math.Max(worstInside, System.Math.Max(Diff(30, i, 31, i), Diff(i, 30, i, 31)));
        }
        Assert.True(worstWrap <= worstInside + 3, $"seam {worstWrap} vs inside {worstInside}");
        // A flat picture would pass the seam check with 0 <= 3, so the noise must be shown to have
        // changed something.
        Assert.True(worstInside > 0, "noise changed nothing");
    }

    [Fact]
    public void Gradient_runs_between_its_stops()
    {
        // With 101 rows, row 50 is the exact middle, where black to white should be near 127.
        var t = Painter.Create("g", 1, 101).VerticalGradient(Color.Black, Color.White).Target;
        Assert.True(t[0, 0].R < 5);
        Assert.True(t[0, 100].R > 250);
        Assert.InRange((int)t[0, 50].R, 120, 135);
    }
}
