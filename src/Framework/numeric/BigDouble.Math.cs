namespace Quillfern.Framework.Numeric;

public readonly partial struct BigDouble
{
    private const double Ln10 = 2.302585092994046;
    private const double Log2Of10 = 3.321928094887362;
    private const double EulerE = 2.718281828459045;
    private static readonly BigDouble E = new(EulerE, 0);

    // Beyond 10^16 a double has no fraction left to round; below the small bound the result is decided.
    public static BigDouble Round(BigDouble value)
    {
        // NaN needs its own test: its exponent is long.MinValue, so the next line would turn it
        // into Zero.
        if (IsNaN(value) || value.Exponent >= 17) return value;
        // Exponent -1 must still be rounded: 0.6 is (6, -1) and gives 1, while 0.06 is (6, -2) and
        // gives 0.
        return value.Exponent < -1 ? Zero : new BigDouble(Math.Round(value.ToDouble()));
    }

    public static BigDouble Floor(BigDouble value)
    {
        if (IsNaN(value) || value.Exponent >= 17) return value;
        // A tiny negative value still floors to -1: -0.05 gives -1, 0.05 gives 0.
        if (value.Exponent < -1) return Sign(value) >= 0 ? Zero : -One;
        return new BigDouble(Math.Floor(value.ToDouble()));
    }

    public static BigDouble Ceiling(BigDouble value)
    {
        if (IsNaN(value) || value.Exponent >= 17) return value;
        if (value.Exponent < -1) return Sign(value) > 0 ? One : Zero;
        return new BigDouble(Math.Ceiling(value.ToDouble()));
    }

    public static BigDouble Truncate(BigDouble value)
    {
        if (IsNaN(value) || value.Exponent >= 17) return value;
        // A normalized value with a negative exponent is below 1 in size, so 0.9, stored as (9,
        // -1), gives 0.
        return value.Exponent < 0 ? Zero : new BigDouble(Math.Truncate(value.ToDouble()));
    }

    /// <summary>
    /// Zero gives negative infinity and a negative value NaN, as Math.Log10 does; AbsLog10 drops
    /// the sign first.
    /// </summary>
    public static double Log10(BigDouble value) => value.Exponent + Math.Log10(value.Mantissa);

    public static double AbsLog10(BigDouble value) => value.Exponent + Math.Log10(Math.Abs(value.Mantissa));

    public static double Log(BigDouble value, double @base) =>
        IsZero(@base) ? double.NaN : Ln10 / Math.Log(@base) * Log10(value);

    public static double Log(BigDouble value, BigDouble @base) => Log(value, @base.ToDouble());

    public static double Log2(BigDouble value) => Log2Of10 * Log10(value);

    public static double Ln(BigDouble value) => Ln10 * Log10(value);

    /// <summary>
    /// The whole part of the power becomes the exponent and the fraction the mantissa: 2.5 gives
    /// 10^0.5 = 3.162 with exponent 2. The remainder keeps the sign, so -2.5 gives 0.316 with
    /// exponent -2, normalized to (3.16, -3).
    /// </summary>
    public static BigDouble Pow10(double power) => IsInteger(power)
        ? new BigDouble(1, (long)power)
        : Normalize(Math.Pow(10, power % 1), (long)Math.Truncate(power));

    public static BigDouble Pow10(long power) => new(1, power);

    public static BigDouble Pow(BigDouble value, double power)
    {
        if (value < Zero && !IsInteger(power)) return NaN;
        return Is10(value) && IsInteger(power) ? Pow10(power) : PowInternal(value, power);
    }

    public static BigDouble Pow(BigDouble value, long power) =>
        Is10(value) ? new BigDouble(1, power) : Normalize(Math.Pow(value.Mantissa, power), value.Exponent * power);

    public static BigDouble Pow(BigDouble value, BigDouble power) => Pow(value, power.ToDouble());

    /// <summary>
    /// Tries three routes, from the most direct to the most general, moving on when a step leaves
    /// the range of a double.
    /// </summary>
    private static BigDouble PowInternal(BigDouble value, double power)
    {
        // NaN stays NaN; the sign test at the end would otherwise throw on it.
        if (IsNaN(value)) return NaN;

        double t = value.Exponent * power;
        // A whole product that fits a long can be the exponent as it is: (4, 2)^0.5 gives mantissa
        // 2 and exponent 1, which is 20.
        if (IsInteger(t) && double.IsFinite(t) && Math.Abs(t) < 9.2233720368547758E18)
        {
            double m = Math.Pow(value.Mantissa, power);
            if (double.IsFinite(m)) return Normalize(m, (long)t);
        }

        // The fraction of the exponent moves into the mantissa: for 2000^0.5, t is 1.5 and spread
        // is 10^(0.5 + 0.1505) = 4.47, giving 44.7.
        double t0 = Math.Truncate(t);
        double spread = Math.Pow(10, t - t0 + power * Math.Log10(value.Mantissa));
        if (double.IsFinite(spread)) return Normalize(spread, (long)t0);

        // Reached when the mantissa's power overflows or its logarithm is NaN, as for (-2)^1025.
        // It works on the absolute value and puts the minus sign back afterwards.
        BigDouble r = Pow10(power * AbsLog10(value));
        return AreEqual(power % 2, 1) && Sign(value) == -1 ? -r : r;
    }

    public static BigDouble Exp(BigDouble value) => Pow(E, value);

    public static BigDouble Sqrt(BigDouble value)
    {
        if (value.Mantissa < 0) return NaN;
        // The shift rounds down for negative exponents too, and the factor is the square root of
        // the ten left over: 4e-3 gives 2 * 3.162 with exponent -2, or 0.0632.
        return value.Exponent % 2 != 0
            ? Normalize(Math.Sqrt(value.Mantissa) * 3.16227766016838, value.Exponent >> 1)
            : Normalize(Math.Sqrt(value.Mantissa), value.Exponent / 2);
    }

    public static BigDouble Cbrt(BigDouble value)
    {
        if (IsNaN(value)) return NaN;
        // The sign is taken apart because Math.Pow returns NaN for a negative base with a
        // fractional power.
        double c = Math.Sign(value.Mantissa) * Math.Pow(Math.Abs(value.Mantissa), 1d / 3);
        long third = FloorDivide(value.Exponent, 3);
        long rest = value.Exponent - 3 * third;
        if (rest == 1) c *= 2.154434690031884;
        else if (rest == 2) c *= 4.641588833612779;
        return Normalize(c, third);
    }

    // Stirling's series, good to a few parts in 1e10 from 1 up.
    public static BigDouble Factorial(BigDouble value)
    {
        // The series yields gamma(n), which is (n - 1)!, so n is one above the argument: 5 gives n
        // = 6 and about 120.
        double n = value.ToDouble() + 1;
        double root = n / EulerE * Math.Sqrt(n * Math.Sinh(1 / n) + 1 / (810 * Math.Pow(n, 6)));
        return Pow(new BigDouble(root), n) * new BigDouble(Math.Sqrt(6.283185307179586 / n));
    }

    public static BigDouble Sinh(BigDouble value) => (Exp(value) - Exp(-value)) / 2;

    public static BigDouble Cosh(BigDouble value) => (Exp(value) + Exp(-value)) / 2;

    public static BigDouble Tanh(BigDouble value) => Sinh(value) / Cosh(value);

    public static double Asinh(BigDouble value) => Ln(value + Sqrt(Pow(value, 2L) + 1));

    /// <summary>
    /// Below 1 the result is NaN: 0.5 asks for the root of -0.75.
    /// </summary>
    public static double Acosh(BigDouble value) => Ln(value + Sqrt(Pow(value, 2L) - 1));

    public static double Atanh(BigDouble value) =>
        Abs(value) >= 1 ? double.NaN : Ln((value + 1) / (One - value)) / 2;

    /// <summary>
    /// C# division cuts toward zero, so -4 / 3 is -1; this gives -2, which keeps the remainder in
    /// Cbrt within 0..2.
    /// </summary>
    private static long FloorDivide(long a, long b)
    {
        long q = a / b;
        return (a % b != 0 && (a < 0) != (b < 0)) ? q - 1 : q;
    }
}
