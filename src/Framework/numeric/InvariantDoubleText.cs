using System.Globalization;
using System.Numerics;

namespace Quillfern.Framework.Numeric;

// The invariant double formatter our number texts are written with: "G" and "F" patterns whose exact
// halves round away from zero ("0.125" with F2 is "0.13"); the runtime's own formatter rounds them to
// even, which would change saved and displayed amounts such as 123445 → "1.2345e+05".
internal static class InvariantDoubleText
{
    private static readonly NumberFormatInfo Invariant = NumberFormatInfo.InvariantInfo;

    private static readonly ulong[] PowersOf5 = BuildPowersOf5();

    public static string General(double value, int digits)
    {
        Span<char> buffer = stackalloc char[160];
        return new string(buffer[..WriteGeneral(value, digits, buffer)]);
    }

    public static string Fixed(double value, int places)
    {
        Span<char> buffer = stackalloc char[512];
        return new string(buffer[..WriteFixed(value, places, buffer)]);
    }

    // "G" with `digits` significant digits (1 or more); fixed notation while -5 < exponent < digits.
    public static int WriteGeneral(double value, int digits, Span<char> destination)
    {
        if (IsExactHalf(value, digits, out int exponent))
            return WriteGeneralHalfAway(value, digits, exponent, destination);

        Span<char> format = stackalloc char[12];
        return Format(value, Pattern('G', digits, format), destination);
    }

    // "F" with `places` digits after the point (0 or more).
    public static int WriteFixed(double value, int places, Span<char> destination)
    {
        Span<char> format = stackalloc char[12];
        if (!IsExactHalfAt(value, -places)) return Format(value, Pattern('F', places, format), destination);

        // The value has exactly one digit more: write it, drop the 5 and carry one into the rest.
        int length = Format(value, Pattern('F', places + 1, format), destination) - 1;
        if (destination[length - 1] == '.') length--;
        return IncrementDigits(destination, length);
    }

    private static int WriteGeneralHalfAway(double value, int digits, int exponent, Span<char> destination)
    {
        // Exact scientific text with one digit more than asked: "d.ddd5E+xxx".
        Span<char> format = stackalloc char[12];
        Span<char> text = stackalloc char[digits + 16];
        int length = Format(value, Pattern('E', digits, format), text);

        Span<char> mantissa = stackalloc char[digits + 1];
        int count = 0;
        for (int i = 0; i < length && text[i] != 'E'; i++)
            if (char.IsAsciiDigit(text[i])) mantissa[count++] = text[i];
        count = digits; // drop the trailing 5

        int carry = IncrementDigits(mantissa, count) - count;
        if (carry > 0) exponent++; // 9.995 → 10.00: one digit longer, drop the trailing zero again

        int last = count - 1;
        while (last > 0 && mantissa[last] == '0') last--;
        ReadOnlySpan<char> significant = mantissa[..(last + 1)];

        int pos = 0;
        if (value < 0) destination[pos++] = '-';
        if (exponent > -5 && exponent < digits)
        {
            if (exponent < 0)
            {
                destination[pos++] = '0';
                destination[pos++] = '.';
                for (int i = -1; i > exponent; i--) destination[pos++] = '0';
                significant.CopyTo(destination[pos..]);
                return pos + significant.Length;
            }
            for (int i = 0; i <= exponent; i++) destination[pos++] = i < significant.Length ? significant[i] : '0';
            if (significant.Length > exponent + 1)
            {
                destination[pos++] = '.';
                significant[(exponent + 1)..].CopyTo(destination[pos..]);
                pos += significant.Length - exponent - 1;
            }
            return pos;
        }

        destination[pos++] = significant[0];
        if (significant.Length > 1)
        {
            destination[pos++] = '.';
            significant[1..].CopyTo(destination[pos..]);
            pos += significant.Length - 1;
        }
        destination[pos++] = 'E';
        destination[pos++] = exponent < 0 ? '-' : '+';
        int magnitude = Math.Abs(exponent);
        if (magnitude < 10) destination[pos++] = '0';
        magnitude.TryFormat(destination[pos..], out int written, default, Invariant);
        return pos + written;
    }

    // Adds one unit in the last digit of text[..length] (digits, an optional sign and point).
    private static int IncrementDigits(Span<char> text, int length)
    {
        for (int i = length - 1; i >= 0; i--)
        {
            char c = text[i];
            if (c == '.') continue;
            if (c == '-') break;
            if (c != '9')
            {
                text[i] = (char)(c + 1);
                return length;
            }
            text[i] = '0';
        }
        int first = text[0] == '-' ? 1 : 0;
        text[first..length].CopyTo(text[(first + 1)..]);
        text[first] = '1';
        return length + 1;
    }

    private static bool IsExactHalf(double value, int digits, out int exponent)
    {
        exponent = 0;
        if (!double.IsFinite(value) || value == 0) return false;
        exponent = BigDouble.PowersOf10.DecimalExponent(Math.Abs(value));
        return IsExactHalfAt(value, exponent - digits + 1);
    }

    // True when value = (k + 1/2) × 10^unit for an integer k: exactly halfway between two multiples.
    private static bool IsExactHalfAt(double value, int unit)
    {
        if (!double.IsFinite(value) || value == 0) return false;
        long bits = BitConverter.DoubleToInt64Bits(value);
        int biased = (int)(bits >> 52) & 0x7FF;
        ulong significand = (ulong)bits & 0xF_FFFF_FFFF_FFFF;
        int binaryExponent;
        if (biased == 0) binaryExponent = -1074;
        else
        {
            significand |= 1UL << 52;
            binaryExponent = biased - 1075;
        }

        // 2 × value must be an odd multiple of 10^unit: its power of two is exactly `unit`, and for a
        // positive unit the significand carries the 5^unit.
        int twos = BitOperations.TrailingZeroCount(significand) + binaryExponent + 1;
        if (twos != unit) return false;
        return unit <= 0 || (unit < PowersOf5.Length && significand % PowersOf5[unit] == 0);
    }

    private static int Format(double value, ReadOnlySpan<char> pattern, Span<char> destination)
    {
        if (!value.TryFormat(destination, out int written, pattern, Invariant))
            throw new FormatException($"No room to write {value:R} with \"{pattern}\".");
        return written;
    }

    private static ReadOnlySpan<char> Pattern(char letter, int count, Span<char> buffer)
    {
        buffer[0] = letter;
        count.TryFormat(buffer[1..], out int written, default, Invariant);
        return buffer[..(written + 1)];
    }

    private static ulong[] BuildPowersOf5()
    {
        var powers = new ulong[23]; // 5^22 is the largest below 2^53
        powers[0] = 1;
        for (int i = 1; i < powers.Length; i++) powers[i] = powers[i - 1] * 5;
        return powers;
    }
}
