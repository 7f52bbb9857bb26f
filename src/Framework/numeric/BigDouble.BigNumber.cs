using System.Globalization;

namespace Quillfern.Framework.Numeric;

public readonly partial struct BigDouble
{
    // Text forms. Always the invariant number format, whatever the provider or the machine's culture.
    public static class BigNumber
    {
        // Plain "G" in our texts means 15 significant digits.
        private const int DefaultGeneralDigits = 15;

        public static string FormatBigDouble(BigDouble value, string? format, IFormatProvider? formatProvider)
        {
            if (IsNaN(value)) return "NaN";
            if (value.Exponent == ExpLimit) return value.Mantissa > 0 ? "Infinity" : "-Infinity";

            // Letters match in upper case only, so "e2" ends in the FormatException below, as does
            // a format the parser refuses with '\0'.
            char specifier = ParseFormatSpecifier(format, out int digits);
            return specifier switch
            {
                'E' => FormatExponential(value, digits),
                'F' => FormatFixed(value, digits),
                'G' or 'R' => FormatGeneral(value, digits),
                _ => throw new FormatException(string.Format(CultureInfo.InvariantCulture, "Unknown string format '{0}'", specifier)),
            };
        }

        /// <summary>
        /// Reads one letter and an optional count: "F2" gives 'F' and 2, "E" gives 'E' and -1, null
        /// or empty gives 'R' and -1. '\0' reports a format that cannot be read.
        /// </summary>
        public static char ParseFormatSpecifier(string? format, out int digits)
        {
            digits = -1;
            if (string.IsNullOrEmpty(format)) return 'R';

            char letter = format[0];
            if (!char.IsAsciiLetter(letter)) return '\0';

            int i = 1, number = -1;
            if (i < format.Length && char.IsAsciiDigit(format[i]))
            {
                number = 0;
                while (i < format.Length && char.IsAsciiDigit(format[i]))
                {
                    number = number * 10 + (format[i++] - '0');
                    // Stops once the count has two significant digits. In "F100" the loop leaves
                    // at 10, the last '0' remains, and the check below refuses the format.
                    if (number >= 10) break;
                }
            }

            if (i < format.Length && format[i] != '\0') return '\0';
            digits = number;
            return letter;
        }

        public static string FormatGeneral(BigDouble value, int places)
        {
            // The exponent takes at most 20 characters with its sign; the rest of the buffer is
            // for the digits.
            Span<char> buffer = stackalloc char[192];
            return new string(buffer[..WriteGeneral(value, places, buffer)]);
        }

        // The general text without allocating; the save and screen strings build on it.
        internal static int WriteGeneral(BigDouble value, int places, Span<char> destination)
        {
            if (value.Exponent <= -ExpLimit || IsZero(value.Mantissa))
            {
                destination[0] = '0';
                return 1;
            }

            int digits = places > 0 ? places : DefaultGeneralDigits;
            // Exponents -6 to 20 are written as a plain number; outside them the text is mantissa,
            // 'e' and exponent, as in 1.5e+25. A negative exponent brings its own minus sign, so
            // only the plus is added by hand.
            if (value.Exponent > -7 && value.Exponent < 21)
                return InvariantDoubleText.WriteGeneral(value.ToDouble(), digits, destination);

            int length = InvariantDoubleText.WriteGeneral(value.Mantissa, digits, destination);
            destination[length++] = 'e';
            if (value.Exponent >= 0) destination[length++] = '+';
            value.Exponent.TryFormat(destination[length..], out int written, default, CultureInfo.InvariantCulture);
            return length + written;
        }

        /// <summary>
        /// Rounds the mantissa to a number of significant digits and appends the exponent
        /// unchanged. With 1.2345 and places 2, length is 3 and n is 1: 123.45 rounds to 123, which
        /// scales back to 1.23. Math.Round takes halves to the even digit.
        /// </summary>
        public static string FormatExponential(BigDouble value, int places)
        {
            if (value.Exponent <= -ExpLimit || IsZero(value.Mantissa))
                return places > 0 ? "0." + new string('0', places) + "e+0" : "0e+0";
            if (!double.IsFinite(value.Mantissa)) return value.Mantissa > 0 ? "Infinity" : "-Infinity";

            int length = places >= 0 ? places + 1 : MaxSignificantDigits + 1;
            int n = (int)Math.Ceiling(Math.Log10(Math.Abs(value.Mantissa)));
            double rounded = Math.Round(value.Mantissa * PowersOf10.Pow10(length - n)) * PowersOf10.Pow10(n - length);
            string s = ToFixed(rounded, Math.Max(length - n, 0));

            // Trim zeros after the point, then the point; never the zeros of the integer part.
            if (places < 0 && s != "0" && s.Contains('.')) s = s.TrimEnd('0').TrimEnd('.');
            return s + "e" + (value.Exponent >= 0 ? "+" : "") + value.Exponent.ToString(CultureInfo.InvariantCulture);
        }

        public static string FormatFixed(BigDouble value, int places)
        {
            if (places < 0) places = MaxSignificantDigits;
            if (IsZero(value.Mantissa)) return places > 0 ? "0." + new string('0', places) : "0";
            if (!double.IsFinite(value.Mantissa)) return value.Mantissa > 0 ? "Infinity" : "-Infinity";
            if (value.Exponent < 17) return ToFixed(value.ToDouble(), places);

            // Beyond a double's digits: the mantissa digits, then zeros down to the units. Normalized
            // first; the sign and a mantissa that rounds up to "10" are counted, not dropped.
            BigDouble normalized = Normalize(value.Mantissa, value.Exponent);
            // Normalizing can lower the exponent: (0.001, 18) becomes (1, 15), which a double
            // still holds.
            if (normalized.Exponent < 17) return ToFixed(normalized.ToDouble(), places);
            string text = InvariantDoubleText.General(normalized.Mantissa, DefaultGeneralDigits);
            int point = text.IndexOf('.');
            int integerLength = point < 0 ? text.Length : point;
            // For (1.5, 20) the digits "15" are padded to 20 + 1 = 21 characters, giving
            // 150000000000000000000. The checked cast throws an OverflowException for an exponent
            // beyond int instead of wrapping to a wrong length.
            string integer = text.Replace(".", "").PadRight(checked((int)normalized.Exponent + integerLength), '0');
            return places > 0 ? integer + "." + new string('0', places) : integer;
        }

        public static string ToFixed(double value, int places) => InvariantDoubleText.Fixed(value, places);
    }
}
