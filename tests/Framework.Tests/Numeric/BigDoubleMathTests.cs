/*
 * Checks BigDouble's rounding, conversion to double, powers, roots, logarithms, exponentials and
 * factorials. Expected values are exact parts where the result must be clean, and come from the
 * Math class or a known value with a tolerance elsewhere. Results too large for a double are
 * compared by their logarithm. Together the tests mark where each operation rounds, overflows or
 * returns NaN.
 */
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Framework.Numeric;

public class BigDoubleMathTests
{
    /// <summary>
    /// Value and result are given as parts: 1.23 with exponent 1 is 12.3, so its ceiling 13 is 1.3
    /// with exponent 1. Midpoints round to even, so 2.5 gives 2 and 3.5 gives 4. Floor and Ceiling
    /// differ from Truncate only on one side of zero: -0.05 floors to -1 and 0.05 rises to 1.
    /// </summary>
    [Theory]
    [InlineData("Round", 5d, -2L, 0d, 0L)]
    [InlineData("Round", 5d, -1L, 0d, 0L)] // 0.5 rounds to even
    [InlineData("Round", 2.5, 0L, 2d, 0L)]
    [InlineData("Round", 3.5, 0L, 4d, 0L)]
    [InlineData("Round", -2.5, 0L, -2d, 0L)]
    [InlineData("Round", 1.23456, 20L, 1.23456, 20L)] // no fraction left to round
    [InlineData("Floor", -5d, -2L, -1d, 0L)]
    [InlineData("Floor", 5d, -2L, 0d, 0L)]
    [InlineData("Floor", 5d, -1L, 0d, 0L)]
    [InlineData("Floor", -1.5, 0L, -2d, 0L)]
    [InlineData("Ceiling", 5d, -2L, 1d, 0L)]
    [InlineData("Ceiling", -5d, -2L, 0d, 0L)]
    [InlineData("Ceiling", 1.23, 1L, 1.3, 1L)]
    [InlineData("Truncate", 5d, -1L, 0d, 0L)]
    [InlineData("Truncate", -1.5, 0L, -1d, 0L)]
    [InlineData("Truncate", 9.99, 1L, 9.9, 1L)]
    public void RoundingFamily(string operation, double m, long e, double mantissa, long exponent)
    {
        var value = new BigDouble(m, e);
        // Any name other than the first three runs Truncate, so a misspelt row would test the
        // wrong operation.
        BigDouble result = operation switch
        {
            "Round" => BigDouble.Round(value),
            "Floor" => BigDouble.Floor(value),
            "Ceiling" => BigDouble.Ceiling(value),
            _ => BigDouble.Truncate(value),
        };
        // Zero and negative zero are equal as doubles, so the ceiling of -0.05 may come back as
        // either.
        Assert.Equal((mantissa, exponent), (result.Mantissa, result.Exponent));
    }

    [Fact]
    public void RoundingLeavesNanAlone()
    {
        Assert.True(BigDouble.IsNaN(BigDouble.Round(BigDouble.NaN)));
        Assert.True(BigDouble.IsNaN(BigDouble.NaN.Floor()));
        Assert.True(BigDouble.IsNaN(BigDouble.NaN.Ceiling()));
        Assert.True(BigDouble.IsNaN(BigDouble.NaN.Truncate()));
    }

    /// <summary>
    /// Doubles end near 1.8e308, so 2.5e308 becomes infinity although 308 itself is a usable
    /// exponent. At the other end 3e-324 rounds to the smallest subnormal, while 1e-325 is less
    /// than half of that and becomes zero.
    /// </summary>
    [Theory]
    [InlineData(1d, 309L, double.PositiveInfinity)]
    [InlineData(-1d, 309L, double.NegativeInfinity)]
    [InlineData(1d, -325L, 0d)]
    [InlineData(3d, -324L, 4.94065645841247E-324)]
    [InlineData(-3d, -324L, -4.94065645841247E-324)]
    [InlineData(1.0000000000001, 2L, 100d)] // snapped to the integer
    [InlineData(1.5, 0L, 1.5)]
    [InlineData(2.5, 308L, double.PositiveInfinity)]
    [InlineData(double.NaN, long.MinValue, double.NaN)]
    public void ToDoubleLimits(double m, long e, double expected)
    {
        Assert.Equal(expected, new BigDouble(m, e).ToDouble());
    }

