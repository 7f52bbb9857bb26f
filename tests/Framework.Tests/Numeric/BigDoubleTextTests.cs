/*
 * Pins how BigDouble turns into text and back: what ToString writes per format, what Parse and
 * TryParse accept, and how ToFixed and General round. The theories feed literal rows to a shared
 * assertion, so a new case is usually one more row. Some checks run again through
 * CommaCulture.Run, where a decimal comma would expose text that depends on the current culture.
 */
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Framework.Numeric;

public class BigDoubleTextTests
{
    /// <summary>
    /// Moderate values take the runtime's double text, such as 1.5E-05, while far exponents join
    /// mantissa and exponent, as in 1.5e+25 or 5e-8. Format E uses the joined form even for 1234,
    /// which gives 1.23e+3. An exponent at ExpLimit comes out as infinity with the mantissa's sign.
    /// </summary>
    public static TheoryData<BigDouble, string?, string> Texts => new()
    {
        { 123456, "G5", "1.2346E+05" },
        { 123445, "G5", "1.2345E+05" }, // an exact half rounds away from zero
        { new BigDouble(1.5, 25), null, "1.5e+25" },
        { new BigDouble(5, -8), null, "5e-8" },
        { new BigDouble(-1.25, -30), "G2", "-1.3e-30" },
        { BigDouble.Zero, null, "0" },
        { new BigDouble(0.30000000000000004), null, "0.3" }, // plain G is 15 digits
        { new BigDouble(0.30000000000000004), "R", "0.3" },
        { 0.000015, null, "1.5E-05" },
        { new BigDouble(1.0000000000001, 2), "G", "100" },
        { 1234, "E2", "1.23e+3" },
        { new BigDouble(-2.5, 7), "E", "-2.5e+7" },
        { new BigDouble(1.5, -20), "E1", "1.5e-20" },
        { BigDouble.Zero, "E", "0e+0" },
        { BigDouble.Zero, "E2", "0.00e+0" },
        { BigDouble.Zero, "F2", "0.00" },
        { BigDouble.Zero, "F", "0.00000000000000000" },
        { 0.125, "F2", "0.13" },
        { 2.5, "F0", "3" },
        { -2.5, "F0", "-3" },
        { 1234.5678, "F1", "1234.6" },
        { new BigDouble(1.5, 20), "F2", "150000000000000000000.00" },
        { new BigDouble(-1.5, 20), "F0", "-150000000000000000000" },
        { new BigDouble(15, 19), "F0", "150000000000000000000" },
        { BigDouble.NaN, "E", "NaN" },
        { new BigDouble(1, BigDouble.ExpLimit), null, "Infinity" },
        { new BigDouble(-1, BigDouble.ExpLimit), "F2", "-Infinity" },
        { BigDouble.PositiveInfinity, null, "Infinity" },
        { BigDouble.NegativeInfinity, "G5", "-Infinity" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ToStringWithFormat(BigDouble value, string? format, string expected)
    {
        Assert.Equal(expected, value.ToString(format));
    }

    [Fact]
    public void TextsAreInvariantUnderACommaCulture()
    {
        var values = new BigDouble[] { 1234.5678, new(1.5, 25), 0.000015, new(-2.5, 7) };
        string Write() => string.Join(" ", values.Select(v => v.ToString() + "|" + v.ToString("E3") + "|" + v.ToString("F2")));
        Assert.Equal(Write(), CommaCulture.Run(Write));
        // A literal is needed as well, because the comparison above would also pass if both runs
        // leaked the same culture.
        Assert.Equal("1234.5678", CommaCulture.Run(() => $"{new BigDouble(1234.5678)}"));
        Assert.Equal("1.2e+3", new BigDouble(1200).ToString("E1", new System.Globalization.CultureInfo("de-DE")));
    }

    /// <summary>
    /// A lone unknown letter is named in the message; a specifier that does not parse at all is
    /// reported as the null character.
    /// </summary>
    [Theory]
    [InlineData("g", "Unknown string format 'g'")]
    [InlineData("X", "Unknown string format 'X'")]
    [InlineData("G5x", "Unknown string format '\0'")]
    [InlineData("%", "Unknown string format '\0'")]
    public void UnknownFormatsFail(string format, string message)
    {
        var error = Assert.Throws<FormatException>(() => new BigDouble(5).ToString(format));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// A missing format reads as R, and -1 means no digit count was given. Leftover characters
    /// spoil the whole specifier: G100 reads 1, then 10, stops there, and the remaining digit turns
    /// the letter into the null character.
    /// </summary>
    [Theory]
    [InlineData(null, 'R', -1)]
    [InlineData("", 'R', -1)]
    [InlineData("G5", 'G', 5)]
    [InlineData("E", 'E', -1)]
    [InlineData("F12", 'F', 12)]
    [InlineData("G05", 'G', 5)]
    [InlineData("G100", '\0', -1)] // digits stop at 10 or more
    [InlineData("9", '\0', -1)]
    [InlineData("G5x", '\0', -1)]
    [InlineData("g", 'g', -1)]
    public void ParseFormatSpecifierReadsALetterAndDigits(string? format, char letter, int digits)
    {
        // Tuple elements are evaluated left to right, so the call has already filled read when it
        // is compared.
        Assert.Equal((letter, digits), (BigDouble.BigNumber.ParseFormatSpecifier(format, out int read), read));
    }

    [Theory]
    [InlineData("1.5e+25", 1.5, 25L)]
    [InlineData("1.5e25", 1.5, 25L)]
    [InlineData("12e-3", 1.2, -2L)]
    [InlineData("150", 1.5, 2L)]
    [InlineData("1.5E-05", 1.5, -5L)]
    [InlineData(" 42 ", 4.2, 1L)]
    [InlineData("-0.5", -5d, -1L)]
    [InlineData("Infinity", double.PositiveInfinity, 0L)]
    [InlineData("NaN", double.NaN, long.MinValue)]
    public void ParseReadsBothTextForms(string text, double mantissa, long exponent)
    {
        BigDouble value = BigDouble.Parse(text);
        // Results are normalized, so 12e-3 gives 1.2 and -2. Tuple equality uses double.Equals,
        // under which NaN equals NaN; the NaN row relies on that.
        Assert.Equal((mantissa, exponent), (value.Mantissa, value.Exponent));
        Assert.True(BigDouble.TryParse(text, out BigDouble again));
        Assert.Equal(value.Exponent, again.Exponent);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1,5")] // a comma culture's decimal: refused, not read as 15
    [InlineData("1e5e3")]
    [InlineData("1.5e")]
    [InlineData("1.5e+99999999999999999999")]
    public void ParseRejectsUnreadableText(string text)
    {
        Assert.Throws<FormatException>(() => BigDouble.Parse(text));
        Assert.False(BigDouble.TryParse(text, out BigDouble fallback));
        Assert.Equal(BigDouble.Zero, fallback);
    }

    [Fact]
    public void ParseRejectsOtherSpellingsOfNan()
    {
        // Assert.Throws wants the exact type, so a FormatException would fail here. FromSaveString
        // is the reader that accepts nan.
        var error = Assert.Throws<Exception>(() => BigDouble.Parse("nan"));
        Assert.Equal("Invalid argument: nan", error.Message);
        Assert.False(BigDouble.TryParse("nan", out _));
    }

    [Fact]
    public void ParseIgnoresTheMachineCulture()
    {
        // In de-DE the point groups thousands, so a culture-bound parse would read 12345 and give
        // exponent 4.
        BigDouble value = CommaCulture.Run(() => BigDouble.Parse("1234.5"));
        Assert.Equal((1.2345, 3L), (value.Mantissa, value.Exponent));
    }

    [Theory]
    [InlineData(0.125, 2, "0.13")]
    [InlineData(0.375, 2, "0.38")]
    [InlineData(-0.625, 2, "-0.63")]
    [InlineData(0.5, 0, "1")]
    [InlineData(9.5, 0, "10")]
    [InlineData(-99.95, 1, "-100.0")] // not an exact half: the runtime's digits
    [InlineData(1e20, 2, "100000000000000000000.00")]
    public void FixedTextsRoundExactHalvesAwayFromZero(double value, int places, string expected)
    {
        Assert.Equal(expected, BigDouble.BigNumber.ToFixed(value, places));
    }

    /// <summary>
    /// The digits argument counts significant digits, not decimals. 2^-16 has twelve of them, so
    /// keeping eleven leaves an exact tie that rounds up, while keeping ten of 0.000152587890625
    /// drops 25, less than half. A carry can switch the form: 99995 at four digits becomes 1E+05.
    /// </summary>
    [Theory]
    [InlineData(1.25, 2, "1.3")]
    [InlineData(-1.25, 2, "-1.3")]
    [InlineData(0.25, 1, "0.3")]
    [InlineData(9.5, 1, "1E+01")]
    [InlineData(99995, 4, "1E+05")]
    [InlineData(1234.5, 4, "1235")]
    [InlineData(12345678.5, 8, "12345679")]
    [InlineData(0.0000152587890625, 11, "1.5258789063E-05")] // 2^-16
    [InlineData(0.000152587890625, 10, "0.0001525878906")]
    [InlineData(0.1, 5, "0.1")]
    public void GeneralTextsRoundExactHalvesAwayFromZero(double value, int digits, string expected)
    {
        Assert.Equal(expected, InvariantDoubleText.General(value, digits));
    }
}
