/*
 * Pins the exact texts BigDoubleTools produces for amounts shown to the player. Plain numbers are
 * kept up to 9999, larger ones are divided by thousands and given a suffix from moneyPrefixes, and
 * amounts beyond the last suffix are written with an exponent. Most tests are tables of value and
 * expected text, so a change in rounding, thresholds or suffix order shows up as a failing row.
 * The second class covers the optional scientific form, which replaces the suffixes.
 */
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Framework.Numeric;

public class ScreenStringTests
{
    /// <summary>
    /// Rows hold the value, the largest number of decimals and the text; trailing zeros are
    /// dropped. The suffix is the table entry for the thousands divided out: 1.5e100 is 15 times
    /// 1000 to the 33rd, and entry 33 is "ac".
    /// </summary>
    public static TheoryData<BigDouble, int, string> ScreenTexts => new()
    {
        { BigDouble.Zero, 2, "0" },
        { 9999, 0, "9999" },
        { 1500, 0, "1500" },
        { 0.4, 0, "0" },
        { 1.5, 2, "1.5" },
        { 0.125, 2, "0.12" }, // half to even when rounding to decimals
        { 9999.5, 0, "10K" },
        { 10000, 2, "10K" },
        { 12345, 2, "12.34K" },
        { 99999.999, 2, "100K" },
        { 1000000, 2, "1000K" }, // the loop stops at exactly 1000
        { 1000001, 2, "1M" },
        { 1234567, 2, "1.23M" },
        { 123456789, 2, "123.46M" },
        { 12345678.5, 6, "12.345679M" }, // the 8-digit text rounds its exact half away from zero
        { 1234567850, 7, "1.2345679B" },
        { 1e9, 2, "1B" },
        { 1.5e12, 1, "1.5T" },
        { 2.5e15, 2, "2.5a" },
        { 1e21, 2, "1c" },
        { new BigDouble(1, 93), 0, "1aa" },
        { new BigDouble(1.5, 100), 2, "15ac" },
        { new BigDouble(1, 2118), 0, "1zz" },
        { new BigDouble(1, 2121), 0, "1aaa" },
        { new BigDouble(1, 24426), 2, "1kzz" },
        { new BigDouble(9.87654, 24428), 3, "987.654kzz" },
        { new BigDouble(12.5, 30), 2, "12.5f" }, // an unnormalized save string value
        { -50000, 0, "-50000" }, // never abbreviated above -1e8
        { -1.5e8, 2, "-150M" },
        { new BigDouble(-7.25, 40), 1, "-72.5i" },
        { -0.4, 0, "0" },
        { 0.00001, 2, "0" },
        { 0.000015, 15, "1.5E-05" },
        { 1.2345, 15, "1.2345" },
        { 1234.56789, 3, "1234.568" },
        { BigDouble.NaN, 2, "NaN" },
        { BigDouble.PositiveInfinity, 2, "Infinity" },
        { new BigDouble(-1, BigDouble.ExpLimit), 2, "-Infinity" },
    };

    [Theory]
    [MemberData(nameof(ScreenTexts))]
    public void ToScreenStringUsesFourDigitsAndASuffix(BigDouble value, int decimals, string expected)
    {
        Assert.Equal(expected, BigDoubleTools.ToScreenString(value, decimals));
        // The same call inside CommaCulture.Run must give the identical text, with a point as the
        // decimal separator there too.
        Assert.Equal(expected, CommaCulture.Run(() => BigDoubleTools.ToScreenString(value, decimals)));
    }

    /// <summary>
    /// This form takes no decimals argument: small amounts are rounded to whole numbers and
    /// abbreviated ones get up to two decimals. The threshold looks at the unrounded value, so
    /// 9999.4 becomes 10K although it would round to 9999.
    /// </summary>
    [Theory]
    [InlineData(9999d, "9999")]
    [InlineData(9999.4, "10K")] // above 9999 even with no decimals
    [InlineData(0.6, "1")]
    [InlineData(10000d, "10K")]
    [InlineData(15234d, "15.23K")]
    [InlineData(4.56789e20, "456.79b")]
    public void To10kOrMoreStringShowsDecimalsOnlyWhenAbbreviated(double value, string expected)
    {
        Assert.Equal(expected, BigDoubleTools.To10kOrMoreString(value));
    }