    [Fact]
    public void PowersOfTenTable()
    {
        // One entry for each power from -323 to 308, zero included: 323 + 308 + 1 = 632.
        Assert.Equal(632, BigDouble.PowersOf10.Powers.Length);
        Assert.Equal(1e-323, BigDouble.PowersOf10.Lookup(-323));
        Assert.Equal(1d, BigDouble.PowersOf10.Powers[BigDouble.PowersOf10.IndexOf0]);
        Assert.Equal(1e308, BigDouble.PowersOf10.Lookup(308));
        Assert.Equal(1e-5, BigDouble.PowersOf10.Lookup(-5));
        // One step beyond either end must throw; long.MaxValue also shows that adding the offset
        // or narrowing the index does not wrap round to a valid slot.
        Assert.Throws<IndexOutOfRangeException>(() => BigDouble.PowersOf10.Lookup(309));
        Assert.Throws<IndexOutOfRangeException>(() => BigDouble.PowersOf10.Lookup(-324));
        Assert.Throws<IndexOutOfRangeException>(() => BigDouble.PowersOf10.Lookup(long.MaxValue));
    }

    /// <summary>
    /// Mantissa and exponent both feed the power: 4e6 to the power -0.5 is 1 / 2000, which is 5
    /// with exponent -4. An odd exponent halves to a fraction, and that fraction has to move into
    /// the mantissa.
    /// </summary>
    [Theory]
    [InlineData(10d, 0L, 3d, 1d, 3L)]
    [InlineData(2d, 0L, 10d, 1.024, 3L)]
    [InlineData(1d, 100L, 0.5, 1d, 50L)]
    [InlineData(1d, 1001L, 0.5, 3.1622776601683795, 500L)] // 10^500.5
    [InlineData(-2d, 0L, 3d, -8d, 0L)]
    [InlineData(4d, 6L, -0.5, 5d, -4L)]
    public void PowWithADoublePower(double m, long e, double power, double mantissa, long exponent)
    {
        BigDouble result = BigDouble.Pow(new BigDouble(m, e), power);
        // The mantissa has a tolerance but the exponent has none, so a result just under a power
        // of ten, such as 9.99 with exponent 2 for 1000, fails.
        Assert.Equal(mantissa, result.Mantissa, 1e-14);
        Assert.Equal(exponent, result.Exponent);
    }

    [Fact]
    public void PowSpecialCases()
    {
        BigDouble ten = 10;
        // The long, double and BigDouble powers used in this test select different overloads, so
        // each needs its own checks.
        Assert.Equal((1d, 3L), (BigDouble.Pow(ten, 3L).Mantissa, BigDouble.Pow(ten, 3L).Exponent));
        Assert.Equal((1.024, 3L), (BigDouble.Pow(2, 10L).Mantissa, BigDouble.Pow(2, 10L).Exponent));
        // A negative base with a fractional power has no real result.
        Assert.True(BigDouble.IsNaN(BigDouble.Pow(-8, 0.5)));
        Assert.True(BigDouble.IsNaN(BigDouble.Pow(BigDouble.NaN, 3d))); // and no arithmetic error
        Assert.Equal(new BigDouble(1, 25), BigDouble.Pow10(25L));
        Assert.Equal(new BigDouble(1, -7), BigDouble.Pow10(-7d));
        Assert.Equal(Math.Sqrt(10) * 10, BigDouble.Pow10(1.5).ToDouble(), 1e-13);
        // The result is about 2.2e7, so the absolute tolerance of 1e-6 still asks for some 13
        // correct digits.
        Assert.Equal(Math.Pow(1.07, 250), BigDouble.Pow(1.07, 250L).ToDouble(), 1e-6);
        Assert.Equal(Math.Pow(3.3, 7.25), BigDouble.Pow(3.3, new BigDouble(7.25)).ToDouble(), 1e-9);
    }

