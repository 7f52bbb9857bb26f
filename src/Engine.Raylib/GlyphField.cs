namespace Vesk.Engine.Raylib;

/// <summary>
/// The outline channel of a glyph atlas: for every texel, how close it is to the nearest inked texel
/// (255 on and inside a glyph, falling to 0 at <see cref="Spread"/> atlas pixels away). With it an
/// outline of any width up to the spread is one quad per glyph — the shader keeps the texels nearer than
/// the width — instead of copies of the text drawn at offsets.
/// </summary>
internal static class GlyphField
{
    /// <summary>Atlas pixels from a glyph's edge to where the field reaches 0.</summary>
    public const float Spread = 24f;

    private const float Far = 1e12f;

    /// <summary>
    /// Proximity (0..255) into <paramref name="field"/> for a coverage image (0..255, row by row). Texels of
    /// half coverage or more count as ink; fainter ones sit between the ink and the next texel out, by how
    /// faint they are. The working buffers are borrowed and given back.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> coverage, int width, int height, Span<byte> field)
    {
        if (width <= 0 || height <= 0 || coverage.Length < width * height)
            throw new ArgumentException($"a {width} x {height} field needs {width * height} coverage bytes, got {coverage.Length}");
        int n = width * height;
        if (field.Length < n) throw new ArgumentException($"a {width} x {height} field needs {n} bytes, got {field.Length}");
        int longest = Math.Max(width, height);
        var pool = System.Buffers.ArrayPool<float>.Shared;
        var d2 = pool.Rent(n);
        var f = pool.Rent(longest);
        var d = pool.Rent(longest);
        var z = pool.Rent(longest + 1);
        var v = System.Buffers.ArrayPool<int>.Shared.Rent(longest);
        try
        {
            Fill(coverage, width, height, field, d2, f, d, v, z);
        }
        finally
        {
            pool.Return(d2);
            pool.Return(f);
            pool.Return(d);
            pool.Return(z);
            System.Buffers.ArrayPool<int>.Shared.Return(v);
        }
    }

    private static void Fill(ReadOnlySpan<byte> coverage, int width, int height, Span<byte> field, float[] d2, float[] f, float[] d, int[] v, float[] z)
    {
        int n = width * height;
        for (int i = 0; i < n; i++) d2[i] = coverage[i] >= 128 ? 0f : Far;

        // Exact squared distances, one dimension at a time (lower envelope of parabolas): columns, then rows.
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) f[y] = d2[y * width + x];
            Transform(f, d, v, z, height);
            for (int y = 0; y < height; y++) d2[y * width + x] = d[y];
        }
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++) f[x] = d2[row + x];
            Transform(f, d, v, z, width);
            for (int x = 0; x < width; x++) d2[row + x] = d[x];
        }

        for (int i = 0; i < n; i++)
        {
            float edge = d2[i] == 0f ? 0f : MathF.Max(0f, MathF.Sqrt(d2[i]) - 0.5f - coverage[i] / 255f);
            field[i] = (byte)MathF.Round(255f * (1f - MathF.Min(edge, Spread) / Spread));
        }
    }

    /// <summary>Proximity byte back to atlas pixels from the edge (what the shader does).</summary>
    public static float Distance(byte proximity) => (1f - proximity / 255f) * Spread;

    // Where the parabolas rooted at q and p cross.
    private static float Meet(float[] f, int q, int p) => (f[q] + (float)q * q - (f[p] + (float)p * p)) / (2f * (q - p));

    // d[q] = min over p of (q - p)² + f[p], in linear time.
    private static void Transform(float[] f, float[] d, int[] v, float[] z, int n)
    {
        int k = -1;
        for (int q = 0; q < n; q++)
        {
            if (f[q] >= Far) continue;
            if (k < 0)
            {
                k = 0;
                v[0] = q;
                z[0] = float.NegativeInfinity;
                z[1] = float.PositiveInfinity;
                continue;
            }
            // z[0] is minus infinity, so this stops at the first parabola at the latest.
            float s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        if (k < 0)
        {
            for (int q = 0; q < n; q++) d[q] = Far;
            return;
        }
        int j = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[j + 1] < q) j++;
            float dq = q - v[j];
            d[q] = dq * dq + f[v[j]];
        }
    }
}
