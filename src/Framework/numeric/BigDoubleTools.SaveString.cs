using System.Globalization;

namespace Quillfern.Framework.Numeric;

public static partial class BigDoubleTools
{
    private const double SmallestNormalDouble = 2.2250738585072014E-308;

    // Five significant digits, lower case: "0", "150", "1.2346e+05", "1.5e+25", "5e-8", "nan", "infinity".
    public static string ToSaveString(BigDouble value)
    {
        Span<char> buffer = stackalloc char[64];
        int length = WriteSaveString(value, buffer);
        return new string(buffer[..length]);
    }

    internal static int WriteSaveString(BigDouble value, Span<char> destination)
    {
        int length;
        if (BigDouble.IsNaN(value)) length = Copy("NaN", destination);
        else if (value.Exponent == BigDouble.ExpLimit) length = Copy(value.Mantissa > 0 ? "Infinity" : "-Infinity", destination);
        else length = BigDouble.BigNumber.WriteGeneral(value, 5, destination);
        ToLowerAscii(destination[..length]);
        return length;
    }

    // Full precision in the same form the readers take: "1.2345678901234567e+25". FromSaveString and Parse
    // give back the very same mantissa and exponent for every exponent from 0 up; below 0, Parse still
    // does, while FromSaveString goes through the double reader (off by at most an ulp or two).
    public static string ToSaveStringRoundTrip(BigDouble value)
    {
        if (BigDouble.IsNaN(value)) return "nan";
        if (value.Exponent == BigDouble.ExpLimit || BigDouble.IsInfinity(value))
            return value.Mantissa > 0 ? "infinity" : "-infinity";
        if (value.Exponent <= -BigDouble.ExpLimit || BigDouble.IsZero(value.Mantissa)) return "0";

        Span<char> buffer = stackalloc char[64];
        if (!value.Mantissa.TryFormat(buffer, out int length, "R", CultureInfo.InvariantCulture) || buffer[..length].Contains('E'))
        {
            // A mantissa far from 1..10 (never made by arithmetic) would write its own exponent.
            value = BigDouble.Normalize(value.Mantissa, value.Exponent);
            value.Mantissa.TryFormat(buffer, out length, "R", CultureInfo.InvariantCulture);
        }
        buffer[length++] = 'e';
        if (value.Exponent >= 0) buffer[length++] = '+';
        value.Exponent.TryFormat(buffer[length..], out int written, default, CultureInfo.InvariantCulture);
        return new string(buffer[..(length + written)]);
    }

    public static BigDouble FromSaveString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new BigDouble(0d);
        return ReadSaveString(text, out BigDouble value) switch
        {
            BigDouble.ParseResult.Ok => value,
            BigDouble.ParseResult.ReadsAsNaN => throw new Exception("Invalid argument: " + text.Trim().ToUpperInvariant()),
            _ => throw new FormatException($"'{text}' is not a save string."),
        };
    }

    // For stored data: false (and Zero) instead of an exception, so the caller can log and fall back.
    public static bool TryFromSaveString(string? text, out BigDouble value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = BigDouble.Zero;
            return true;
        }
        if (ReadSaveString(text, out value) == BigDouble.ParseResult.Ok) return true;
        value = BigDouble.Zero;
        return false;
    }

    private static BigDouble.ParseResult ReadSaveString(string text, out BigDouble value)
    {
        value = BigDouble.Zero;
        ReadOnlySpan<char> trimmed = text.AsSpan().Trim();
        Span<char> t = trimmed.Length <= 128 ? stackalloc char[trimmed.Length] : new char[trimmed.Length];
        trimmed.ToUpperInvariant(t);

        // Our own words for the non-finite values; "INFINITY" would otherwise be split at its "T".
        if (t.SequenceEqual("NAN"))
        {
            value = BigDouble.NaN;
            return BigDouble.ParseResult.Ok;
        }
        if (t.SequenceEqual("INFINITY") || t.SequenceEqual("+INFINITY") || t.SequenceEqual("-INFINITY"))
        {
            value = t[0] == '-' ? BigDouble.NegativeInfinity : BigDouble.PositiveInfinity;
            return BigDouble.ParseResult.Ok;
        }

        // "2.5E+3" and "12.5T3" keep their mantissa and exponent as written, without normalizing.
        int split = t.IndexOf("E+");
        if (split >= 0)
        {
            if (!TryReadParts(t[..split], t[(split + 2)..], "E+", out double mantissa, out long exponent))
                return BigDouble.ParseResult.Unreadable;
            value = new BigDouble(mantissa, exponent);
            return BigDouble.ParseResult.Ok;
        }

        split = t.IndexOf('T');
        if (split >= 0)
        {
            if (!TryReadParts(t[..split], t[(split + 1)..], "T", out double mantissa, out long thousands)
                || thousands > long.MaxValue / 3 || thousands < long.MinValue / 3)
                return BigDouble.ParseResult.Unreadable;
            value = new BigDouble(mantissa, thousands * 3);
            return BigDouble.ParseResult.Ok;
        }

        if (!double.TryParse(t, BigDouble.DoubleStyle, CultureInfo.InvariantCulture, out double number))
            return BigDouble.ParseResult.Unreadable;

        // Below the double range the double reader would return 0: read the two parts instead.
        split = t.IndexOf("E-");
        if (Math.Abs(number) < SmallestNormalDouble && split >= 0
            && TryReadParts(t[..split], t[(split + 1)..], "E-", out double small, out long smallExponent)
            && !BigDouble.IsZero(small))
        {
            value = BigDouble.Normalize(small, smallExponent);
            return BigDouble.ParseResult.Ok;
        }

        value = new BigDouble(number);
        return BigDouble.IsNaN(value) ? BigDouble.ParseResult.ReadsAsNaN : BigDouble.ParseResult.Ok;
    }

    private static bool TryReadParts(ReadOnlySpan<char> mantissaText, ReadOnlySpan<char> exponentText,
        ReadOnlySpan<char> separator, out double mantissa, out long exponent)
    {
        exponent = 0;
        return double.TryParse(mantissaText, BigDouble.DoubleStyle, CultureInfo.InvariantCulture, out mantissa)
            && !exponentText.Contains(separator, StringComparison.Ordinal)
            && long.TryParse(exponentText, BigDouble.IntegerStyle, CultureInfo.InvariantCulture, out exponent);
    }

    private static int Copy(string text, Span<char> destination)
    {
        text.CopyTo(destination);
        return text.Length;
    }

    private static void ToLowerAscii(Span<char> text)
    {
        for (int i = 0; i < text.Length; i++)
            if (char.IsAsciiLetterUpper(text[i])) text[i] = (char)(text[i] | 0x20);
    }
}
