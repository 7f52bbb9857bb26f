/*
 * Pins down BigDouble's arithmetic, where a number is a mantissa times a power of ten held as a
 * separate exponent. Most tests compare both parts exactly, so they fix the stored form as well as
 * the value. They cover the rounding grid of addition, the normalizing of results, zero, NaN and
 * infinity, and the conversions and extension methods that lead to the same operations.
 */
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Framework.Numeric;

public class BigDoubleArithmeticTests
{
    /// <summary>
    /// A sum is rounded to whole steps of 1e-14 in the larger operand's mantissa. For 299 + 18 that
    /// is 2.99e14 + 0.18e14 = 3.17e14 steps, giving 3.17 with exponent 2. For 1e15 + 1 the addend
    /// is 0.1 of a step and vanishes, while 6 is 0.6 of a step and rounds up to one.
    /// </summary>
    [Theory]
    [InlineData(299d, 18d, 3.17, 2L)]
    [InlineData(1e14, 1d, 1.00000000000001, 14L)]
    [InlineData(1e15, 1d, 1d, 15L)] // the addend falls below the 15-digit grid of the sum
    [InlineData(1e15, 6d, 1.00000000000001, 15L)]
    [InlineData(1e20, 1d, 1d, 20L)] // 18 or more orders apart: the smaller is dropped
    [InlineData(0.1, 0.2, 3d, -1L)]
    [InlineData(1000d, -1d, 9.99, 2L)]
    [InlineData(-5d, 5d, 0d, 0L)]
    [InlineData(-2.5e30, 1e29, -2.4, 30L)]
    public void AddWorksOnA1e14Grid(double left, double right, double mantissa, long exponent)
    {
        BigDouble sum = new BigDouble(left) + new BigDouble(right);
        Assert.Equal((mantissa, exponent), (sum.Mantissa, sum.Exponent));
    }

    [Fact]
    public void WholeSumsComeBackAsWholeDoubles()
    {
        // At 1e15 one grid step is worth 10, so adding 6 gives a result that is 10 higher.
        Assert.Equal(1000000000000010d, (new BigDouble(1e15) + 6).ToDouble());
        Assert.Equal(317d, (new BigDouble(299) + 18).ToDouble());
    }

    [Fact]
    public void AddingZeroReturnsTheOtherOperandUnchanged()
    {
        // The two-argument constructor stores its parts as given. Passing through Normalize would
        // turn (10, 0) into (1, 1), so the unchanged parts show that zero is handled before that.
        var unnormalized = new BigDouble(10, 0);
        BigDouble sum = BigDouble.Zero + unnormalized;
        Assert.Equal((10d, 0L), (sum.Mantissa, sum.Exponent));
        sum = unnormalized + BigDouble.Zero;
        Assert.Equal((10d, 0L), (sum.Mantissa, sum.Exponent));
    }

    [Fact]
    public void AValueMinusItselfIsZero()
    {
        BigDouble x = new BigDouble(1.2345, 40);
        BigDouble difference = x - x;
        // The exponent must fall back from 40 to 0, so that the difference has the same parts as
        // Zero.
        Assert.Equal((0d, 0L), (difference.Mantissa, difference.Exponent));
        Assert.Equal("0", BigDoubleTools.ToSaveString(difference));
    }

    [Theory]
    [InlineData(double.NaN, 1d, double.NaN)]
    [InlineData(double.PositiveInfinity, double.NegativeInfinity, double.NaN)]
    [InlineData(double.PositiveInfinity, 5d, double.PositiveInfinity)]
    [InlineData(-3d, double.NegativeInfinity, double.NegativeInfinity)]
    public void NonFiniteSumsFollowDoubleArithmetic(double left, double right, double expected)
    {
        BigDouble sum = new BigDouble(left) + new BigDouble(right);
        // Only the mantissa is checked, since it carries NaN and the infinities; xUnit treats two
        // NaN doubles as equal.
        Assert.Equal(expected, sum.Mantissa);
    }

