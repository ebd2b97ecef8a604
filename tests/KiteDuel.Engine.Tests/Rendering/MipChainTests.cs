using KiteDuel.Engine.Rendering;

namespace KiteDuel.Engine.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(8, 512, 10)]   // a tall sky strip: its width stops at 1 while its height goes on halving
    [InlineData(192, 128, 8)]  // not a power of two: 192, 96, 48, 24, 12, 6, 3, 1
    public void A_full_chain_halves_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        int expected = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2)) expected += w * h * 4;
        Assert.Equal(expected, MipChain.Build(new byte[width * height * 4], width, height, 4).Length);
    }

    [Fact]
    public void Even_sizes_average_the_texels_beneath_and_keep_the_picture_first()
    {
        // 4x2, two bytes a texel (grey and alpha, like a font atlas).
        byte[] picture =
        [
            0, 255,   10, 255,   200, 0,   100, 0,
            20, 255,  30, 255,   50, 0,    51, 0,
        ];
        var chain = MipChain.Build(picture, 4, 2, 2);
        Assert.Equal(picture, chain[..16]);
        // Level 1 (2x1): the rounded means of each 2x2 block, (0+10+20+30)/4 and (200+100+50+51)/4 = 100.25.
        Assert.Equal(new byte[] { 15, 255, 100, 0 }, chain[16..20]);
        // Level 2 (1x1): (15+100)/2 = 57.5 rounds up, alpha (255+0)/2 = 127.5 likewise.
        Assert.Equal(new byte[] { 58, 128 }, chain[20..22]);
    }

    [Fact]
    public void An_odd_row_is_sampled_at_the_centre_as_a_linear_filter_does()
    {
        var chain = MipChain.Build([10, 90, 250], 3, 1, 1);
        Assert.Equal(new byte[] { 10, 90, 250, 90 }, chain);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_picture_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(new byte[0], 0, 2, 4));
        // A 2x2 picture's chain also holds its 1x1 level.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, 4, new byte[16]));
    }
}
