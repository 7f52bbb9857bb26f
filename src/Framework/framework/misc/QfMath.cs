namespace Quillfern.Framework.Misc;

public static class QfMath
{
    /// <summary>n! in 32-bit arithmetic, wrapping on overflow; 1 for n below 2.</summary>
    public static int Fact(int n)
    {
        int product = 1;
        unchecked
        {
            for (int i = 2; i <= n; i++) product *= i;
        }
        return product;
    }

    /// <summary>n + (n + 1) + … + m; 0 when n &gt; m. Wraps like a 32-bit running sum would.</summary>
    public static int SumChain(int n, int m)
    {
        if (n > m) return 0;
        // Closed form in 128 bits: exact for any int range, then wrapped to 32 bits.
        Int128 count = (Int128)m - n + 1;
        Int128 sum = count * ((Int128)n + m) / 2;
        return unchecked((int)sum);
    }
}
