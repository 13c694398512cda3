/*
 * Checks how many levels MipChain counts and how many bytes it builds for several image sizes,
 * then the pixel values of one small chain. Pixels take four bytes, and the levels follow one
 * another from the largest down.
 */
using Kerbrunner.Raylib.World;

namespace Kerbrunner.Raylib.Tests;

public class MipChainTests
{
    /// <summary>
    /// Each side halves, rounding down but not below 1: 5 × 3 goes to 2 × 1 and then 1 × 1, which
    /// is 15 + 2 + 1 pixels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(128, 128, 8, 4 * ((128 * 128) + (64 * 64) + (32 * 32) + (16 * 16) + (8 * 8) + (4 * 4) + (2 * 2) + 1))]
    [InlineData(4, 1, 3, 4 * (4 + 2 + 1))]
    [InlineData(5, 3, 3, 4 * (15 + 2 + 1))]
    public void The_chain_runs_down_to_one_pixel_in_the_layout_the_upload_reads(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_pixels_it_covers_and_an_odd_edge_repeats()
    {
        // 3 × 2: red 0, 100, 200 over red 40, 140, 240; the other channels keep their values.
        byte[] pixels = [0, 9, 0, 255, 100, 9, 0, 255, 200, 9, 0, 255, 40, 9, 0, 255, 140, 9, 0, 255, 240, 9, 0, 255];
        var chain = MipChain.Build(pixels, 3, 2);
        Assert.Equal(pixels, chain[..24]);

        // Level 1 is 1 × 1, from the top-left 2 × 2 block: (0 + 100 + 40 + 140) / 4 = 70.
        Assert.Equal(new byte[] { 70, 9, 0, 255 }, chain[24..28]);
        Assert.Equal(28, chain.Length);
    }
}
