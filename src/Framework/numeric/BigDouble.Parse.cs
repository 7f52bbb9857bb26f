/*
 * Reads numbers back from text. Parse and TryParse share TryParseCore, which splits at a
 * lower-case "e" into mantissa and 64-bit exponent and leaves other text to double.TryParse. Its
 * three-way result lets Parse throw different exceptions, while TryParse reduces it to true or
 * false.
 */
using System.Globalization;

namespace Quillfern.Framework.Numeric;

public readonly partial struct BigDouble
{
    // Thousands separators are refused: "1,5" written by a comma culture must fail, not read as 15.
    internal const NumberStyles DoubleStyle = NumberStyles.Float;
    internal const NumberStyles IntegerStyle = NumberStyles.Integer;

    // "1.5e+25" (mantissa and 64-bit exponent), "NaN", or any double text ("150", "1.5E-05", "Infinity").
    public static BigDouble Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TryParseCore(text, out BigDouble value) switch
        {
            ParseResult.Ok => value,
            ParseResult.ReadsAsNaN => throw new Exception("Invalid argument: " + text),
            _ => throw new FormatException($"'{text}' is not a number."),
        };
    }

    public static bool TryParse(string? text, out BigDouble value)
    {
        if (text is not null && TryParseCore(text, out value) == ParseResult.Ok) return true;
        // Resets the value, since the core may have left NaN in it, and null text never reached
        // the core.
        value = Zero;
        return false;
    }

    /// <summary>
    /// ReadsAsNaN is for text other than exactly "NaN" that still parses to NaN, such as "nan".
    /// </summary>
    internal enum ParseResult { Ok, Unreadable, ReadsAsNaN }

    internal static ParseResult TryParseCore(ReadOnlySpan<char> text, out BigDouble value)
    {
        value = Zero;
        // Only the lower-case letter splits; "1.5E-05" falls through to the double parser.
        int e = text.IndexOf('e');
        if (e >= 0)
        {
            // Exactly two parts: anything after a second "e" is not a number we wrote.
            ReadOnlySpan<char> exponentText = text[(e + 1)..];
            if (exponentText.Contains('e')
                || !double.TryParse(text[..e], DoubleStyle, CultureInfo.InvariantCulture, out double mantissa)
                || !long.TryParse(exponentText, IntegerStyle, CultureInfo.InvariantCulture, out long exponent))
                return ParseResult.Unreadable;
            // The text need not be normalized: "150e3" becomes (1.5, 5).
            value = Normalize(mantissa, exponent);
            return ParseResult.Ok;
        }

        if (text.SequenceEqual("NaN"))
        {
            value = NaN;
            return ParseResult.Ok;
        }

        if (!double.TryParse(text, DoubleStyle, CultureInfo.InvariantCulture, out double number))
            return ParseResult.Unreadable;
        value = new BigDouble(number);
        return IsNaN(value) ? ParseResult.ReadsAsNaN : ParseResult.Ok;
    }
}
