/*
 * Fixes the stored forms of BigDouble: the short save string, the round-trip save string, and two
 * JSON shapes, one with mantissa and exponent fields and one holding the save string. Writers are
 * compared with literal text and readers with exact mantissa and exponent pairs, because a changed
 * form would make existing saves unreadable. FromSaveString and TryFromSaveString are driven with
 * the same inputs, so they must agree on what is readable.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Framework.Numeric;

public class SaveStringTests
{
    /// <summary>
    /// The short form keeps five significant digits, so it loses precision. Rounding does not carry
    /// into the exponent: 9.999996 with exponent 30 is written 10e+30, and the reader takes that
    /// back as mantissa 10.
    /// </summary>
    public static TheoryData<BigDouble, string> SaveStrings => new()
    {
        { BigDouble.Zero, "0" },
        { 150, "150" },
        { 12345, "12345" },
        { 0.5, "0.5" },
        { -150, "-150" },
        { 123456, "1.2346e+05" },
        { 123445, "1.2345e+05" },
        { 123456789, "1.2346e+08" },
        { 0.000015, "1.5e-05" },
        { new BigDouble(1, 20), "1e+20" },
        { new BigDouble(1.5, 25), "1.5e+25" },
        { new BigDouble(5, -8), "5e-8" },
        { new BigDouble(9.999996, 30), "10e+30" },
        { BigDouble.NaN, "nan" },
        { BigDouble.PositiveInfinity, "infinity" },
        { new BigDouble(-1, BigDouble.ExpLimit), "-infinity" },
    };

    [Theory]
    [MemberData(nameof(SaveStrings))]
    public void ToSaveStringKeepsFiveDigitsInLowerCase(BigDouble value, string expected)
    {
        Assert.Equal(expected, BigDoubleTools.ToSaveString(value));
        Assert.Equal(expected, CommaCulture.Run(() => BigDoubleTools.ToSaveString(value)));
    }

    /// <summary>
    /// Null and empty text mean zero, whereas blanks alone are refused below. In the T form, in
    /// either case, the number after T counts steps of three in the exponent: 12.5T3 gives 12.5 and
    /// 9, with the mantissa left unnormalized.
    /// </summary>
    [Theory]
    [InlineData("", 0d, 0L)]
    [InlineData(null, 0d, 0L)]
    [InlineData(" 2.5E+3 ", 2.5, 3L)]
    [InlineData("1.2346e+05", 1.2346, 5L)]
    [InlineData("10e+30", 10d, 30L)] // stored as written, not normalized
    [InlineData("7t2", 7d, 6L)]
    [InlineData("12.5T3", 12.5, 9L)]
    [InlineData("150", 1.5, 2L)]
    [InlineData("1.5e-05", 1.5, -5L)]
    [InlineData("-0.5", -5d, -1L)]
    [InlineData("nan", double.NaN, long.MinValue)]
    [InlineData("infinity", double.PositiveInfinity, 0L)]
    [InlineData("-infinity", double.NegativeInfinity, 0L)]
    [InlineData("1e-400", 1d, -400L)] // below the double range: read in two parts, not as 0
    [InlineData("-2.5e-350", -2.5, -350L)]
    public void FromSaveStringReadsEveryStoredForm(string? text, double mantissa, long exponent)
    {
        BigDouble value = BigDoubleTools.FromSaveString(text);
        Assert.Equal((mantissa, exponent), (value.Mantissa, value.Exponent));
        Assert.True(BigDoubleTools.TryFromSaveString(text, out BigDouble again));
        Assert.Equal(value.Exponent, again.Exponent);
    }

    /// <summary>
    /// These rows lack a mantissa or an exponent, repeat the exponent part, or use a decimal comma.
    /// Throwing matters because the Try form's Zero fallback looks just like a stored zero.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("T3")]
    [InlineData("5T")]
    [InlineData("5T2T1")]
    [InlineData("1.5E+")]
    [InlineData("1.5e+25e+3")]
    [InlineData("1,5")]
    [InlineData("   ")]
    public void FromSaveStringRejectsWhatItCannotRead(string text)
    {
        Assert.Throws<FormatException>(() => BigDoubleTools.FromSaveString(text));
        Assert.False(BigDoubleTools.TryFromSaveString(text, out BigDouble fallback));
        Assert.Equal(BigDouble.Zero, fallback);
    }

    [Fact]
    public void FromSaveStringIgnoresTheMachineCulture()
    {
        BigDouble value = CommaCulture.Run(() => BigDoubleTools.FromSaveString("1.2346e+05"));
        Assert.Equal((1.2346, 5L), (value.Mantissa, value.Exponent));
    }

    /// <summary>
    /// Unlike the short form, finite nonzero values here carry an exponent even when it is 0, and
    /// the mantissa keeps up to 17 digits so that the same double is read back.
    /// </summary>
    [Theory]
    [InlineData(1.2345678901234567, 25L, "1.2345678901234567e+25")]
    [InlineData(1.5, 2L, "1.5e+2")]
    [InlineData(-3.3, 0L, "-3.3e+0")]
    [InlineData(1.5, -5L, "1.5e-5")]
    [InlineData(0d, 0L, "0")]
    [InlineData(double.NaN, long.MinValue, "nan")]
    [InlineData(double.NegativeInfinity, 0L, "-infinity")]
    public void RoundTripSaveStringKeepsEveryDigit(double mantissa, long exponent, string expected)
    {
        string text = BigDoubleTools.ToSaveStringRoundTrip(new BigDouble(mantissa, exponent));
        Assert.Equal(expected, text);
        // BigDouble.Parse refuses the spelling nan, so that row has to use the save string reader.
        BigDouble parsed = double.IsNaN(mantissa) ? BigDoubleTools.FromSaveString(text) : BigDouble.Parse(text);
        Assert.Equal((mantissa, exponent), (parsed.Mantissa, parsed.Exponent));
    }

    private sealed class StatsRecord
    {
        public int launches = 3;
        public BigDouble maxGoldReached;
        public BigDouble maxWeaponShards;
    }

    /// <summary>
    /// System.Text.Json skips public fields by default; without this option the records would
    /// serialize as empty objects.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    [Fact]
    public void JsonRecordsHoldMantissaAndExponent()
    {
        var record = new StatsRecord { maxGoldReached = new BigDouble(1.5, 25), maxWeaponShards = BigDouble.NaN };
        string json = JsonSerializer.Serialize(record, Fields);
        // JSON has no NaN number, so the mantissa is written as a quoted string. The exponent
        // beside it is long.MinValue, the value that NaN carries.
        Assert.Equal(
            """{"launches":3,"maxGoldReached":{"Mantissa":1.5,"Exponent":25},"maxWeaponShards":{"Mantissa":"NaN","Exponent":-9223372036854775808}}""",
            json);

        StatsRecord back = JsonSerializer.Deserialize<StatsRecord>(json, Fields)!;
        Assert.Equal((1.5, 25L), (back.maxGoldReached.Mantissa, back.maxGoldReached.Exponent));
        Assert.True(BigDouble.IsNaN(back.maxWeaponShards));
    }

    private sealed class SavedAsText
    {
        [JsonConverter(typeof(BigDoubleSaveStringJsonConverter))]
        public BigDouble cost;
    }

    [Fact]
    public void SaveStringConverterWritesAndReadsTheSaveString()
    {
        string json = JsonSerializer.Serialize(new SavedAsText { cost = 123456 }, Fields);
        Assert.Equal("""{"cost":"1.2346e+05"}""", json);
        // The save string dropped the sixth digit, so 123456 comes back as 123460.
        Assert.Equal(new BigDouble(1.2346, 5), JsonSerializer.Deserialize<SavedAsText>(json, Fields)!.cost);
        // The converter also reads a bare JSON number, not just its own quoted form.
        Assert.Equal(new BigDouble(2.5, 3), JsonSerializer.Deserialize<SavedAsText>("""{"cost":2500}""", Fields)!.cost);
        // Unreadable text must surface as JsonException, not as the FormatException that
        // FromSaveString throws.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SavedAsText>("""{"cost":"12,5"}""", Fields));
    }
}
