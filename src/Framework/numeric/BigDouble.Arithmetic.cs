using System.Runtime.CompilerServices;

namespace Quillfern.Framework.Numeric;

public readonly partial struct BigDouble
{
    // 10^-323 divided into a mantissa of the smallest subnormals would leave the table.
    private static readonly double SmallestSubnormalTimesTwo = BitConverter.Int64BitsToDouble(2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BigDouble Normalize(double mantissa, long exponent)
    {
        if ((mantissa >= 1 && mantissa < 10) || !double.IsFinite(mantissa)) return new BigDouble(mantissa, exponent);
        return NormalizeScaled(mantissa, exponent);
    }

    private static BigDouble NormalizeScaled(double mantissa, long exponent)
    {
        if (IsZero(mantissa)) return Zero;
        long k = PowersOf10.FloorLog10(Math.Abs(mantissa));
        mantissa = k == -324
            ? mantissa * 10 / SmallestSubnormalTimesTwo
            : mantissa / PowersOf10.Table[k + PowersOf10.IndexOf0];
        // One pass only: a mantissa that rounds to 10 stays 10.
        return new BigDouble(mantissa, exponent + k);
    }

    public static BigDouble Add(BigDouble left, BigDouble right)
    {
        if (IsZero(left.Mantissa)) return right;
        if (IsZero(right.Mantissa)) return left;
        if (!double.IsFinite(left.Mantissa) || !double.IsFinite(right.Mantissa))
            return new BigDouble(left.Mantissa + right.Mantissa);

        BigDouble bigger = left, smaller = right;
        if (left.Exponent < right.Exponent) (bigger, smaller) = (right, left);

        // The true gap fits an unsigned difference even for extreme exponents.
        ulong gap = unchecked((ulong)(bigger.Exponent - smaller.Exponent));
        if (gap > MaxSignificantDigits) return bigger;

        // On a 1e14 grid sums of whole numbers come out exact (299 + 18 is 317, not 316.99999999999997).
        double scaled = Math.Round(1e14 * bigger.Mantissa
            + 1e14 * smaller.Mantissa * PowersOf10.Table[PowersOf10.IndexOf0 - (int)gap]);
        return Normalize(scaled, bigger.Exponent - 14);
    }

    public static BigDouble Subtract(BigDouble left, BigDouble right) => Add(left, Negate(right));

    public static BigDouble Multiply(BigDouble left, BigDouble right) =>
        Normalize(left.Mantissa * right.Mantissa, left.Exponent + right.Exponent);

    public static BigDouble Reciprocate(BigDouble value) => Normalize(1 / value.Mantissa, -value.Exponent);

    public static BigDouble Divide(BigDouble left, BigDouble right) => Multiply(left, Reciprocate(right));

    public static BigDouble Negate(BigDouble value) => new(-value.Mantissa, value.Exponent);

    public static BigDouble Abs(BigDouble value) => new(Math.Abs(value.Mantissa), value.Exponent);

    // Math.Sign rejects NaN with an ArithmeticException.
    public static int Sign(BigDouble value) => Math.Sign(value.Mantissa);

    public static BigDouble operator +(BigDouble left, BigDouble right) => Add(left, right);
    public static BigDouble operator -(BigDouble left, BigDouble right) => Add(left, Negate(right));
    public static BigDouble operator *(BigDouble left, BigDouble right) => Multiply(left, right);
    public static BigDouble operator /(BigDouble left, BigDouble right) => Divide(left, right);
    public static BigDouble operator -(BigDouble value) => Negate(value);

    // Comparisons assume normalized operands: an unnormalized value is ordered by exponent first.
    public static bool operator <(BigDouble a, BigDouble b)
    {
        if (IsNaN(a) || IsNaN(b)) return false;
        if (IsZero(a.Mantissa)) return b.Mantissa > 0;
        if (IsZero(b.Mantissa)) return a.Mantissa < 0;
        if (a.Exponent == b.Exponent) return a.Mantissa < b.Mantissa;
        if (a.Mantissa > 0) return b.Mantissa > 0 && a.Exponent < b.Exponent;
        return b.Mantissa > 0 || a.Exponent > b.Exponent;
    }

    public static bool operator >(BigDouble a, BigDouble b)
    {
        if (IsNaN(a) || IsNaN(b)) return false;
        if (IsZero(a.Mantissa)) return b.Mantissa < 0;
        if (IsZero(b.Mantissa)) return a.Mantissa > 0;
        if (a.Exponent == b.Exponent) return a.Mantissa > b.Mantissa;
        if (a.Mantissa > 0) return b.Mantissa < 0 || a.Exponent > b.Exponent;
        return b.Mantissa < 0 && a.Exponent < b.Exponent;
    }

    public static bool operator <=(BigDouble a, BigDouble b) => !IsNaN(a) && !IsNaN(b) && !(a > b);
    public static bool operator >=(BigDouble a, BigDouble b) => !IsNaN(a) && !IsNaN(b) && !(a < b);
    public static bool operator ==(BigDouble a, BigDouble b) => EqualsCore(a, b);
    public static bool operator !=(BigDouble a, BigDouble b) => !EqualsCore(a, b);

    private static bool EqualsCore(BigDouble a, BigDouble b)
    {
        if (IsNaN(a) || IsNaN(b)) return false;
        if (AreSameInfinity(a, b)) return true;
        return a.Exponent == b.Exponent && AreEqual(a.Mantissa, b.Mantissa);
    }

    public bool Equals(BigDouble other, double tolerance)
    {
        if (IsNaN(this) || IsNaN(other)) return false;
        if (AreSameInfinity(this, other)) return true;
        return Abs(this - other) <= Max(Abs(this), Abs(other)) * tolerance;
    }

    public static BigDouble Max(BigDouble a, BigDouble b) => IsNaN(a) || IsNaN(b) ? NaN : a > b ? a : b;

    public static BigDouble Min(BigDouble a, BigDouble b) => IsNaN(a) || IsNaN(b) ? NaN : a > b ? b : a;
}
