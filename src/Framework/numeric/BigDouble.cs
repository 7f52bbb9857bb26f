using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

[assembly: InternalsVisibleTo("Framework.Tests")]

namespace Quillfern.Framework.Numeric;

// Mantissa × 10^Exponent. Only two fields, so arithmetic never allocates; the save string is made
// when it is asked for (BigDoubleTools.ToSaveString) instead of being carried in every value.
// JSON records write the value as {"Mantissa": …, "Exponent": …} and read it back through the constructor.
public readonly partial struct BigDouble : IEquatable<BigDouble>, IComparable<BigDouble>, IComparable, IFormattable
{
    /// <summary>
    /// An absolute bound on mantissas. Neighbouring doubles from 1 up are at least 2.2e-16 apart,
    /// so for normalized mantissas it amounts to exact equality.
    /// </summary>
    public const double Tolerance = 1e-18;
    /// <summary>
    /// Also the largest exponent gap at which Add still counts the smaller addend.
    /// </summary>
    public const int MaxSignificantDigits = 17;
    public const long ExpLimit = long.MaxValue;
    public const int DoubleExpMax = 308;
    public const int DoubleExpMin = -324;

    public static readonly BigDouble Zero = new(0d, 0L);
    public static readonly BigDouble One = new(1d, 0L);
    /// <summary>
    /// The lowest possible exponent would pass for a tiny number in range checks, so test for NaN
    /// before looking at the exponent.
    /// </summary>
    public static readonly BigDouble NaN = new(double.NaN, long.MinValue);
    public static readonly BigDouble PositiveInfinity = new(double.PositiveInfinity, 0L);
    public static readonly BigDouble NegativeInfinity = new(double.NegativeInfinity, 0L);

    // Stores both parts as given: no normalization.
    [JsonConstructor]
    public BigDouble(double mantissa, long exponent)
    {
        Mantissa = mantissa;
        Exponent = exponent;
    }

    public BigDouble(BigDouble other)
    {
        Mantissa = other.Mantissa;
        Exponent = other.Exponent;
    }

    /// <summary>
    /// Special values map to the shared constants, -0 to Zero, and the rest is normalized: 150
    /// becomes (1.5, 2).
    /// </summary>
    public BigDouble(double value)
    {
        if (double.IsNaN(value)) this = NaN;
        else if (double.IsPositiveInfinity(value)) this = PositiveInfinity;
        else if (double.IsNegativeInfinity(value)) this = NegativeInfinity;
        else if (IsZero(value)) this = Zero;
        else this = Normalize(value, 0);
    }

    // A stored NaN or infinity must not break the record writer.
    [JsonNumberHandling(JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    public double Mantissa { get; }

    public long Exponent { get; }

    public static implicit operator BigDouble(int value) => new((double)value);
    /// <summary>
    /// A long above 2^53 loses its low digits on the way through double: 9007199254740993 becomes
    /// 9007199254740992.
    /// </summary>
    public static implicit operator BigDouble(long value) => new((double)value);
    public static implicit operator BigDouble(float value) => new((double)value);
    public static implicit operator BigDouble(double value) => new(value);

    /// <summary>
    /// No nonzero double is smaller than double.Epsilon, so this holds for +0 and -0 only; NaN
    /// gives false.
    /// </summary>
    public static bool IsZero(double value) => Math.Abs(value) < double.Epsilon;
    public static bool IsFinite(double value) => double.IsFinite(value);
    /// <summary>
    /// Infinity and NaN give false, because their remainder is NaN.
    /// </summary>
    public static bool IsInteger(double value) => Math.Abs(value % 1) < double.Epsilon;
    public static bool AreEqual(double a, double b) => Math.Abs(a - b) < Tolerance;

    public static bool IsNaN(BigDouble value) => double.IsNaN(value.Mantissa);
    public static bool IsPositiveInfinity(BigDouble value) => double.IsPositiveInfinity(value.Mantissa);
    public static bool IsNegativeInfinity(BigDouble value) => double.IsNegativeInfinity(value.Mantissa);
    public static bool IsInfinity(BigDouble value) => double.IsInfinity(value.Mantissa);

    /// <summary>
    /// Needed because infinity minus infinity is NaN, so AreEqual denies that two infinities match.
    /// </summary>
    public static bool AreSameInfinity(BigDouble a, BigDouble b) =>
        (IsPositiveInfinity(a) && IsPositiveInfinity(b)) || (IsNegativeInfinity(a) && IsNegativeInfinity(b));

    /// <summary>
    /// Matches the normalized form only: (10, 0) is the same amount but gives false.
    /// </summary>
    public static bool Is10(BigDouble value) => value.Exponent == 1 && value.Mantissa == 1;

    public double ToDouble()
    {
        if (double.IsNaN(Mantissa)) return double.NaN;
        if (Exponent > DoubleExpMax) return Mantissa > 0 ? double.PositiveInfinity : double.NegativeInfinity;
        if (Exponent < DoubleExpMin) return 0;
        // The table starts at 10^-323, so this exponent has no entry and gives the smallest
        // subnormal with the value's sign.
        if (Exponent == DoubleExpMin) return Mantissa > 0 ? double.Epsilon : -double.Epsilon;

        double r = Mantissa * PowersOf10.Table[Exponent + PowersOf10.IndexOf0];
        // The product can still overflow, as 9 * 10^308 does; that infinity is returned as it is.
        // Negative exponents skip the snapping, which would wipe out tiny values.
        if (!double.IsFinite(r) || Exponent < 0) return r;

        // Snap near-integers so that whole amounts come back whole.
        double rr = Math.Round(r);
        // 1.1 * 100 comes out as 110.00000000000001 and is returned as 110.
        return Math.Abs(rr - r) < 1e-10 ? rr : r;
    }

    public override string ToString() => BigNumber.FormatBigDouble(this, null, null);

    public string ToString(string? format) => BigNumber.FormatBigDouble(this, format, null);

    public string ToString(string? format, IFormatProvider? formatProvider) =>
        BigNumber.FormatBigDouble(this, format, formatProvider);

    /// <summary>
    /// NaN equals nothing here, itself included, just as with the == operator.
    /// </summary>
    public bool Equals(BigDouble other) => EqualsCore(this, other);

    public override bool Equals(object? obj) => obj is BigDouble other && EqualsCore(this, other);

    public override int GetHashCode()
    {
        // Mixes both halves of the bits: a simple double such as 1.5 has only zeros in its low
        // half.
        static int Fold(long bits) => (int)bits ^ (int)(bits >> 32);
        // -0 equals +0, and infinities equal whatever their exponent, so they must hash alike.
        double mantissa = Mantissa == 0 ? 0d : Mantissa;
        long exponent = double.IsInfinity(mantissa) ? 0 : Exponent;
        return unchecked((Fold(BitConverter.DoubleToInt64Bits(mantissa)) * 397) ^ Fold(exponent));
    }

    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        BigDouble other => CompareTo(other),
        _ => throw new ArgumentException($"Cannot compare a BigDouble with {obj.GetType().Name}.", nameof(obj)),
    };

    /// <summary>
    /// Gives sorting a full order, unlike the operators, which answer false for NaN:
    /// double.CompareTo puts NaN below everything and equal to itself.
    /// </summary>
    public int CompareTo(BigDouble other)
    {
        double am = Mantissa, bm = other.Mantissa;
        // The exponent of a zero, infinity or NaN says nothing about size, so the mantissas alone
        // decide.
        if (IsZero(am) || IsZero(bm) || !double.IsFinite(am) || !double.IsFinite(bm))
            return am.CompareTo(bm);

        if (am > 0 && bm < 0) return 1;
        if (am < 0 && bm > 0) return -1;

        int c = Exponent.CompareTo(other.Exponent);
        // Among negatives the larger exponent is the smaller number: -1e5 sorts before -1e3.
        if (c != 0) return am > 0 ? c : -c;
        return am.CompareTo(bm);
    }
}