    /// <summary>
    /// The value is kept while the point moves: 0.05 with exponent 3 is 50, so it becomes 5 with
    /// exponent 1. Zero drops its exponent, but an infinity keeps the one it was given.
    /// </summary>
    [Theory]
    [InlineData(-5d, 0L, -5d, 0L)]
    [InlineData(0.05, 3L, 5d, 1L)]
    [InlineData(12d, 0L, 1.2, 1L)]
    [InlineData(0d, 7L, 0d, 0L)]
    [InlineData(-0.5, 10L, -5d, 9L)]
    [InlineData(4.94065645841247E-324, 0L, 5d, -324L)] // smallest subnormal
    [InlineData(123456d, 0L, 1.23456, 5L)]
    [InlineData(double.PositiveInfinity, 3L, double.PositiveInfinity, 3L)]
    public void NormalizeBringsTheMantissaInto1To10(double m, long e, double mantissa, long exponent)
    {
        BigDouble n = BigDouble.Normalize(m, e);
        Assert.Equal((mantissa, exponent), (n.Mantissa, n.Exponent));
    }

    [Fact]
    public void MultiplyAndDivideNormalizeTheirResult()
    {
        // 2 times 5 is 10, which leaves the 1 to 10 range, so the exponent goes from 700 to 701.
        BigDouble product = new BigDouble(2, 300) * new BigDouble(5, 400);
        Assert.Equal((1d, 701L), (product.Mantissa, product.Exponent));
        BigDouble quotient = new BigDouble(10) / 4;
        Assert.Equal((2.5, 0L), (quotient.Mantissa, quotient.Exponent));
        // 1 / 4 is 0.25 with exponent -10, which normalizes to 2.5 with exponent -11.
        BigDouble reciprocal = BigDouble.Reciprocate(new BigDouble(4, 10));
        Assert.Equal((2.5, -11L), (reciprocal.Mantissa, reciprocal.Exponent));
    }

    [Fact]
    public void DivisionByZeroGivesAnInfiniteMantissaWithTheDividendsExponent()
    {
        BigDouble q = new BigDouble(5) / BigDouble.Zero;
        Assert.True(BigDouble.IsInfinity(q));
        Assert.Equal((double.PositiveInfinity, 0L), (q.Mantissa, q.Exponent));
        Assert.Equal(double.PositiveInfinity, (new BigDouble(5, 7) / 0).Mantissa);
    }

    [Fact]
    public void NegateAndAbsKeepTheExponent()
    {
        BigDouble x = new BigDouble(-3.5, 12);
        Assert.Equal((3.5, 12L), ((-x).Mantissa, (-x).Exponent));
        Assert.Equal((3.5, 12L), (BigDouble.Abs(x).Mantissa, BigDouble.Abs(x).Exponent));
    }

    [Fact]
    public void SignIsMinusOneZeroOrOneAndRejectsNan()
    {
        Assert.Equal(-1, BigDouble.Sign(new BigDouble(-2, 50)));
        Assert.Equal(0, BigDouble.Sign(BigDouble.Zero));
        Assert.Equal(1, new BigDouble(7).Sign());
        // NaN has no sign, so it throws, as Math.Sign does for a double.
        Assert.Throws<ArithmeticException>(() => BigDouble.Sign(BigDouble.NaN));
    }

    [Fact]
    public void ConversionsFromNumbersNormalize()
    {
        BigDouble fromInt = 1500, fromLong = 20_000_000_000L, fromFloat = 0.5f;
        Assert.Equal((1.5, 3L), (fromInt.Mantissa, fromInt.Exponent));
        Assert.Equal((2d, 10L), (fromLong.Mantissa, fromLong.Exponent));
        Assert.Equal((5d, -1L), (fromFloat.Mantissa, fromFloat.Exponent));
        Assert.True(BigDouble.IsNaN(double.NaN));
        // NaN carries long.MinValue as its exponent, and the comparison tests build their NaN
        // operands with the same pair.
        Assert.Equal(long.MinValue, new BigDouble(double.NaN).Exponent);
        Assert.Equal(BigDouble.NegativeInfinity.Exponent, new BigDouble(double.NegativeInfinity).Exponent);
    }

    [Fact]
    public void ExtensionsForwardToTheStaticOperations()
    {
        BigDouble gold = new BigDouble(2, 3);
        Assert.Equal(new BigDouble(2.5, 3), gold.Add(500));
        Assert.Equal(new BigDouble(4, 6), gold.Sqr());
        Assert.Equal(new BigDouble(8, 9), gold.Pow(3L));
        Assert.Equal(new BigDouble(1, 3), gold.Subtract(1000));
        // NaN is not equal even to itself, so the test compares exponents instead of values.
        Assert.Equal(BigDouble.NaN.Exponent, BigDouble.NaN.Max(1).Exponent);
    }
}
