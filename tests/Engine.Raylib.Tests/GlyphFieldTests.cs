/*
 * Compares GlyphField.Build with a slow search over the whole atlas, on random blots of ink, and
 * checks the two edge cases of no ink and a coverage array of the wrong length.
 */
using Vesk.Engine.Raylib;

namespace Vesk.Tests.Engine.Raylib;

public class GlyphFieldTests
{
    [Theory]
    [InlineData(3, 40, 30)]  // a few scattered blots: distances cross columns and rows
    [InlineData(40, 64, 48)] // many, on a wider than tall atlas
    [InlineData(1, 9, 70)]   // one blot in a tall thin strip: far texels run past the spread
    public void TheFieldIsTheDistanceToTheNearestInk(int blots, int width, int height)
    {
        // The seed comes from the case's own numbers, so a failure repeats exactly.
        var random = new Random(blots * 7919 + width);
        var coverage = new byte[width * height];
        for (int b = 0; b < blots; b++)
        {
            // A blot is at most 7 texels square and is clipped at the atlas edge. Its values run
            // from 60 to 255, so some texels stay below the 128 that counts as ink.
            int cx = random.Next(width), cy = random.Next(height), r = random.Next(0, 4);
            for (int y = Math.Max(0, cy - r); y <= Math.Min(height - 1, cy + r); y++)
                for (int x = Math.Max(0, cx - r); x <= Math.Min(width - 1, cx + r); x++)
                    coverage[y * width + x] = (byte)random.Next(60, 256);
        }

        var field = new byte[width * height];
        GlyphField.Build(coverage, width, height, field);

        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // By brute force: the nearest texel of half coverage or more.
                double nearest = double.MaxValue;
                for (int j = 0; j < height; j++)
                    for (int i = 0; i < width; i++)
                        if (coverage[j * width + i] >= 128) nearest = Math.Min(nearest, Math.Sqrt((i - x) * (i - x) + (j - y) * (j - y)));
                float c = coverage[y * width + x] / 255f;
                // Partial coverage pulls the edge nearer: with ink 3 texels away, an empty texel
                // expects 2.5, and one of coverage 102 (0.4) expects 2.1.
                double edge = nearest == 0 ? 0 : Math.Max(0, nearest - 0.5 - c);
                double expected = Math.Min(edge, GlyphField.Spread);
                Assert.True(Math.Abs(GlyphField.Distance(field[y * width + x]) - expected) <= 0.06, $"({x}, {y}): field says {GlyphField.Distance(field[y * width + x])}, nearest ink edge is {expected}");
            }
    }

    [Fact]
    public void AnAtlasWithoutInkHasNoOutlineAnywhere()
    {
        var field = new byte[32 * 16];
        // Filled with 9 first, so the zeros below can only have been written by Build.
        Array.Fill(field, (byte)9);
        GlyphField.Build(new byte[32 * 16], 32, 16, field);
        Assert.All(field, p => Assert.Equal(0, p));
        Assert.Throws<ArgumentException>(() => GlyphField.Build(new byte[10], 32, 16, new byte[32 * 16]));
    }
}
