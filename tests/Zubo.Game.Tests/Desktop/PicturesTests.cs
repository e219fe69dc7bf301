using Zubo.Engine.Raylib;

namespace Zubo.Game.Tests.Desktop;

public class PicturesTests
{
    /// <summary>Picture sizes and the levels GL expects below them (each half, rounded down, at least one pixel).</summary>
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(96, 96, new[] { 96, 96, 48, 48, 24, 24, 12, 12, 6, 6, 3, 3, 1, 1 })]
    [InlineData(5, 2, new[] { 5, 2, 2, 1, 1, 1 })]
    [InlineData(1, 8, new[] { 1, 8, 1, 4, 1, 2, 1, 1 })]
    public void A_mip_chain_holds_every_level_down_to_one_pixel_one_after_another(int width, int height, int[] sizes)
    {
        var chain = Pictures.MipChain(new byte[width * height * 2], width, height, 2, out int levels);

        Assert.Equal(sizes.Length / 2, levels);
        int expected = 0;
        for (int i = 0; i < sizes.Length; i += 2) expected += sizes[i] * sizes[i + 1] * 2;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_pixel_of_a_level_is_the_rounded_mean_of_the_two_by_two_above_it_channel_by_channel()
    {
        // 2×2 RGBA: red rising, green falling, blue a constant, alpha split half and half.
        byte[] picture = [0, 255, 7, 255, 10, 245, 7, 255, 20, 235, 7, 0, 31, 224, 7, 0];

        var chain = Pictures.MipChain(picture, 2, 2, 4, out int levels);

        Assert.Equal(2, levels);
        Assert.Equal(picture, chain[..16]);
        Assert.Equal(new byte[] { 15, 240, 7, 128 }, chain[16..]);
    }
}
