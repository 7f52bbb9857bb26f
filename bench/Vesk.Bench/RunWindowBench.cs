using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Vesk.Bench;

// The shipped game in the window, mid-fight, against an empty frame of the same kind of run (every camera and
// canvas hidden, the game still playing). Each case boots its own window in its own process (GL belongs to
// the thread that made the window). Frames a second = 1000 / mean (ms). "Working set in play" is the case's
// process once its frames are measured (the fight case: the game in play, its loads settled); "Peak working
// set" is the process at its peak, start-up included. `probe-window` measures both in one window.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vesk.Bench -- --filter '*RunWindowBench*'
[Config(typeof(RunWindowConfig))]
public class RunWindowBench
{
    private RunWindow? _run;

    [Params("fight", "empty")] public string Frame = "fight";

    [GlobalSetup]
    public void Setup()
    {
        _run = new RunWindow();
        _run.Empty = Frame == "empty";
        for (int i = 0; i < 30; i++) _run.Step();
        int ui = 0;
        foreach (var c in _run.Engine.Ui.Canvases) if (c.IsShown) ui += c.DrawItemCount;
        Console.WriteLine($"// {Frame}: {_run.Host.LastFrame.Passes.Length} camera passes, {_run.Host.LastFrame.Items.Length} meshes, {ui} UI items drawn; scene {string.Join(",", _run.Engine.Scenes.LoadedNames())}; paused {_run.Host.IsPaused}");
    }

    [Benchmark(Description = "window frame")]
    public void WindowFrame() => _run!.Step();

    // The backend alone on the same frame: every draw call, the bars and the swap, no game step. 0 B is the bar.
    [Benchmark(Description = "drawing alone")]
    public void DrawingAlone() => _run!.Engine.Presenter!.Present(_run.Engine);

    [GlobalCleanup]
    public void Cleanup()
    {
        var self = Process.GetCurrentProcess();
        WorkingSetColumn.Record(Frame, self.WorkingSet64, self.PeakWorkingSet64);
        _run!.Dispose();
    }

    private sealed class RunWindowConfig : ManualConfig
    {
        public RunWindowConfig()
        {
            AddJob(Job.Default.WithLaunchCount(1).WithStrategy(RunStrategy.Throughput).WithWarmupCount(3).WithIterationCount(10));
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
            AddColumn(new WorkingSetColumn(peak: false), new WorkingSetColumn(peak: true));
        }
    }
}

/// <summary>Each case's working set in play or at its peak, handed from the case's process to the summary through a file.</summary>
public sealed class WorkingSetColumn(bool peak) : IColumn
{
    private static string FileOf(string frame, bool peak) => Path.Combine(Path.GetTempPath(), $"vesk-bench-working-set-{(peak ? "peak-" : "")}{frame}.txt");

    public static void Record(string frame, long nowBytes, long peakBytes)
    {
        File.WriteAllText(FileOf(frame, false), (nowBytes / (1024.0 * 1024.0)).ToString("F0"));
        File.WriteAllText(FileOf(frame, true), (peakBytes / (1024.0 * 1024.0)).ToString("F0"));
    }

    public string Id => nameof(WorkingSetColumn) + (peak ? ".Peak" : ".InPlay");
    public string ColumnName => peak ? "Peak working set" : "Working set in play";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => peak ? 1 : 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => peak ? "Peak working set of the case's process, start-up included" : "Working set of the case's process after its measured frames";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var frame = benchmarkCase.Parameters["Frame"] as string ?? "";
        var path = FileOf(frame, peak);
        return File.Exists(path) ? File.ReadAllText(path) + " MB" : "-";
    }

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
