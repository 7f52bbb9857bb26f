/*
 * Runs BigDouble and its text tools over thousands of generated values and compares them with a
 * simpler way to the same answer. Values supplies most of the inputs, while the arithmetic and
 * comparison tests draw their own to control gaps and ties. The reference is plain double or long
 * arithmetic, the written-out grid sum, Math.Log10 or the slow text route in ScreenStringByText.
 * Seeds are fixed, so a failure can be repeated, and messages show the values involved.
 */
using System.Globalization;
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Framework.Numeric;

// Seeded random checks of the properties the game leans on.
public class BigDoublePropertyTests
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Full-precision mantissas, short ones (where exact halves live) and whole amounts.
    private static IEnumerable<BigDouble> Values(int seed, int count, int minExponent, int maxExponent)
    {
        // The seed fixes the whole sequence; adding or reordering a random call here changes the
        // values that follow it.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            double mantissa = 1 + random.NextDouble() * 9;
            switch (i % 3)
            {
                case 1:
                    // Rounds to between 0 and 9 decimals. A mantissa such as 9.7 can become 10,
                    // which Normalize below turns into 1 with the next exponent.
                    mantissa = Math.Round(mantissa, random.Next(0, 10));
                    break;
                case 2:
                    // About a quarter of these are halves such as 123.5, the rest whole numbers
                    // below 1e10. They are not negative, can be zero and ignore the exponent range
                    // passed in.
                    yield return random.Next(4) == 0 ? random.Next(0, 20000) + 0.5 : random.NextInt64(0, 10_000_000_000);
                    continue;
            }
            if (random.Next(5) == 0) mantissa = -mantissa;
            // Next excludes its upper bound, so the + 1 makes maxExponent reachable.
            yield return BigDouble.Normalize(mantissa, random.Next(minExponent, maxExponent + 1));
        }
    }

    [Fact]
    public void SaveStringsKeepFiveSignificantDigits()
    {
        foreach (BigDouble value in Values(11, 6000, -1000, 1000))
        {
            string text = BigDoubleTools.ToSaveString(value);
            BigDouble back = BigDoubleTools.FromSaveString(text);
            // Five digits leave four decimals in the mantissa, so rounding is off by at most 5e-5
            // on a mantissa of at least 1. The extra 0.0001e-5 leaves room for floating-point
            // error.
            Assert.True(back.Equals(value, 5.0001e-5), $"{value:G17} stored as {text} came back as {back:G17}");
        }
    }

    [Fact]
    public void RoundTripSaveStringsGiveBackTheSameParts()
    {
        foreach (BigDouble value in Values(12, 6000, -400, 400))
        {
            string text = BigDoubleTools.ToSaveStringRoundTrip(value);
            BigDouble parsed = BigDouble.Parse(text);
            // Compares the parts with no tolerance, so the text has to keep every digit that the
            // mantissa needs.
            Assert.True((value.Mantissa, value.Exponent) == (parsed.Mantissa, parsed.Exponent), $"{text} parsed as {parsed:G17}");
            // Values with a negative exponent are checked through Parse only; exact parts from
            // FromSaveString are required from exponent 0 up.
            if (value.Exponent < 0) continue;
            BigDouble loaded = BigDoubleTools.FromSaveString(text);
            Assert.True((value.Mantissa, value.Exponent) == (loaded.Mantissa, loaded.Exponent), $"{text} loaded as {loaded:G17}");
        }
    }

    [Fact]
    public void ComparisonAgreesWithDoubleComparisonForExactDoubles()
    {
        var random = new Random(13);
        // Whole numbers below 1e15, quarters up to 1e12, small integers and zero. Each has at most
        // 15 significant digits, so the double comparison serves as the exact reference.
        double Next() => random.Next(4) switch
        {
            0 => random.NextInt64(-999_999_999_999_999, 1_000_000_000_000_000),
            1 => random.NextInt64(-4_000_000_000_000, 4_000_000_000_000) / 4d,
            2 => random.Next(-50, 50),
            _ => 0,
        };

        for (int i = 0; i < 20000; i++)
        {
            // One pair in eight is made equal on purpose, since large random numbers would hardly
            // ever meet.
            double x = Next(), y = random.Next(8) == 0 ? x : Next();
            BigDouble a = x, b = y;
            Assert.True((x < y, x <= y, x > y, x >= y, x == y, x.CompareTo(y)) == (a < b, a <= b, a > b, a >= b, a == b, a.CompareTo(b)),
                $"{x:R} vs {y:R}");
        }
    }

    [Fact]
    public void SumsOfWholeNumbersBelow1e14AreExact()
    {
        var random = new Random(14);
        for (int i = 0; i < 20000; i++)
        {
            // The operands stay within 1e14 in size, where a grid step is worth at most 1 and a
            // whole number loses nothing. Their sum is worked out as a long, and its conversion to
            // double is exact as well.
            long x = random.NextInt64(-100_000_000_000_000, 100_000_000_000_000);
            // A third of the addends are below 1000 in size, which brings in pairs with widely
            // different exponents.
            long y = random.Next(3) == 0 ? random.Next(-1000, 1000) : random.NextInt64(-100_000_000_000_000, 100_000_000_000_000);
            BigDouble sum = new BigDouble(x) + new BigDouble(y), expected = new BigDouble((double)(x + y));
            Assert.True((expected.Mantissa, expected.Exponent) == (sum.Mantissa, sum.Exponent), $"{x} + {y} gave {sum:G17}");
        }
    }

    [Fact]
    public void AddMatchesThePlain1e14GridSum()
    {
        var random = new Random(19);
        for (int i = 0; i < 50000; i++)
        {
            double lm = (1 + random.NextDouble() * 9) * (random.Next(3) == 0 ? -1 : 1);
            // One time in four the right mantissa nearly or exactly cancels the left one, off by
            // at most 3e-15 of its size. With equal exponents this leaves zero or a few grid
            // steps, where an error in rounding shows most.
            double rm = random.Next(4) == 0 ? -lm * (1 + random.Next(-3, 4) * 1e-15) : (1 + random.NextDouble() * 9) * (random.Next(3) == 0 ? -1 : 1);
            // Gaps run from -20 to 20, so they fall on both sides of the cut-off at 17.
            long le = random.Next(-400, 400), re = le + random.Next(-20, 21);
            BigDouble left = new(lm, le), right = new(rm, re), sum = left + right;

            (double bm, long be, double sm, long se) = le >= re ? (lm, le, rm, re) : (rm, re, lm, le);
            // A gap above 17 returns the operand with the larger exponent as it is. Otherwise both
            // mantissas are put on the grid and rounded once, after adding: 1000 - 1 gives 1e14 -
            // 1e11 = 9.99e13 with exponent 3 - 14, which normalizes to 9.99 with exponent 2.
            BigDouble expected = be - se > 17
                ? new BigDouble(bm, be)
                : BigDouble.Normalize(Math.Round(1e14 * bm + 1e14 * sm * BigDouble.PowersOf10.Lookup(se - be)), be - 14);
            Assert.True((expected.Mantissa, expected.Exponent) == (sum.Mantissa, sum.Exponent), $"{left:G17} + {right:G17}");
        }
    }

    [Fact]
    public void ScreenStringsMatchTheTextPipelineTheyShortcut()
    {
        var random = new Random(15);
        // The second range is small in count but wide: exponent 24400 asks for entry 8133 of
        // moneyPrefixes.
        foreach (BigDouble value in Values(16, 30000, -8, 80).Concat(Values(17, 500, 80, 24400)))
        {
            int decimals = random.Next(0, 16);
            Assert.True(ScreenStringByText(value, decimals) == BigDoubleTools.ToScreenString(value, decimals),
                $"{value.Mantissa:R}e{value.Exponent} with {decimals}: {BigDoubleTools.ToScreenString(value, decimals)}, by text {ScreenStringByText(value, decimals)}");
        }
    }

    [Fact]
    public void FloorLog10MatchesMathLog10AtEveryDecade()
    {
        // Values next to a power of ten are where a floored logarithm can slip by one, so each
        // decade is tested four representable doubles to either side, plus random points inside
        // it.
        var random = new Random(18);
        for (int k = -323; k <= 308; k++)
        {
            double power = BigDouble.PowersOf10.Lookup(k);
            double below = power, above = power;
            for (int step = 0; step < 4; step++)
            {
                below = Math.BitDecrement(below);
                above = Math.BitIncrement(above);
                // The filter below is needed at both ends: stepping down from 1e-323 reaches zero,
                // and multiplying 1e308 can overflow to infinity.
                foreach (double a in new[] { below, power, above, power * (1 + random.NextDouble() * 9) })
                    if (double.IsFinite(a) && a > 0)
                        Assert.Equal((long)Math.Floor(Math.Log10(a)), BigDouble.PowersOf10.FloorLog10(a));
            }
        }
    }

    // Formats with 8 digits, splits at "e+", reads the pieces back and writes the rounded amount.
    private static string ScreenStringByText(BigDouble value, int decimals)
    {
        // Only a positive exponent is split off; text with "e-" stays in one piece and is read
        // whole by double.Parse.
        string[] pieces = BigDouble.BigNumber.FormatBigDouble(value, "G8", null).ToLowerInvariant().Split("e+");
        double amount;
        long index = 0;
        if (pieces.Length == 1)
        {
            amount = double.Parse(pieces[0], Invariant);
            // Up to 9999 the amount is shown without scaling. Above that it is divided until it is
            // no more than 1000, so 12345 becomes 12.345 with index 1.
            if (amount > 9999)
                while (amount > 1000)
                {
                    amount /= 1000;
                    index++;
                }
        }
        else
        {
            long exponent = long.Parse(pieces[1], Invariant);
            // The exponent is cut into groups of three and the remainder goes back into the
            // amount: 1.5e20 gives index 6 and 1.5 * 10^2 = 150.
            index = exponent / 3;
            amount = double.Parse(pieces[0], Invariant) * Math.Pow(10, exponent - 3 * index);
        }

        double scale = Math.Pow(10, decimals);
        // Math.Round takes midpoints to the even neighbour, so 1.25 with one decimal becomes 1.2.
        double rounded = Math.Round(amount * scale) / scale;
        // A small negative amount can round to negative zero, which equals 0 and is therefore
        // written as "0" without a sign.
        return (rounded == 0 ? "0" : InvariantDoubleText.General(rounded, 15)) + BigDoubleTools.moneyPrefixes[(int)index];
    }
}