    [Fact]
    public void Roots()
    {
        // The exponent -3 does not divide by two, so 1e-3 has to be taken as 10e-4, whose root is
        // 3.16 with exponent -2.
        BigDouble root = BigDouble.Sqrt(new BigDouble(1, -3));
        Assert.Equal((3.16227766016838, -2L), (root.Mantissa, root.Exponent));
        Assert.Equal(new BigDouble(2, 3), BigDouble.Sqrt(new BigDouble(4, 6)));
        Assert.True(BigDouble.IsNaN(BigDouble.Sqrt(-4)));

        // The same shift for thirds: 1e-1 is 100e-3, and the cube root of 100 is 4.64.
        BigDouble cube = BigDouble.Cbrt(new BigDouble(1, -1));
        Assert.Equal((4.641588833612779, -1L), (cube.Mantissa, cube.Exponent));
        // Unlike a square root, the cube root of a negative number is real and keeps the sign.
        Assert.Equal(-30d, BigDouble.Cbrt(-27000).ToDouble(), 1e-12);
        // The tolerance of 1e88 looks huge but is only 5e-13 of the result.
        Assert.Equal(2e100, BigDouble.Cbrt(new BigDouble(8, 300)).ToDouble(), 1e88);
    }

    [Fact]
    public void Logarithms()
    {
        var value = new BigDouble(1.5, 25);
        // The logarithm is the exponent plus the logarithm of the mantissa, so it stays small even
        // for values that no double can hold.
        Assert.Equal(25 + Math.Log10(1.5), BigDouble.Log10(value), 1e-12);
        Assert.Equal(BigDouble.Log10(value), BigDouble.AbsLog10(-value), 1e-12);
        Assert.Equal(10d, BigDouble.Log2(1024), 1e-12);
        Assert.Equal(1d, BigDouble.Ln(Math.E), 1e-12);
        Assert.Equal(3d, BigDouble.Log(125, 5d), 1e-12);
        Assert.Equal(3d, BigDouble.Log(125, new BigDouble(5)), 1e-12);
        Assert.True(double.IsNaN(BigDouble.Log(125, 0d)));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(-1.25)]
    [InlineData(3)]
    public void ExponentialAndHyperbolicFunctionsMatchDoubleMath(double x)
    {
        var v = new BigDouble(x);
        // The tolerance is scaled by the result here, while the lines below use an absolute one.
        Assert.Equal(Math.Exp(x), BigDouble.Exp(v).ToDouble(), Math.Exp(x) * 1e-12);
        Assert.Equal(Math.Sinh(x), BigDouble.Sinh(v).ToDouble(), 1e-9);
        Assert.Equal(Math.Cosh(x), BigDouble.Cosh(v).ToDouble(), 1e-9);
        Assert.Equal(Math.Tanh(x), BigDouble.Tanh(v).ToDouble(), 1e-9);
        if (x > 0) Assert.Equal(Math.Asinh(x), BigDouble.Asinh(v), 1e-9);
        // Acosh is real only from 1 upwards, so 3 is the one row that reaches it.
        if (x >= 1) Assert.Equal(Math.Acosh(x), BigDouble.Acosh(v), 1e-9);
        // Atanh is finite only between -1 and 1, so 0.5 has a value and the other two rows must
        // give NaN.
        if (Math.Abs(x) < 1) Assert.Equal(Math.Atanh(x), BigDouble.Atanh(v), 1e-9);
        else Assert.True(double.IsNaN(BigDouble.Atanh(v)));
    }

    [Fact]
    public void ExpReachesFarBeyondDoubles()
    {
        // e^1000 is about 10^434, past the range of a double, so the test compares base-10
        // logarithms instead of values.
        Assert.Equal(1000 / Math.Log(10), BigDouble.Log10(BigDouble.Exp(1000)), 1e-9);
    }

    [Theory]
    [InlineData(5, 120d)]
    [InlineData(10, 3628800d)]
    [InlineData(20, 2432902008176640000d)]
    public void FactorialFollowsStirling(int n, double expected)
    {
        // Dividing by the expected value makes the tolerance relative, so one limit serves both
        // 120 and 2.4e18.
        Assert.Equal(1d, BigDouble.Factorial(n).ToDouble() / expected, 1e-8);
    }

    [Fact]
    public void FactorialOfAThousand()
    {
        // 1000! is about 4.02e2567; the whole part of the logarithm checks the exponent and the
        // fraction checks the mantissa.
        Assert.Equal(2567.6046442221327, BigDouble.Log10(BigDouble.Factorial(1000)), 1e-9);
    }
}