    /// <summary>
    /// The last suffix, kzz, is entry 8142 and stands for 10 to the 24426th, so it serves amounts
    /// below 1e24429, the first row here. In the third row -9.999 rounds to -10.00, which is
    /// carried into the exponent as -1e1000001.
    /// </summary>
    [Theory]
    [InlineData(1, 24429, "1e24429")]
    [InlineData(2.5, 30000, "2.5e30000")]
    [InlineData(-9.999, 1_000_000, "-1e1000001")]
    [InlineData(4.2, long.MaxValue / 2, "4.2e4611686018427387903")]
    public void AmountsPastTheSuffixTableFallBackToScientific(double mantissa, long exponent, string expected)
    {
        Assert.Equal(expected, BigDoubleTools.ToScreenString(new BigDouble(mantissa, exponent), 2));
        Assert.Equal(expected, BigDoubleTools.To10kOrMoreString(new BigDouble(mantissa, exponent)));
    }

    [Fact]
    public void OutOfRangeRequestsFail()
    {
        // Decimals run from 0 to 15, both of which the table above uses; these are the first
        // values outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => BigDoubleTools.ToScreenString(5, 16));
        Assert.Throws<ArgumentOutOfRangeException>(() => BigDoubleTools.ToScreenString(5, -1));
    }

    [Fact]
    public void TryFormatScreenStringWritesIntoTheCallersBuffer()
    {
        Span<char> buffer = stackalloc char[16];
        Assert.True(BigDoubleTools.TryFormatScreenString(1234567, 2, buffer, out int written));
        Assert.Equal("1.23M", buffer[..written].ToString());
        // Three characters cannot hold the five of "1.23M". The call reports failure by returning
        // false and sets the count to 0.
        Assert.False(BigDoubleTools.TryFormatScreenString(1234567, 2, buffer[..3], out written));
        Assert.Equal(0, written);
    }

    [Fact]
    public void SuffixTableHasEveryEntryOnce()
    {
        // Called twice to show that a repeat does not append the entries again.
        BigDoubleTools.GenerateBigNumberPrefixsString();
        BigDoubleTools.GenerateBigNumberPrefixsString();
        IReadOnlyList<string> prefixes = BigDoubleTools.moneyPrefixes;

        // Five entries from "" to T, 26 single letters, 676 pairs and 11 times 676 triples from
        // aaa to kzz make 8143.
        Assert.Equal(8143, prefixes.Count);
        Assert.Equal(["", "K", "M", "B", "T", "a"], prefixes.Take(6));
        Assert.Equal(("z", "aa", "az", "ba", "zz", "aaa", "aaz", "aba", "kzz"),
            (prefixes[30], prefixes[31], prefixes[56], prefixes[57], prefixes[706], prefixes[707], prefixes[732], prefixes[733], prefixes[8142]));
        Assert.Equal(prefixes.Count, prefixes.Distinct().Count());
        // The table is shared, so writing through the list interface has to fail.
        Assert.Throws<NotSupportedException>(() => ((IList<string>)prefixes)[1] = "X");
    }
}

public class ScientificNotationTests
{
    /// <summary>
    /// Mantissas are rounded to two decimals even when 0 are asked for, as the row for 1.235e20
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(9999.0, 0, "9999")]          // below 10 000 nothing changes
    [InlineData(12345.0, 2, "1.23e4")]
    [InlineData(1.5e15, 2, "1.5e15")]
    [InlineData(9.996e15, 2, "1e16")]        // rounding up carries into the exponent
    [InlineData(1.235e20, 0, "1.24e20")]     // two decimals, rounded
    [InlineData(-2.5e9, 2, "-2.5e9")]
    public void AmountsFromTenThousandOnAreWrittenAsMantissaAndExponent(double amount, int decimals, string expected) =>
        Assert.Equal(expected, BigDoubleTools.ToScreenString(amount, decimals, scientific: true));

    /// <summary>
    /// 45e123455 is first brought to a mantissa below 10, giving 4.5e123456; the exponent is
    /// written out in full, without rounding or suffix.
    /// </summary>
    [Fact]
    public void HugeExponentsKeepEveryDigit() =>
        Assert.Equal("4.5e123456", BigDoubleTools.ToScreenString(new BigDouble(45, 123455), 2, scientific: true));
}
