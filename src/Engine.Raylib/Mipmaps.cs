namespace Vesk.Engine.Raylib;

/// <summary>
/// Mipmap chains worked out on the processor: each level the rounded mean of the 2 × 2 texels above it (the
/// last row or column repeated where a side is odd), down to 1 × 1, laid out one level after another as
/// raylib uploads them. The software GL builds its own mipmaps with a shader it compiles on first use, tens
/// of milliseconds inside a frame; these cost a fraction of that and run on any thread.
/// </summary>
internal static class Mipmaps
{
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public static int ChainBytes(int width, int height, int channels)
    {
        long total = 0;
        for (int l = 0, levels = Levels(width, height); l < levels; l++)
        {
            total += (long)width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return checked((int)total);
    }

    public static (byte[] Chain, int Levels) GrayAlpha(ReadOnlySpan<byte> top, int width, int height) => Build(top, width, height, 2);

    public static (byte[] Chain, int Levels) Rgba(ReadOnlySpan<byte> top, int width, int height) => Build(top, width, height, 4);

    private static (byte[], int) Build(ReadOnlySpan<byte> top, int width, int height, int channels)
    {
        if (top.Length != width * height * channels) throw new ArgumentException($"a {width} x {height} level needs {width * height * channels} bytes, got {top.Length}");
        var chain = new byte[ChainBytes(width, height, channels)];
        top.CopyTo(chain);
        int levels = Levels(width, height);
        int from = 0, w = width, h = height;
        for (int l = 1; l < levels; l++)
        {
            int to = from + w * h * channels;
            int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
            Halve(chain.AsSpan(from, w * h * channels), w, h, chain.AsSpan(to, w2 * h2 * channels), w2, h2, channels);
            from = to;
            w = w2;
            h = h2;
        }
        return (chain, levels);
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int w2, int h2, int channels)
    {
        for (int y = 0; y < h2; y++)
        {
            int y0 = Math.Min(2 * y, h - 1) * w, y1 = Math.Min(2 * y + 1, h - 1) * w;
            for (int x = 0; x < w2; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 + x0) * channels, b = (y0 + x1) * channels, c = (y1 + x0) * channels, d = (y1 + x1) * channels;
                int o = (y * w2 + x) * channels;
                for (int k = 0; k < channels; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
