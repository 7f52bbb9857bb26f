/*
 * Fixes how BigDouble values are ordered, matched and hashed. The main table runs the operators,
 * Equals and CompareTo on the same pair, so they cannot drift apart unnoticed. The other tests
 * cover what relies on those rules: hash sets, Max and Min, comparison with a tolerance, and
 * sorting. NaN, negative zero and infinities with differing exponents are the cases where
 * comparing the parts directly would go wrong.
 */
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Framework.Numeric;

public class BigDoubleComparisonTests
{
    // a, b, then a<b, a<=b, a>b, a>=b, a==b, CompareTo
    [Theory]
    [InlineData(1d, 1L, 2d, 1L, true, true, false, false, false, -1)]
    [InlineData(5d, 2L, 5d, 2L, false, true, false, true, true, 0)]
    [InlineData(9d, 1L, 1d, 2L, true, true, false, false, false, -1)]
    [InlineData(-2d, 3L, 1d, 0L, true, true, false, false, false, -1)]
    [InlineData(-2d, 3L, -5d, 1L, true, true, false, false, false, -1)] // -2000 < -50
    [InlineData(-5d, 1L, -2d, 3L, false, false, true, true, false, 1)]
    [InlineData(0d, 0L, -1d, -5L, false, false, true, true, false, 1)]
    [InlineData(0d, 0L, 3d, -300L, true, true, false, false, false, -1)]
    [InlineData(-0d, 0L, 0d, 0L, false, true, false, true, true, 0)]
    // Unnormalized operands are ordered by exponent first: (10, 0) is below (1, 1) and not equal to it.
    [InlineData(10d, 0L, 1d, 1L, true, true, false, false, false, -1)]
    [InlineData(double.NaN, long.MinValue, 1d, 0L, false, false, false, false, false, -1)]
    [InlineData(1d, 0L, double.NaN, long.MinValue, false, false, false, false, false, 1)]
    [InlineData(double.NaN, long.MinValue, double.NaN, long.MinValue, false, false, false, false, false, 0)]
    [InlineData(double.PositiveInfinity, 0L, double.PositiveInfinity, 0L, false, true, false, true, true, 0)]
    [InlineData(double.NegativeInfinity, 0L, 1d, 300L, true, true, false, false, false, -1)]
    // An infinity outranks every finite value whatever the exponents; 5 / 0 keeps the dividend's exponent.
    [InlineData(double.PositiveInfinity, 0L, 1d, 400L, false, false, true, true, false, 1)]
    [InlineData(-1d, 400L, double.NegativeInfinity, 0L, false, false, true, true, false, 1)]
    [InlineData(double.PositiveInfinity, 3L, 5d, 10L, false, false, true, true, false, 1)]
    [InlineData(double.PositiveInfinity, 5L, double.PositiveInfinity, 0L, false, true, false, true, true, 0)]
    [InlineData(double.NegativeInfinity, 5L, double.PositiveInfinity, 0L, true, true, false, false, false, -1)]
    public void OperatorsAndCompareTo(double am, long ae, double bm, long be,
        bool lt, bool le, bool gt, bool ge, bool eq, int compare)
    {
        // The parts are stored as given, which lets the table hold unnormalized pairs and
        // infinities with chosen exponents.
        var a = new BigDouble(am, ae);
        var b = new BigDouble(bm, be);
        // With NaN on either side the four order operators and == are all false and != is true, as
        // with doubles.
        Assert.Equal((lt, le, gt, ge, eq, !eq), (a < b, a <= b, a > b, a >= b, a == b, a != b));
        Assert.Equal(eq, a.Equals(b));
        // CompareTo needs a total order, so it departs from the operators: NaN ranks below 1 and
        // compares as 0 with another NaN, although == calls them different.
        Assert.Equal(compare, a.CompareTo(b));
    }

