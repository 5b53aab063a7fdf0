using Fareway.Desktop.Backend;

namespace Fareway.Desktop.Tests;

/// <summary>The font atlas's mipmap chain, made on the CPU: every level the 2x2 average of the one above, down to one pixel.</summary>
public class FontAtlasTests
{
    [Theory]
    [InlineData(1024, 1024, 11)]
    [InlineData(1024, 512, 11)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 1)]
    public void The_chain_runs_from_the_full_size_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, FontAtlas.LevelCount(width, height));
    }

    [Fact]
    public void Each_level_is_the_rounded_box_average_of_the_level_above_channel_by_channel()
    {
        // 4x2 grey-and-alpha pixels: grey 255 everywhere, alpha a coverage ramp.
        byte[] top =
        [
            255, 0, 255, 100, 255, 200, 255, 255,
            255, 0, 255, 101, 255, 255, 255, 255,
        ];
        var chain = new byte[FontAtlas.ChainBytes(4, 2, 2)];
        Assert.Equal((8 + 2 + 1) * 2, chain.Length);
        top.CopyTo(chain, 0);

        FontAtlas.FillMipmaps(chain, 4, 2, 2);

        // 2x1: (0+100+0+101+2)/4 = 50, (200+255+255+255+2)/4 = 241; then 1x1: (50+241+50+241+2)/4 = 146.
        Assert.Equal(new byte[] { 255, 50, 255, 241, 255, 146 }, chain[16..]);
        Assert.Equal(top, chain[..16]);
    }
}
