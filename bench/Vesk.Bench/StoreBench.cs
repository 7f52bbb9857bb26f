using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Bench;

/// <summary>
/// One text write to the store on the calling (main) thread while the background thread checkpoints and
/// takes backups. The mean hides stalls, so each invocation times every one of its writes and prints
/// p50 / p99 / p99.9 / max; the last line pools every invocation after the first (jitting) one.
/// dotnet run -c Release --project bench/Vesk.Bench -- --filter '*StoreBench*'
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
[MemoryDiagnoser]
public class StoreBench
{
    private const int Writes = 200_000;
    private static readonly string[] Keys = ["Money", "WS", "accStats", "Weapons", "StatLevel_0", "PGUI", "k6", "k7"];

    private readonly List<long[]> _runs = new();
    private string _folder = "";
    private SqliteKeyValueStore? _store;
    private string[] _values = [];
    private long[] _latencies = [];
    private readonly Stack<long[]> _spare = new();

    /// <summary>A save string of a big number, and an account-statistics record.</summary>
    [Params(16, 600)]
    public int ValueLength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "vesk-bench-" + Guid.NewGuid().ToString("N")[..8]);
        _store = SqliteKeyValueStore.Open(_folder, new Logger(), new StoreOptions { BackupInterval = TimeSpan.FromSeconds(1) });
        var random = new Random(7);
        _values = Enumerable.Range(0, 1024)
            .Select(i => string.Create(ValueLength, random.Next(), (span, seed) =>
            {
                for (int j = 0; j < span.Length; j++) span[j] = (char)('0' + (seed + j * 7) % 10);
            }))
            .ToArray();
        for (int i = 0; i < 8; i++) _spare.Push(new long[Writes]);
    }

    // Allocated up front so the allocation column shows the store's own writes only.
    [IterationSetup]
    public void NewRun() => _latencies = _spare.Count > 0 ? _spare.Pop() : new long[Writes];

    [Benchmark(OperationsPerInvoke = Writes)]
    public void SetString()
    {
        var store = _store!;
        var latencies = _latencies;
        for (int i = 0; i < Writes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            store.SetString(Keys[i & 7], _values[i & 1023]);
            latencies[i] = Stopwatch.GetTimestamp() - start;
        }
        _runs.Add(latencies);
    }

    [IterationCleanup]
    public void PrintRun() =>
        Console.WriteLine($"// StoreBench run {_runs.Count} (length {ValueLength}): {Summary(_runs[^1])}");

    [GlobalCleanup]
    public void Cleanup()
    {
        var activity = _store!.Activity;
        _store.Dispose();
        var pooled = _runs.Skip(1).SelectMany(r => r).ToArray();
        if (pooled.Length > 0)
            Console.WriteLine($"// StoreBench pooled {pooled.Length} writes (length {ValueLength}): {Summary(pooled)}; "
                + $"{activity.BackupsWritten} backups, {activity.FullCheckpoints} full checkpoints during the runs");
        Directory.Delete(_folder, recursive: true);
    }

    private static string Summary(long[] ticks)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        string At(double q) => Micro(sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))]);
        return $"p50 {At(0.50)} µs, p99 {At(0.99)} µs, p99.9 {At(0.999)} µs, p99.99 {At(0.9999)} µs, max {Micro(sorted[^1])} µs";
    }

    private static string Micro(long ticks) => (ticks * 1_000_000.0 / Stopwatch.Frequency).ToString("0.0");
}
