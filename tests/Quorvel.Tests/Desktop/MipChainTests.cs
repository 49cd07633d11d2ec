using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

/// <summary>The mipmaps made on the CPU: every level down to 1 × 1, each the average of the one above, laid out as the upload reads them.</summary>
public class MipChainTests
{
    [Theory]
    // width, height, then every level's width and height, the picture first
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(8, 1, new[] { 8, 1, 4, 1, 2, 1, 1, 1 })]
    public void Every_level_halves_the_one_above_down_to_one_texel(int width, int height, int[] levels)
    {
        Assert.Equal(levels.Length / 2, MipChain.Levels(width, height));
        long bytes = 0;
        for (int l = 0; l < levels.Length; l += 2) bytes += levels[l] * levels[l + 1] * 4;
        Assert.Equal(bytes, MipChain.Bytes(width, height));
        var picture = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7)).ToArray();
        var chain = new byte[bytes];
        MipChain.Write(picture, width, height, chain);
        Assert.Equal(picture, chain[..picture.Length]);
    }

    [Fact]
    public void A_checkerboard_is_mid_grey_at_every_level_below_it()
    {
        // Black and white texels side by side, alpha the other way round.
        var picture = new byte[8 * 8 * 4];
        for (int t = 0; t < 64; t++)
        {
            byte v = (byte)((t % 8 + t / 8) % 2 == 0 ? 255 : 0);
            picture[t * 4] = picture[t * 4 + 1] = picture[t * 4 + 2] = v;
            picture[t * 4 + 3] = (byte)(255 - v);
        }
        var chain = new byte[MipChain.Bytes(8, 8)];
        MipChain.Write(picture, 8, 8, chain);
        Assert.All(chain[picture.Length..], b => Assert.Equal(128, b));
    }

    [Fact]
    public void An_odd_edge_leaves_its_last_texel_out_as_halving_rounds_down()
    {
        // 0, 100 and 200 in every channel: the one texel below is the average of the first two.
        var picture = new byte[] { 0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200 };
        var chain = new byte[MipChain.Bytes(3, 1)];
        MipChain.Write(picture, 3, 1, chain);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain[12..]);
    }
}
