/*
 * Checks the sizes and the averaged pixels of the mip chains that MipChain.Build makes from
 * four-byte texels, stored level after level from the largest down.
 */
using Dustline.Desktop.Rendering;

namespace Dustline.Desktop.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(64, 16, 7)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    public void Has_a_level_per_halving_down_to_one_texel(int w, int h, int levels)
    {
        var chain = MipChain.Build(w, h, new byte[w * h * 4]);
        Assert.Equal(levels, chain.Levels);
        long expected = 0;
        // Halving rounds down and stops at 1: 5 × 3, 2 × 1, 1 × 1 gives 60 + 8 + 4 = 72 bytes.
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) expected += lw * lh * 4;
        Assert.Equal(expected, chain.Data.Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_texels_above_it()
    {
        // 2 × 2 of one channel each: the 1 × 1 level is their mean, rounded; alpha is averaged like colour.
        byte[] image =
        [
            10, 0, 0, 255,   20, 0, 0, 255,
            30, 0, 0, 0,     41, 0, 0, 0,
        ];
        var chain = MipChain.Build(2, 2, image);
        Assert.Equal(image, chain.Data[..16]);
        // Red is 101 / 4 = 25.25, so 25; alpha is 510 / 4 = 127.5, so 128.
        Assert.Equal(new byte[] { 25, 0, 0, 128 }, chain.Data[16..]);
    }

    [Fact]
    public void A_one_texel_high_image_averages_along_its_row_only()
    {
        byte[] image = [0, 0, 0, 0, 100, 100, 100, 100, 7, 7, 7, 7, 9, 9, 9, 9];
        var chain = MipChain.Build(4, 1, image);
        // Bytes 16 to 23 are the 2 × 1 level: 0 and 100 give 50, 7 and 9 give 8. The last level
        // averages those to 29.
        Assert.Equal(new byte[] { 50, 50, 50, 50, 8, 8, 8, 8 }, chain.Data[16..24]);
        Assert.Equal(new byte[] { 29, 29, 29, 29 }, chain.Data[24..]);
    }

    /// <summary>
    /// 4 × 4 texels need 64 bytes, and 12 are given.
    /// </summary>
    [Fact]
    public void Refuses_pixels_that_do_not_fill_the_size() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(4, 4, new byte[12]));
}
