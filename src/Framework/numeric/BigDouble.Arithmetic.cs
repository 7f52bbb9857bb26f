using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    // The common sum, inlined at every call: nonzero mantissas at most 17 orders apart whose sum lands clear
    // of the decade edges. Everything else (zeros, infinities, NaN, far-apart or overflowing exponents, sums
    // near a power of ten) takes AddRare, the general form, which gives these same bits where both apply.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BigDouble Add(BigDouble left, BigDouble right)
    {
        double lm = left.Mantissa, rm = right.Mantissa;
        long le = left.Exponent, re = right.Exponent;
        long difference = unchecked(le - re);
        // A zero mantissa zeroes the product (so does an underflow, which only costs the general form).
        // An exponent inside ±2^62 cannot wrap the difference to a small one.
        if ((BitConverter.DoubleToInt64Bits(lm * rm) << 1) == 0
            || unchecked((ulong)(difference + MaxSignificantDigits)) > 2 * MaxSignificantDigits
            || (le ^ (le << 1)) < 0)
            return AddRare(left, right);

        // On a 1e14 grid sums of whole numbers come out exact (299 + 18 is 317, not 316.99999999999997).
        // The bigger addend is scaled by 10^0 = 1; tables indexed by the gap pick the factors and the bigger
        // exponent, as which operand is bigger is a coin toss the branch predictor would lose.
        ref double scales = ref MemoryMarshal.GetReference(SumScales);
        nint gap = (nint)difference + MaxSignificantDigits;
        double scaled = Math.Round(1e14 * lm * Unsafe.Add(ref scales, gap)
            + 1e14 * rm * Unsafe.Add(ref scales, gap + RightScales));
        long exponent = re + Unsafe.Add(ref MemoryMarshal.GetReference(GapAboveRight), gap);

        // Nearly every sum lands in 1e14..1e16. Clear of the powers of ten, where Normalize must ask
        // Math.Log10, it would divide by the decade's power: so does this, the usual decade tested first.
        // Infinities and NaN fail both ranges.
        double magnitude = Math.Abs(scaled);
        if (magnitude > 1.000000001e14 && magnitude < 9.99999999e14) return new BigDouble(scaled / 1e14, exponent);
        if (magnitude > 1.000000001e15 && magnitude < 9.99999999e15) return new BigDouble(scaled / 1e15, exponent + 1);
        return AddRare(left, right);
    }

    // For gaps (left exponent minus right) -17..17: 10^min(gap, 0) for the left addend, then 10^-max(gap, 0)
    // for the right.
    internal const int RightScales = 2 * MaxSignificantDigits + 1;

    internal static ReadOnlySpan<double> SumScales =>
    [
        1e-17, 1e-16, 1e-15, 1e-14, 1e-13, 1e-12, 1e-11, 1e-10, 1e-9, 1e-8, 1e-7, 1e-6, 1e-5, 1e-4, 1e-3, 1e-2, 1e-1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1e-1, 1e-2, 1e-3, 1e-4, 1e-5, 1e-6, 1e-7, 1e-8, 1e-9, 1e-10, 1e-11, 1e-12, 1e-13, 1e-14, 1e-15, 1e-16, 1e-17,
    ];

    // max(gap, 0) for gaps -17..17: the bigger exponent is the right one plus this.
    private static ReadOnlySpan<long> GapAboveRight =>
    [
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17,
    ];

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BigDouble AddRare(BigDouble left, BigDouble right)
    {
        double lm = left.Mantissa, rm = right.Mantissa;
        if (lm == 0) return right;
        if (rm == 0) return left;
        if (!double.IsFinite(lm) || !double.IsFinite(rm)) return new BigDouble(lm + rm);

        long le = left.Exponent, re = right.Exponent;
        long difference = unchecked(le - re);
        bool overflowed = ((le ^ re) & (le ^ difference)) < 0;
        if (overflowed || difference > MaxSignificantDigits || difference < -MaxSignificantDigits)
            return le >= re ? left : right; // 18 or more orders apart: the smaller addend is dropped

        // The common formula, then the general normalisation (near a power of ten, or subnormal products).
        double scaled = le >= re
            ? Math.Round(1e14 * lm + 1e14 * rm * PowersOf10.Table[PowersOf10.IndexOf0 - (int)difference])
            : Math.Round(1e14 * lm * PowersOf10.Table[PowersOf10.IndexOf0 + (int)difference] + 1e14 * rm);
        return Normalize(scaled, Math.Max(le, re) - 14);
    }

    public static BigDouble Subtract(BigDouble left, BigDouble right) => Add(left, Negate(right));

    // Half of all products of two mantissas land in 10..100: inside that decade's safe bounds Normalize would
    // find the decade without a search and divide by 10, so that is done at once (bit for bit the same).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BigDouble Multiply(BigDouble left, BigDouble right)
    {
        double product = left.Mantissa * right.Mantissa;
        long exponent = left.Exponent + right.Exponent;
        if (product >= 1 && product < 10) return new BigDouble(product, exponent);
        double magnitude = Math.Abs(product);
        if (magnitude > PowersOf10.TensSafeAbove && magnitude < PowersOf10.TensSafeBelow) return new BigDouble(product / 10, exponent + 1);
        return Normalize(product, exponent);
    }

    public static BigDouble Reciprocate(BigDouble value) => Normalize(1 / value.Mantissa, -value.Exponent);

    public static BigDouble Divide(BigDouble left, BigDouble right) => Multiply(left, Reciprocate(right));

    public static BigDouble Negate(BigDouble value) => new(-value.Mantissa, value.Exponent);

    public static BigDouble Abs(BigDouble value) => new(Math.Abs(value.Mantissa), value.Exponent);

    // Math.Sign rejects NaN with an ArithmeticException.
    public static int Sign(BigDouble value) => Math.Sign(value.Mantissa);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BigDouble operator +(BigDouble left, BigDouble right) => Add(left, right);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static BigDouble operator -(BigDouble left, BigDouble right) => Add(left, Negate(right));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        // An infinity's exponent means nothing (5e20 / 0 is (+inf, 20)): it outranks every finite value.
        if (double.IsInfinity(a.Mantissa) || double.IsInfinity(b.Mantissa)) return a.Mantissa < b.Mantissa;
        if (a.Mantissa > 0) return b.Mantissa > 0 && a.Exponent < b.Exponent;
        return b.Mantissa > 0 || a.Exponent > b.Exponent;
    }

    public static bool operator >(BigDouble a, BigDouble b)
    {
        if (IsNaN(a) || IsNaN(b)) return false;
        if (IsZero(a.Mantissa)) return b.Mantissa < 0;
        if (IsZero(b.Mantissa)) return a.Mantissa > 0;
        if (a.Exponent == b.Exponent) return a.Mantissa > b.Mantissa;
        if (double.IsInfinity(a.Mantissa) || double.IsInfinity(b.Mantissa)) return a.Mantissa > b.Mantissa;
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
        // Otherwise the sum below is infinite on both sides and would pass for any tolerance.
        if (IsInfinity(this) || IsInfinity(other)) return false;
        return Abs(this - other) <= Max(Abs(this), Abs(other)) * tolerance;
    }

    public static BigDouble Max(BigDouble a, BigDouble b) => IsNaN(a) || IsNaN(b) ? NaN : a > b ? a : b;

    public static BigDouble Min(BigDouble a, BigDouble b) => IsNaN(a) || IsNaN(b) ? NaN : a > b ? b : a;
}
