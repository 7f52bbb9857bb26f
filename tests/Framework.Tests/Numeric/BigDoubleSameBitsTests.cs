using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Framework.Numeric;

// Add and Multiply were made faster; a save, a balance curve or a replay must not notice. Their results
// are held bit for bit to the straightforward forms below, kept here as they were, over random operands
// of every kind and the edges where a shortcut could slip: decade boundaries, products just under 10 and
// 100, sums either side of 1e14, 1e15 and 1e16, negative and subnormal mantissas, cancellation, every gap
// of exponents up to 19, exponents where their difference could wrap, zeros, infinities and NaN.
public class BigDoubleSameBitsTests
{
    private static readonly double SmallestSubnormalTimesTwo = BitConverter.Int64BitsToDouble(2);

    private static double Pow10(long k) => BigDouble.PowersOf10.Powers[(int)k + BigDouble.PowersOf10.IndexOf0];

    private static BigDouble ReferenceNormalize(double mantissa, long exponent)
    {
        if ((mantissa >= 1 && mantissa < 10) || !double.IsFinite(mantissa)) return new BigDouble(mantissa, exponent);
        if (BigDouble.IsZero(mantissa)) return BigDouble.Zero;
        long k = BigDouble.PowersOf10.FloorLog10(Math.Abs(mantissa));
        mantissa = k == -324 ? mantissa * 10 / SmallestSubnormalTimesTwo : mantissa / Pow10(k);
        return new BigDouble(mantissa, exponent + k);
    }

    private static BigDouble ReferenceAdd(BigDouble left, BigDouble right)
    {
        double lm = left.Mantissa, rm = right.Mantissa;
        if (lm == 0) return right;
        if (rm == 0) return left;
        if (!double.IsFinite(lm) || !double.IsFinite(rm)) return new BigDouble(lm + rm);
        long le = left.Exponent, re = right.Exponent;
        long difference = unchecked(le - re);
        bool overflowed = ((le ^ re) & (le ^ difference)) < 0;
        if (overflowed || difference > 17 || difference < -17) return le >= re ? left : right;
        double scaled = le >= re
            ? Math.Round(1e14 * lm + 1e14 * rm * Pow10(-difference))
            : Math.Round(1e14 * lm * Pow10(difference) + 1e14 * rm);
        long exponent = Math.Max(le, re) - 14;
        double magnitude = Math.Abs(scaled);
        if (magnitude > 1.000000001e14 && magnitude < 9.99999999e15 && Math.Abs(magnitude - 1e15) > 1e6)
        {
            int k = magnitude >= 1e15 ? 15 : 14;
            return new BigDouble(scaled / Pow10(k), exponent + k);
        }
        return ReferenceNormalize(scaled, exponent);
    }

    private static BigDouble ReferenceMultiply(BigDouble left, BigDouble right) =>
        ReferenceNormalize(left.Mantissa * right.Mantissa, left.Exponent + right.Exponent);

    private static IEnumerable<BigDouble> Operands()
    {
        var random = new Random(20270102);
        double[] mantissas =
        [
            1, 9.999999999999998, 9.999999999999999, 1.0000000000000002, 3.1622776601683795, 3.1622776601683790, 5, 2,
            Math.BitDecrement(10), Math.BitIncrement(1), 0.5, 99.99999999999999, 10, 0, double.Epsilon, double.MaxValue,
            double.PositiveInfinity, double.NegativeInfinity, double.NaN,
            1e-310, 2.2250738585072014e-308, 1e-200, 1e200, // subnormal, smallest normal, products that underflow or overflow
        ];
        long[] exponents =
        [
            0, 1, -1, 14, 15, 16, 17, 18, 300, -300, long.MaxValue / 2, long.MinValue / 2, long.MaxValue, long.MinValue + 1,
            1L << 62, (1L << 62) - 1, (1L << 62) - 17, -(1L << 62), -(1L << 62) - 1, -(1L << 62) + 17, long.MinValue,
        ];
        foreach (double m in mantissas)
            foreach (long e in exponents)
            {
                yield return new BigDouble(m, e);
                yield return new BigDouble(-m, e);
            }
        for (int i = 0; i < 4000; i++)
        {
            double m = 1 + random.NextDouble() * 9;
            if (random.Next(8) == 0) m = Math.Round(m, random.Next(0, 4)); // game-like whole amounts
            if (random.Next(6) == 0) m = -m;
            yield return new BigDouble(m, random.Next(-40, 40));
            // Whole numbers as the game adds them.
            yield return new BigDouble(Math.Round(Math.Pow(10, random.NextDouble() * 15)));
        }
    }

