using System.Globalization;
using System.Runtime.CompilerServices;

namespace Quillfern.Framework.Numeric;

public readonly partial struct BigDouble
{
    // Correctly rounded powers of ten, 10^-323 through 10^308: cheaper and more exact than a power function.
    public static class PowersOf10
    {
        public const int IndexOf0 = 323;

        internal static readonly double[] Table = Build();

        public static ReadOnlySpan<double> Powers => Table;

        public static double Lookup(long power)
        {
            if ((ulong)(power + IndexOf0) >= (ulong)Table.Length)
                throw new IndexOutOfRangeException($"10^{power} is outside the powers table (-323..308).");
            return Table[power + IndexOf0];
        }

        private static double[] Build()
        {
            var table = new double[632];
            for (int i = 0; i < table.Length; i++)
                table[i] = double.Parse("1e" + (i - IndexOf0).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            return table;
        }

        // floor(log10(a)) for a > 0 exactly as Math.Log10 gives it, without calling it away from the
        // decade boundaries: there Math.Log10 (a few ulps of error) cannot cross an integer.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static long FloorLog10(double a)
        {
            int biased = (int)(BitConverter.DoubleToInt64Bits(a) >> 52) & 0x7FF;
            if (biased != 0 && biased != 0x7FF)
            {
                int k = ((biased - 1023) * 78913) >> 18; // floor(e2 * log10(2)): log10(a) lies in [k, k + 2)
                k += a >= Table[k + 1 + IndexOf0] ? 1 : 0;
                if (k < DoubleExpMax && a > SafeAbove[k + IndexOf0] && a < SafeBelow[k + IndexOf0]) return k;
            }
            return (long)Math.Floor(Math.Log10(a));
        }

        // Within these bounds of each decade floor(Math.Log10(a)) is certain.
        private static readonly double[] SafeAbove = Table.Select(p => p * (1 + 1e-9)).ToArray();
        private static readonly double[] SafeBelow = Table.Skip(1).Select(p => p * (1 - 1e-9)).Append(double.MaxValue).ToArray();

        // The bounds of the decade 10..100 (where FloorLog10 is 1 without asking Math.Log10), for Multiply.
        internal static readonly double TensSafeAbove = SafeAbove[1 + IndexOf0];
        internal static readonly double TensSafeBelow = SafeBelow[1 + IndexOf0];

        // The true floor(log10(a)) for a finite a > 0 (up to a == 10^k rounded down, which never matters
        // for the digit rounding that uses it).
        internal static int DecimalExponent(double a)
        {
            int biased = (int)(BitConverter.DoubleToInt64Bits(a) >> 52) & 0x7FF;
            int k = biased == 0 ? (int)Math.Floor(Math.Log10(a)) : ((biased - 1023) * 78913) >> 18;
            while (k > -IndexOf0 && a < Table[k + IndexOf0]) k--;
            while (k < DoubleExpMax && a >= Table[k + 1 + IndexOf0]) k++;
            return k;
        }

        internal static double Pow10(int power) =>
            power >= -IndexOf0 && power <= DoubleExpMax ? Table[power + IndexOf0] : Math.Pow(10, power);
    }
}
