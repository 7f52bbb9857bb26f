/*
 * Lets calls on BigDouble be chained from left to right; the methods forward to the static ones of
 * BigDouble, which hold the logic and the edge cases. The struct is immutable, so a call returns a
 * new value and leaves the receiver as it was: the result must be assigned or passed on.
 */
namespace Quillfern.Framework.Numeric;

// The static operations of BigDouble, callable on the value: gold.Add(reward).Floor().
public static class BigDoubleExtensions
{
    public static BigDouble Abs(this BigDouble value) => BigDouble.Abs(value);
    public static BigDouble Negate(this BigDouble value) => BigDouble.Negate(value);
    /// <summary>
    /// Throws an ArithmeticException for NaN, so check for NaN first.
    /// </summary>
    public static int Sign(this BigDouble value) => BigDouble.Sign(value);
    public static BigDouble Round(this BigDouble value) => BigDouble.Round(value);
    public static BigDouble Floor(this BigDouble value) => BigDouble.Floor(value);
    public static BigDouble Ceiling(this BigDouble value) => BigDouble.Ceiling(value);
    public static BigDouble Truncate(this BigDouble value) => BigDouble.Truncate(value);
    public static BigDouble Add(this BigDouble value, BigDouble other) => BigDouble.Add(value, other);
    public static BigDouble Subtract(this BigDouble value, BigDouble other) => BigDouble.Subtract(value, other);
    public static BigDouble Multiply(this BigDouble value, BigDouble other) => BigDouble.Multiply(value, other);
    public static BigDouble Divide(this BigDouble value, BigDouble other) => BigDouble.Divide(value, other);
    /// <summary>
    /// Zero gives an infinity rather than an exception, and Divide by zero relies on the same step.
    /// </summary>
    public static BigDouble Reciprocate(this BigDouble value) => BigDouble.Reciprocate(value);
    /// <summary>
    /// NaN on either side gives NaN, here and in Min.
    /// </summary>
    public static BigDouble Max(this BigDouble value, BigDouble other) => BigDouble.Max(value, other);
    public static BigDouble Min(this BigDouble value, BigDouble other) => BigDouble.Min(value, other);
    /// <summary>
    /// Accepts negative values, for which Log10 gives NaN: -1000 gives 3.
    /// </summary>
    public static double AbsLog10(this BigDouble value) => BigDouble.AbsLog10(value);
    public static double Log10(this BigDouble value) => BigDouble.Log10(value);
    public static double Log(this BigDouble value, double @base) => BigDouble.Log(value, @base);
    /// <summary>
    /// The base is narrowed to a double first, so a base beyond that range counts as infinite.
    /// </summary>
    public static double Log(this BigDouble value, BigDouble @base) => BigDouble.Log(value, @base);
    public static double Log2(this BigDouble value) => BigDouble.Log2(value);
    public static double Ln(this BigDouble value) => BigDouble.Ln(value);
    public static BigDouble Exp(this BigDouble value) => BigDouble.Exp(value);
    public static BigDouble Sinh(this BigDouble value) => BigDouble.Sinh(value);
    public static BigDouble Cosh(this BigDouble value) => BigDouble.Cosh(value);
    public static BigDouble Tanh(this BigDouble value) => BigDouble.Tanh(value);
    public static double Asinh(this BigDouble value) => BigDouble.Asinh(value);
    public static double Acosh(this BigDouble value) => BigDouble.Acosh(value);
    public static double Atanh(this BigDouble value) => BigDouble.Atanh(value);
    /// <summary>
    /// A fractional power of a negative value gives NaN.
    /// </summary>
    public static BigDouble Pow(this BigDouble value, double power) => BigDouble.Pow(value, power);
    /// <summary>
    /// A whole-number literal binds here, since int converts better to long than to double or
    /// BigDouble: value.Pow(2) raises the mantissa and multiplies the exponent directly.
    /// </summary>
    public static BigDouble Pow(this BigDouble value, long power) => BigDouble.Pow(value, power);
    public static BigDouble Pow(this BigDouble value, BigDouble power) => BigDouble.Pow(value, power);
    /// <summary>
    /// An approximation, so even a small whole argument need not give an exactly whole result.
    /// </summary>
    public static BigDouble Factorial(this BigDouble value) => BigDouble.Factorial(value);
    public static BigDouble Sqrt(this BigDouble value) => BigDouble.Sqrt(value);
    public static BigDouble Cbrt(this BigDouble value) => BigDouble.Cbrt(value);
    /// <summary>
    /// The long literal selects the whole-number overload: 12 is (1.2, 1) and becomes (1.44, 2),
    /// which is 144.
    /// </summary>
    public static BigDouble Sqr(this BigDouble value) => BigDouble.Pow(value, 2L);
}
