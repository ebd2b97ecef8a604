/*
 * Reads the pixels of the textures that SceneryArt and UiArt produce and checks size, caching,
 * soft edges, sky colours, seamless tiling and icon shapes. Most theories pass a texture name,
 * which Get turns into the matching art call, so each case is reported by name. The icon test
 * calls UiArt.Icon directly and uses InkCentre to compare which way the arrows lean.
 */
using KiteDuel.Engine.Rendering;
using KiteDuel.Game.Art;

namespace KiteDuel.Game.Tests.Art;

public class ArtTextureTests
{
    /// <summary>
    /// Cloud names follow SceneryArt.CloudCount, so an added cloud is tested without touching this
    /// list. A new fixed name also needs its own arm in Get.
    /// </summary>
    public static TheoryData<string> TextureNames
    {
        get
        {
            var d = new TheoryData<string> { "sky", "sun", "grass", "ground", "city", "panel", "circle", "joybase", "joyknob", "health", "vignette" };
            for (int i = 0; i < SceneryArt.CloudCount; i++) d.Add($"cloud{i}");
            return d;
        }
    }

    /// <summary>
    /// Names without an arm are treated as clouds: "cloud3"[5..] is "3", which gives Cloud(3). A
    /// misspelt name therefore fails in the slice or in int.Parse.
    /// </summary>
    private static Texture Get(string name) => name switch
    {
        "sky" => SceneryArt.SkyGradient(),
        "sun" => SceneryArt.Sun(),
        "grass" => SceneryArt.Grass(),
        "ground" => SceneryArt.Ground(),
        "city" => SceneryArt.CityTexture(),
        "panel" => UiArt.RoundedPanel(),
        "circle" => UiArt.Circle(),
        "joybase" => UiArt.JoystickBase(),
        "joyknob" => UiArt.JoystickKnob(),
        "health" => UiArt.HealthBarFill(),
        "vignette" => UiArt.Vignette(),
        _ => SceneryArt.Cloud(int.Parse(name[5..])),
    };

    [Theory]
    [MemberData(nameof(TextureNames))]
    public void Textures_are_modest_cached_and_not_blank(string name)
    {
        var t = Get(name);
        Assert.Same(t, Get(name));
        Assert.True(t.Width <= 256 && t.Height <= 512, $"{t.Width}x{t.Height}");
        // Counts distinct byte values across all four channels, so opaque white gives one, opaque
        // grey gives two, and both fail.
        Assert.True(t.Rgba.Distinct().Count() > 2, "a flat texture");
    }

    [Theory]
    [InlineData("sun")]
    [InlineData("cloud0")]
    [InlineData("cloud3")]
    [InlineData("panel")]
    [InlineData("circle")]
    [InlineData("vignette")]
    public void Sprites_have_soft_alpha(string name)
    {
        var t = Get(name);
        int clear = 0, partial = 0;
        for (int i = 3; i < t.Rgba.Length; i += 4)
        {
            // Alpha from 250 to 255 counts as solid and goes into neither tally.
            if (t.Rgba[i] == 0) clear++;
            else if (t.Rgba[i] < 250) partial++;
        }
        Assert.True(clear > 0 && partial > 0, $"{name}: {clear} clear, {partial} partial pixels");
    }

    [Fact]
    public void Sky_runs_from_deep_blue_overhead_to_a_warm_horizon()
    {
        var sky = SceneryArt.SkyGradient();
        var top = sky[0, 0];
        var horizon = sky[0, sky.Height - 1];
        Assert.True(top.B > top.R + 80 && top.B > 120, $"top {top}");
        Assert.True(horizon.R > horizon.B && horizon.R > 200, $"horizon {horizon}");
    }

    [Theory]
    [InlineData("grass")]
    [InlineData("ground")]
    public void Ground_textures_repeat_without_a_seam(string name)
    {
        var t = Get(name);
        Assert.True(t.Repeat);
        // Colours across the wrap change no more than colours across the middle.
        static int Step(Color a, Color b) => System.Math.Abs(a.R - b.R) + System.Math.Abs(a.G - b.G) + System.Math.Abs(a.B - b.B);
        long wrap = 0, inside = 0;
        // One pass covers both seams: i is the row for the left-right wrap and, reduced modulo the
        // width to stay in range, the column for the bottom-top wrap.
        for (int i = 0; i < t.Height; i++)
        {
            wrap += Step(t[t.Width - 1, i], t[0, i]) + Step(t[i % t.Width, t.Height - 1], t[i % t.Width, 0]);
            inside += Step(t[t.Width / 2 - 1, i], t[t.Width / 2, i]) + Step(t[i % t.Width, t.Height / 2 - 1], t[i % t.Width, t.Height / 2]);
        }
        // The flat 200 leaves room for very smooth textures; an inside sum of 1000 allows a wrap
        // sum below 1700.
        Assert.True(wrap < inside * 1.5 + 200, $"seam {wrap} vs inside {inside}");
    }

    [Fact]
    public void Icons_are_distinct_white_glyphs_on_transparent()
    {
        // Holds each icon's alpha plane as text, because strings compare by content. Visible
        // pixels are all white, so alpha alone can tell two icons apart.
        var seen = new HashSet<string>();
        foreach (var name in new[] { "up", "down", "left", "right", "pause", "reset", "steady", "coin", "star", "wind", "heart", "kite" })
        {
            var t = UiArt.Icon(name);
            Assert.Same(t, UiArt.Icon(name));
            Assert.Equal((128, 128), (t.Width, t.Height));
            int ink = 0, edge = 0;
            for (int y = 0; y < 128; y++)
                for (int x = 0; x < 128; x++)
                {
                    var c = t[x, y];
                    if (c.A == 0) continue;
                    Assert.True(c.R == 255 && c.G == 255 && c.B == 255, $"{name} has a coloured pixel at {x},{y}");
                    if (c.A == 255) ink++; else edge++;
                }
            // Of 16384 pixels, 820 to 12287 must be fully solid.
            Assert.True(ink > 128 * 128 / 20 && ink < 128 * 128 * 3 / 4, $"{name}: {ink} solid pixels");
            Assert.True(edge > 40, $"{name} has hard edges");
            Assert.True(t[0, 0].A == 0 && t[127, 127].A == 0, $"{name} fills its corners");
            var alpha = new byte[128 * 128];
            for (int i = 0; i < alpha.Length; i++) alpha[i] = t.Rgba[i * 4 + 3];
            Assert.True(seen.Add(Convert.ToBase64String(alpha)), $"{name} repeats another icon");
        }
        // Arrows point the way they say: the head holds more ink than the shaft.
        Assert.True(InkCentre(UiArt.Icon("up")).Y < InkCentre(UiArt.Icon("down")).Y);
        Assert.True(InkCentre(UiArt.Icon("left")).X < InkCentre(UiArt.Icon("right")).X);
        Assert.Throws<ArgumentException>(() => UiArt.Icon("banana"));
    }

    /// <summary>
    /// Mean pixel position weighted by alpha: alpha 255 at x 10 and alpha 85 at x 20 give 12.5. A
    /// blank texture gives NaN, which fails the comparisons above.
    /// </summary>
    private static System.Numerics.Vector2 InkCentre(Texture t)
    {
        double sx = 0, sy = 0, n = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float a = t[x, y].A;
                sx += x * a; sy += y * a; n += a;
            }
        return new((float)(sx / n), (float)(sy / n));
    }
}