    [Fact]
    public void AddAndMultiplyGiveTheSameBitsAsTheirPlainForms()
    {
        var operands = Operands().ToArray();
        var random = new Random(7);
        static (long, long) Bits(BigDouble b) => (BitConverter.DoubleToInt64Bits(b.Mantissa), b.Exponent);
        int checkedPairs = 0;
        for (int i = 0; i < operands.Length; i++)
        {
            // Each operand against a few partners, and against its neighbours (near-equal exponents).
            foreach (int j in new[] { random.Next(operands.Length), random.Next(operands.Length), (i + 1) % operands.Length })
            {
                var (a, b) = (operands[i], operands[j]);
                Assert.True(Bits(ReferenceAdd(a, b)) == Bits(a + b), $"{a.Mantissa:R}e{a.Exponent} + {b.Mantissa:R}e{b.Exponent}");
                Assert.True(Bits(ReferenceMultiply(a, b)) == Bits(a * b), $"{a.Mantissa:R}e{a.Exponent} * {b.Mantissa:R}e{b.Exponent}");
                checkedPairs++;
            }
        }
        Assert.True(checkedPairs > 20_000);
    }

    private static void AssertSameSum(BigDouble a, BigDouble b)
    {
        var (expected, actual) = (ReferenceAdd(a, b), a + b);
        Assert.True(
            BitConverter.DoubleToInt64Bits(expected.Mantissa) == BitConverter.DoubleToInt64Bits(actual.Mantissa) && expected.Exponent == actual.Exponent,
            $"{a.Mantissa:R}e{a.Exponent} + {b.Mantissa:R}e{b.Exponent}: {expected.Mantissa:R}e{expected.Exponent}, got {actual.Mantissa:R}e{actual.Exponent}");
    }

    [Fact]
    public void TheSumsScaleFactorsAreThePowersTable()
    {
        // Written out as literals for the sum; an ulp off would only show in a rare rounding.
        for (int gap = -MaxGap; gap <= MaxGap; gap++)
        {
            Assert.Equal(Pow10(Math.Min(gap, 0)), BigDouble.SumScales[gap + MaxGap]);
            Assert.Equal(Pow10(-Math.Max(gap, 0)), BigDouble.SumScales[gap + MaxGap + BigDouble.RightScales]);
        }
        Assert.Equal(2 * BigDouble.RightScales, BigDouble.SumScales.Length);
    }

    private const int MaxGap = BigDouble.MaxSignificantDigits;

    [Fact]
    public void EveryGapGivesTheSameBitsUpToTheExponentLimits()
    {
        // Each gap from -19 to 19, at ordinary exponents and where a difference of exponents could wrap.
        long[] bases = [0, 40, -40, (1L << 62) - 20, (1L << 62) + 20, -(1L << 62) - 20, -(1L << 62) + 20, long.MaxValue - 19, long.MinValue + 19];
        double[] mantissas = [1, 9.99999999999999, 5.5, -2.25, 3.333333333333333, -9.5];
        foreach (long e in bases)
            for (int gap = -19; gap <= 19; gap++)
                foreach (double l in mantissas)
                    foreach (double r in mantissas)
                        AssertSameSum(new BigDouble(l, e), new BigDouble(r, unchecked(e - gap)));
    }

    [Fact]
    public void SumsAtTheDecadeEdgesAreExactlyAsBefore()
    {
        // Sums on the 1e14 grid landing a few units either side of 1e14, 1e15 and 1e16 and of the bounds kept
        // clear of them (1e14 + 1e5, 1e15 -+ 1e6, 1e16 - 1e7), with either sign and either operand bigger.
        double[] bigger = [1, 1.000000001, 9.99999999, 10, 10.00000001, 99.9999999, 100];
        foreach (double m in bigger)
            for (int units = -4; units <= 4; units++)
                foreach (double sign in new[] { 1d, -1d })
                {
                    var big = new BigDouble(sign * m, 14);
                    var small = new BigDouble(sign * units, 0);
                    AssertSameSum(big, small);
                    AssertSameSum(small, big);
                    AssertSameSum(big, new BigDouble(sign * units / 10d, 1));
                }
    }

    [Fact]
    public void ProductsAtTheDecadeEdgesAreExactlyAsBefore()
    {
        // Products landing on or a hair either side of 10 and 100, where the mantissa's decade is decided.
        foreach (double target in new[] { 10d, 100d })
            for (int step = -40; step <= 40; step++)
            {
                double left = Math.Sqrt(target);
                for (int s = 0; s < Math.Abs(step); s++) left = step < 0 ? Math.BitDecrement(left) : Math.BitIncrement(left);
                foreach (double sign in new[] { 1d, -1d })
                {
                    var a = new BigDouble(sign * left, 3);
                    var b = new BigDouble(left, -7);
                    var expected = ReferenceMultiply(a, b);
                    var actual = a * b;
                    Assert.Equal(BitConverter.DoubleToInt64Bits(expected.Mantissa), BitConverter.DoubleToInt64Bits(actual.Mantissa));
                    Assert.Equal(expected.Exponent, actual.Exponent);
                }
            }
    }
}
