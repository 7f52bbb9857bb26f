/*
 * Adds a summary column to BenchmarkDotNet that restates a benchmark's mean time as game speed,
 * using the game seconds per operation given by the class that creates it.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Vesk.Bench;

/// <summary>"x real time": the game seconds one operation plays over the mean wall seconds it took.</summary>
internal sealed class RealTimeColumn(string owner, double gameSecondsPerOp) : IColumn
{
    /// <summary>
    /// The owner prefix keeps ids apart when several owners add this column with different game
    /// seconds.
    /// </summary>
    public string Id => owner + nameof(RealTimeColumn);
    public string ColumnName => "x real time";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Simulated seconds per wall second ({gameSecondsPerOp:0} s of game time over the mean)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        // A case without statistics, such as a failed one, shows a dash.
        if (summary[benchmarkCase]?.ResultStatistics is not { } stats) return "-";
        // The mean is in nanoseconds: 60 game seconds at 50,000,000 ns gives 60 / 0.05 = 1200x.
        return $"{gameSecondsPerOp / (stats.Mean / 1e9):F0}x";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
