using System.Globalization;

namespace Quillfern.Framework.Numeric;

// Screen texts: up to four digits, then a suffix ("12.34K", "1.5M", "15ac"). The counters call these
// every frame, so the conversion works on the stack and allocates only the returned string.
public static partial class BigDoubleTools
{
    public const int MaxDecimalRounds = 15;

    private const int ScreenBufferLength = 64;

    private static readonly BigDouble TenThousand = new(1, 4);

    private static readonly double[] ExactPowersOf10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15,
    ];

    public static string ToScreenString(BigDouble value, int decimalRounds)
    {
        Span<char> buffer = stackalloc char[ScreenBufferLength];
        return new string(buffer[..WriteScreenString(value, decimalRounds, buffer)]);
    }

    // The same text written into the caller's buffer, for callers that keep their own characters.
    public static bool TryFormatScreenString(BigDouble value, int decimalRounds, Span<char> destination, out int charsWritten)
    {
        Span<char> buffer = stackalloc char[ScreenBufferLength];
        int length = WriteScreenString(value, decimalRounds, buffer);
        charsWritten = buffer[..length].TryCopyTo(destination) ? length : 0;
        return charsWritten == length;
    }

    public static string To10kOrMoreString(BigDouble value) => ToScreenString(value, value < TenThousand ? 0 : 2);

    private static int WriteScreenString(BigDouble value, int decimalRounds, Span<char> destination)
    {
        if ((uint)decimalRounds > MaxDecimalRounds)
            throw new ArgumentOutOfRangeException(nameof(decimalRounds), decimalRounds, "Screen strings take 0 to 15 decimals.");

        // Not amounts the game shows, but they must not hang the suffix loop below.
        if (BigDouble.IsNaN(value)) return Copy("NaN", destination);
        if (BigDouble.IsInfinity(value) || value.Exponent == BigDouble.ExpLimit)
            return Copy(value.Mantissa > 0 ? "Infinity" : "-Infinity", destination);

        // The 8-digit general text: plain below 1e8, else mantissa "e+" exponent.
        Span<char> general = stackalloc char[48];
        int length = BigDouble.BigNumber.WriteGeneral(value, 8, general);
        if (general[..length].IndexOfAny('e', 'E') != general[..length].LastIndexOfAny('e', 'E'))
        {
            // A mantissa far from 1..10 wrote an exponent of its own: show the same amount normalized.
            value = BigDouble.Normalize(value.Mantissa, value.Exponent);
            length = BigDouble.BigNumber.WriteGeneral(value, 8, general);
        }
        ReadOnlySpan<char> text = general[..length];

        int split = text.IndexOf("e+", StringComparison.OrdinalIgnoreCase);
        if (split < 0)
        {
            double amount = double.Parse(text, BigDouble.DoubleStyle, CultureInfo.InvariantCulture);
            if (!double.IsFinite(amount)) return Copy(amount > 0 ? "Infinity" : "-Infinity", destination);

            int index = 0;
            if (amount > 9999)
            {
                // Strictly greater: exactly 1000000 stays "1000K".
                while (amount > 1000)
                {
                    amount /= 1000;
                    index++;
                }
            }
            return WriteRounded(amount, decimalRounds, index, destination);
        }

        long exponent = long.Parse(text[(split + 2)..], BigDouble.IntegerStyle, CultureInfo.InvariantCulture);
        long thousands = exponent / 3;
        double mantissa = double.Parse(text[..split], BigDouble.DoubleStyle, CultureInfo.InvariantCulture);
        return WriteRounded(mantissa * ExactPowersOf10[exponent - 3 * thousands], decimalRounds, thousands, destination);
    }

    // Rounded half to even at `decimals`, written with 15 significant digits, then the suffix.
    private static int WriteRounded(double amount, int decimals, long suffixIndex, Span<char> destination)
    {
        string[] prefixes = Prefixes;
        if ((ulong)suffixIndex >= (ulong)prefixes.Length)
            throw new IndexOutOfRangeException($"No suffix for 1000^{suffixIndex}: the table ends at 1000^{prefixes.Length - 1}.");

        double scale = ExactPowersOf10[decimals];
        double units = Math.Round(amount * scale);
        int length = Math.Abs(units) < 1e15 && (decimals <= 4 || Math.Abs(units) >= ExactPowersOf10[decimals - 4])
            ? WriteDecimal(units, decimals, destination)
            : InvariantDoubleText.WriteGeneral(units / scale, 15, destination);

        string suffix = prefixes[suffixIndex];
        suffix.CopyTo(destination[length..]);
        return length + suffix.Length;
    }

    // units / 10^decimals as the 15-digit general text gives it: units has at most 15 digits, so the
    // text is the exact decimal with trailing zeros dropped. A zero is "0", never "-0".
    private static int WriteDecimal(double units, int decimals, Span<char> destination)
    {
        if (units == 0)
        {
            destination[0] = '0';
            return 1;
        }

        int pos = 0;
        if (units < 0) destination[pos++] = '-';
        Span<char> digits = stackalloc char[20];
        ((ulong)Math.Abs(units)).TryFormat(digits, out int count, default, CultureInfo.InvariantCulture);

        int integerDigits = count - decimals;
        if (integerDigits <= 0) destination[pos++] = '0';
        else
        {
            digits[..integerDigits].CopyTo(destination[pos..]);
            pos += integerDigits;
        }

        int fractionEnd = count;
        while (fractionEnd > Math.Max(integerDigits, 0) && digits[fractionEnd - 1] == '0') fractionEnd--;
        if (fractionEnd > Math.Max(integerDigits, 0))
        {
            destination[pos++] = '.';
            for (int i = integerDigits; i < 0; i++) destination[pos++] = '0';
            int from = Math.Max(integerDigits, 0);
            digits[from..fractionEnd].CopyTo(destination[pos..]);
            pos += fractionEnd - from;
        }
        return pos;
    }
}
