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

    public static string ToScreenString(BigDouble value, int decimalRounds) => ToScreenString(value, decimalRounds, _scientific);

    internal static string ToScreenString(BigDouble value, int decimalRounds, bool scientific)
    {
        Span<char> buffer = stackalloc char[ScreenBufferLength];
        return new string(buffer[..WriteScreenString(value, decimalRounds, buffer, scientific)]);
    }

    // The same text written into the caller's buffer, for callers that keep their own characters.
    public static bool TryFormatScreenString(BigDouble value, int decimalRounds, Span<char> destination, out int charsWritten)
    {
        Span<char> buffer = stackalloc char[ScreenBufferLength];
        int length = WriteScreenString(value, decimalRounds, buffer, _scientific);
        charsWritten = buffer[..length].TryCopyTo(destination) ? length : 0;
        return charsWritten == length;
    }

    public static string To10kOrMoreString(BigDouble value) => ToScreenString(value, value < TenThousand ? 0 : 2);

    /// <summary>
    /// Players who prefer it see amounts of 10 000 and more as "1.23e15" instead of suffixes (a desktop
    /// setting; every screen text follows it). Below 10 000 nothing changes.
    /// </summary>
    public static bool ScientificNotation
    {
        get => _scientific;
        set
        {
            if (_scientific == value) return;
            _scientific = value;
            Interlocked.Increment(ref _notationVersion);
        }
    }

    /// <summary>Changes each time the notation does: a text that keeps what it drew redraws when this moves on.</summary>
    public static int NotationVersion => Volatile.Read(ref _notationVersion);

    private static volatile bool _scientific;
    private static int _notationVersion;

    static BigDoubleTools() => Quillfern.Framework.Core.QfRuntime.RegisterReset(() => _scientific = false);

    private static int WriteScreenString(BigDouble value, int decimalRounds, Span<char> destination, bool scientificNotation)
    {
        if ((uint)decimalRounds > MaxDecimalRounds)
            throw new ArgumentOutOfRangeException(nameof(decimalRounds), decimalRounds, "Screen strings take 0 to 15 decimals.");

        // Not amounts the game shows, but they must not hang the suffix loop below.
        if (BigDouble.IsNaN(value)) return Copy("NaN", destination);
        if (BigDouble.IsInfinity(value) || value.Exponent == BigDouble.ExpLimit)
            return Copy(value.Mantissa > 0 ? "Infinity" : "-Infinity", destination);

        // What the 8-digit general text reads back as: a plain amount below 1e8, else mantissa and exponent.
        if (!TryReadGeneral8(value, out double amount, out long exponent, out bool scientific))
            ReadGeneral8ByText(value, out amount, out exponent, out scientific);

        if (scientificNotation && (scientific || Math.Abs(amount) >= 10_000))
            return WriteScientific(value, destination);

        if (!scientific)
        {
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

        long thousands = exponent / 3;
        // Past the last suffix the scientific form still fits any label.
        if (thousands >= Prefixes.Length) return WriteScientific(value, destination);
        return WriteRounded(amount * ExactPowersOf10[exponent - 3 * thousands], decimalRounds, thousands, destination);
    }

    private static void ReadGeneral8ByText(BigDouble value, out double amount, out long exponent, out bool scientific)
    {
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
        scientific = split >= 0;
        exponent = scientific ? long.Parse(text[(split + 2)..], BigDouble.IntegerStyle, CultureInfo.InvariantCulture) : 0;
        amount = double.Parse(scientific ? text[..split] : text, BigDouble.DoubleStyle, CultureInfo.InvariantCulture);
    }

    // The same numbers as writing the 8-digit text and reading it back, without the text: digits rounded
    // to 8 and divided by an exact power of ten give the double the reader would. False near a rounding
    // half (the text decides those) and for ranges the game never shows.
    private static bool TryReadGeneral8(BigDouble value, out double amount, out long exponent, out bool scientific)
    {
        amount = 0;
        exponent = 0;
        scientific = false;
        if (value.Exponent <= -7 || BigDouble.IsZero(value.Mantissa)) return BigDouble.IsZero(value.Mantissa);

        if (value.Exponent < 21)
        {
            double x = value.ToDouble();
            if (!TryRound8(x, out long digits, out int decimalExponent)) return false;
            scientific = decimalExponent >= 8; // "1.2345679E+08"
            exponent = scientific ? decimalExponent : 0;
            amount = scientific ? digits / 1e7 : digits / BigDouble.PowersOf10.Table[7 - decimalExponent + BigDouble.PowersOf10.IndexOf0];
            if (x < 0) amount = -amount;
            return true;
        }

        // Mantissa text, "e+", exponent: the mantissa must come out in plain digits.
        if (!TryRound8(value.Mantissa, out long mantissaDigits, out int mantissaExponent) || mantissaExponent < -4 || mantissaExponent > 7)
            return false;
        scientific = true;
        exponent = value.Exponent;
        amount = mantissaDigits / BigDouble.PowersOf10.Table[7 - mantissaExponent + BigDouble.PowersOf10.IndexOf0];
        if (value.Mantissa < 0) amount = -amount;
        return true;
    }

    // |x| rounded to 8 significant digits: digits in 1e7..1e8 times 10^(exponent - 7).
    private static bool TryRound8(double x, out long digits, out int exponent)
    {
        digits = 0;
        exponent = 0;
        if (!double.IsFinite(x) || x == 0) return false;
        double magnitude = Math.Abs(x);
        exponent = BigDouble.PowersOf10.DecimalExponent(magnitude);
        if (exponent < -15 || exponent > 29) return false; // keep both powers of ten exact

        double scaled = exponent <= 7
            ? magnitude * BigDouble.PowersOf10.Table[7 - exponent + BigDouble.PowersOf10.IndexOf0]
            : magnitude / BigDouble.PowersOf10.Table[exponent - 7 + BigDouble.PowersOf10.IndexOf0];
        double whole = Math.Floor(scaled), fraction = scaled - whole;
        if (Math.Abs(fraction - 0.5) < 1e-6) return false;

        digits = (long)whole + (fraction > 0.5 ? 1 : 0);
        if (digits == 100_000_000)
        {
            digits = 10_000_000;
            exponent++;
        }
        return true;
    }

    // "1.23e15": two decimals, rounded half to even; 9.995e15 becomes 1e16.
    private static int WriteScientific(BigDouble value, Span<char> destination)
    {
        var n = BigDouble.Normalize(value.Mantissa, value.Exponent);
        double units = Math.Round(n.Mantissa * 100);
        long exponent = n.Exponent;
        if (Math.Abs(units) >= 1000)
        {
            units = Math.Round(units / 10);
            exponent++;
        }
        int length = WriteDecimal(units, 2, destination);
        destination[length++] = 'e';
        exponent.TryFormat(destination[length..], out int written, default, CultureInfo.InvariantCulture);
        return length + written;
    }

    // Rounded half to even at `decimals`, written with 15 significant digits, then the suffix.
    private static int WriteRounded(double amount, int decimals, long suffixIndex, Span<char> destination)
    {
        string[] prefixes = Prefixes;

        double scale = ExactPowersOf10[decimals];
        double units = Math.Round(amount * scale);
        int length = units == 0 || (Math.Abs(units) < 1e15 && (decimals <= 4 || Math.Abs(units) >= ExactPowersOf10[decimals - 4]))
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
