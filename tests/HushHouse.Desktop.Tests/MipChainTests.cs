using HushHouse.Desktop.Rendering;
using HushHouse.Engine.Rendering;

namespace HushHouse.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(4, 4, 3)]   // 4, 2, 1
    [InlineData(8, 2, 4)]   // 8×2, 4×1, 2×1, 1×1
    [InlineData(3, 3, 2)]   // 3, 1 (an odd last row and column are left out)
    [InlineData(1, 1, 1)]
    public void Levels_go_down_to_one_texel_each_the_mean_of_four(int w, int h, int levels)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 % 251);
        var chain = MipChain.From(new TexturePixels(w, h, rgba));

        Assert.Equal(levels, chain.Levels);
        Assert.Equal(rgba, chain.Data[..rgba.Length]);
        int size = 0, lw = w, lh = h;
        for (var l = 0; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) size += lw * lh * 4;
        Assert.Equal(size, chain.Data.Length);
        if (levels > 1)
        {
            // The first texel of level 1 is the rounded mean of the top-left 2 × 2 of level 0, channel by channel.
            for (var c = 0; c < 4; c++)
            {
                var x1 = Math.Min(1, w - 1);
                var y1 = Math.Min(1, h - 1);
                var sum = rgba[c] + rgba[x1 * 4 + c] + rgba[y1 * w * 4 + c] + rgba[(y1 * w + x1) * 4 + c];
                Assert.Equal((byte)((sum + 2) / 4), chain.Data[rgba.Length + c]);
            }
        }
    }
}