    /// <summary>
    /// Equal values must have equal hashes, or a set or dictionary would hold the same amount
    /// twice.
    /// </summary>
    [Fact]
    public void EqualValuesMadeDifferentlyHaveEqualHashes()
    {
        // 317 is reached once by addition and once by conversion; both must end in the same stored
        // form.
        BigDouble sum = new BigDouble(299) + 18, direct = 317;
        Assert.True(sum == direct);
        Assert.Equal(direct.GetHashCode(), sum.GetHashCode());
        // Negative zero has a different bit pattern from zero, so a hash taken from the raw bits
        // would split two values that are equal.
        Assert.True(-BigDouble.Zero == BigDouble.Zero);
        Assert.Equal(BigDouble.Zero.GetHashCode(), (-BigDouble.Zero).GetHashCode());

        // Dividing by zero keeps the dividend's exponent, 20 here, so the exponent must count
        // neither in equality nor in the hash of an infinity.
        BigDouble overflow = new BigDouble(5, 20) / BigDouble.Zero;
        Assert.True(overflow == BigDouble.PositiveInfinity);
        Assert.Equal(BigDouble.PositiveInfinity.GetHashCode(), overflow.GetHashCode());
        Assert.Single(new HashSet<BigDouble> { overflow, BigDouble.PositiveInfinity });
    }

    [Fact]
    public void MaxAndMinAreNanWhenEitherIs()
    {
        // NaN is tried once as the first and once as the second operand, since a plain comparison
        // would let one of the two positions slip through.
        Assert.True(BigDouble.IsNaN(BigDouble.Max(BigDouble.NaN, 1)));
        Assert.True(BigDouble.IsNaN(BigDouble.Min(1, BigDouble.NaN)));
        // -5e20 has the larger exponent but is the smaller value, so the sign has to be weighed
        // before the exponent.
        Assert.Equal(new BigDouble(5, 10), BigDouble.Max(new BigDouble(5, 10), new BigDouble(-5, 20)));
        Assert.Equal(new BigDouble(-5, 20), BigDouble.Min(new BigDouble(5, 10), new BigDouble(-5, 20)));
        // 1e400 is too large for a double, yet it is finite here and must stay below infinity.
        Assert.Equal(BigDouble.PositiveInfinity, BigDouble.Max(BigDouble.PositiveInfinity, new BigDouble(1, 400)));
        Assert.Equal(new BigDouble(1, 400), BigDouble.Min(BigDouble.PositiveInfinity, new BigDouble(1, 400)));
    }

    /// <summary>
    /// The difference is measured against the size of the values: 1000.0001 and 1000 differ by 1e-7
    /// of their size, which passes at 1e-6 and fails at 1e-8. 1000 and 999.999 differ by 1e-6 and
    /// pass at 1e-5 although their exponents are not the same.
    /// </summary>
    [Theory]
    [InlineData(1.0000001, 3L, 1d, 3L, 1e-6, true)]
    [InlineData(1.0000001, 3L, 1d, 3L, 1e-8, false)]
    [InlineData(1d, 3L, 9.99999, 2L, 1e-5, true)]
    [InlineData(double.NaN, long.MinValue, double.NaN, long.MinValue, 1d, false)]
    [InlineData(double.NegativeInfinity, 0L, double.NegativeInfinity, 0L, 0d, true)]
    [InlineData(double.PositiveInfinity, 5L, double.PositiveInfinity, 0L, 1e-5, true)]
    // An infinity is within no tolerance of a finite value or of the other infinity.
    [InlineData(double.PositiveInfinity, 0L, 5d, 0L, 1e-5, false)]
    [InlineData(double.PositiveInfinity, 0L, 5d, 0L, 2d, false)]
    [InlineData(5d, 0L, double.NegativeInfinity, 0L, 2d, false)]
    [InlineData(double.PositiveInfinity, 0L, double.NegativeInfinity, 0L, 1e-5, false)]
    public void EqualsWithToleranceIsRelative(double am, long ae, double bm, long be, double tolerance, bool expected)
    {
        Assert.Equal(expected, new BigDouble(am, ae).Equals(new BigDouble(bm, be), tolerance));
    }

    [Fact]
    public void SortingUsesCompareTo()
    {
        // Mixes signs with large and small exponents, so neither the mantissa nor the exponent
        // alone would give the right order; 1e-3 has to land between zero and 12.
        var values = new List<BigDouble> { new(3, 40), -7, BigDouble.Zero, new(1, -3), new(-2, 90), 12 };
        values.Sort();
        Assert.Equal(new BigDouble[] { new(-2, 90), -7, BigDouble.Zero, new(1, -3), 12, new(3, 40) }, values);
    }
}
