/*
 * Checks the mipmap chains built from random texels, in two-channel and four-channel form. The
 * chain is one byte array with the levels packed end to end, largest first. The test walks it with
 * a running offset and size, working out each smaller level again from the one above, down to 1 by
 * 1.
 */
using Vesk.Engine.Raylib;

namespace Vesk.Tests.Engine.Raylib;

public class MipmapsTests
{
    [Theory]
    [InlineData(128, 128, 4, 8)]
    [InlineData(1024, 704, 2, 11)] // a cropped glyph atlas: the height runs odd a few levels down
    [InlineData(5, 3, 2, 3)]       // odd both ways: the last row and column stand in for the missing ones
    [InlineData(1, 6, 4, 3)]       // one texel wide
    public void EveryLevelIsTheRoundedMeanOfTheTwoByTwoAboveIt(int width, int height, int channels, int levels)
    {
        var random = new Random(width * 31 + height);
        var top = new byte[width * height * channels];
        random.NextBytes(top);

        var (chain, count) = channels == 2 ? Mipmaps.GrayAlpha(top, width, height) : Mipmaps.Rgba(top, width, height);

        Assert.Equal(levels, count);
        Assert.Equal(top, chain[..top.Length]);
        int from = 0, w = width, h = height;
        for (int l = 1; l < levels; l++)
        {
            int to = from + w * h * channels;
            int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
            for (int y = 0; y < h2; y++)
                for (int x = 0; x < w2; x++)
                    for (int k = 0; k < channels; k++)
                    {
                        // The clamp matters where a side is already 1: index 1 then reads texel 0
                        // again. A side of 5 halves to 2 and reads texels 0 to 3.
                        int At(int px, int py) => chain[from + (Math.Min(py, h - 1) * w + Math.Min(px, w - 1)) * channels + k];
                        int sum = At(2 * x, 2 * y) + At(2 * x + 1, 2 * y) + At(2 * x, 2 * y + 1) + At(2 * x + 1, 2 * y + 1);
                        // Adding 2 before dividing rounds halves up: a sum of 6 gives 2, a sum of
                        // 5 gives 1.
                        Assert.Equal((sum + 2) / 4, chain[to + (y * w2 + x) * channels + k]);
                    }
            (from, w, h) = (to, w2, h2);
        }
        Assert.Equal((w, h), (1, 1));
        Assert.Equal(chain.Length, from + channels);
    }
}
