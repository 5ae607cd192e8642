using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(300, 20, 9)]   // the longer side sets the count; the shorter one stays at 1
    [InlineData(1, 64, 7)]
    public void A_chain_halves_down_to_one_pixel(int w, int h, int levels)
    {
        var pixels = new byte[w * h * 4];
        var chain = MipChain.Build(pixels, w, h, out int count);
        Assert.Equal(levels, count);
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        long expected = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
            expected += lw * lh * 4L;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_level_averages_the_blocks_of_the_one_before_rounding_to_nearest()
    {
        // 4 × 2: the left block black and white in turn, the right block all 100 with alpha 0..3.
        byte[] px =
        {
            0, 0, 0, 255,   255, 255, 255, 255,   100, 100, 100, 0,   100, 100, 100, 1,
            255, 255, 255, 255,   0, 0, 0, 255,   100, 100, 100, 2,   100, 100, 100, 3,
        };
        var chain = MipChain.Build(px, 4, 2, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(px, chain[..32]);
        // 2 × 1
        Assert.Equal(new byte[] { 128, 128, 128, 255, 100, 100, 100, 2 }, chain[32..40]);
        // 1 × 1: a 2 × 1 level averages its two pixels
        Assert.Equal(new byte[] { 114, 114, 114, 129 }, chain[40..44]);
    }
}
