/*
 * Times BigDouble arithmetic, comparison, powers and text against similar loops on doubles. Setup
 * fills the operand arrays once from a fixed seed; the benchmarks then only read them, writing to
 * the scratch arrays _doubles and _bigs or returning a sum, so that the JIT cannot drop the loops
 * as dead code. OperationsPerInvoke has to equal the loop length, or the per-operation figures
 * come out wrong.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillfern.Framework.Numeric;

namespace Vesk.Bench;

// Each BigDouble operation beside the same loop on plain doubles (the category's baseline).
// Per-operation figures: every benchmark runs over 1024 operands.
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BigDoubleBench
{
    private const int Count = 1024;

    private readonly double[] _x = new double[Count];
    private readonly double[] _y = new double[Count];
    private readonly double[] _doubles = new double[Count];
    private readonly BigDouble[] _bx = new BigDouble[Count];
    private readonly BigDouble[] _by = new BigDouble[Count];
    private readonly BigDouble[] _bigs = new BigDouble[Count];
    private readonly BigDouble[] _amounts = new BigDouble[Count];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same operands on each run. All draws come from one sequence,
        // six per element, so adding or reordering a call changes the values after it.
        var random = new Random(42);
        for (int i = 0; i < Count; i++)
        {
            // Game-like amounts: whole numbers and fractions from units to 1e12.
            _x[i] = Math.Round(Math.Pow(10, random.NextDouble() * 12), random.Next(0, 3));
            // Drawing the exponent spreads sizes evenly over the powers of ten: a draw of 0.1
            // gives 10^1.2, about 15.85, which rounds to 16, 15.8 or 15.85 with 0, 1 or 2 digits.
            _y[i] = Math.Round(Math.Pow(10, random.NextDouble() * 12), random.Next(0, 3));
            // Converted here so that going from double to BigDouble stays out of the timed loops.
            _bx[i] = _x[i];
            _by[i] = _y[i];
            // Counter values: gold from 0 to far beyond doubles.
            _amounts[i] = BigDouble.Normalize(1 + random.NextDouble() * 9, random.Next(0, 120));
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Add")]
    public void AddDouble()
    {
        for (int i = 0; i < Count; i++) _doubles[i] = _x[i] + _y[i];
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Add")]
    public void AddBigDouble()
    {
        for (int i = 0; i < Count; i++) _bigs[i] = _bx[i] + _by[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public void MultiplyDouble()
    {
        for (int i = 0; i < Count; i++) _doubles[i] = _x[i] * _y[i];
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public void MultiplyBigDouble()
    {
        for (int i = 0; i < Count; i++) _bigs[i] = _bx[i] * _by[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Compare")]
    public int CompareDouble()
    {
        int below = 0;
        for (int i = 0; i < Count; i++) below += _x[i] < _y[i] ? 1 : 0;
        return below;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Compare")]
    public int CompareBigDouble()
    {
        int below = 0;
        for (int i = 0; i < Count; i++) below += _bx[i] < _by[i] ? 1 : 0;
        return below;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("PowInteger")]
    public void PowDouble()
    {
        // Operands near 1e12 reach about 1e84, still well inside a double's range.
        for (int i = 0; i < Count; i++) _doubles[i] = Math.Pow(_x[i], 7);
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("PowInteger")]
    public void PowBigDouble()
    {
        for (int i = 0; i < Count; i++) _bigs[i] = BigDouble.Pow(_bx[i], 7L);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("ScreenString")]
    public int ToStringDouble()
    {
        int length = 0;
        // G8 keeps eight significant digits, so 1234567890 becomes 1.2345679E+09.
        for (int i = 0; i < Count; i++) length += _x[i].ToString("G8", CultureInfo.InvariantCulture).Length;
        return length;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("ScreenString")]
    public int ToScreenStringBigDouble()
    {
        int length = 0;
        // These operands have exponents up to 119, while the other two loops of the category
        // format values up to 1e12.
        for (int i = 0; i < Count; i++) length += BigDoubleTools.ToScreenString(_amounts[i], 2).Length;
        return length;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("ScreenString")]
    public int To10kOrMoreStringBigDouble()
    {
        int length = 0;
        for (int i = 0; i < Count; i++) length += BigDoubleTools.To10kOrMoreString(_bx[i]).Length;
        return length;
    }
}
