using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using _0Game.Scripts.Game;
using Qf.Managers;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Backend;

namespace Vesk.Bench;

// The headless game playing itself (the auto-play switch, as `vesk --headless --autoplay`): a minute of game
// time per operation, at 60 frames a second, fights, kills, spawns and screens included. "x real time" is
// simulated seconds over wall seconds; the bot needs 500.
//   dotnet run -c Release --project bench/Vesk.Bench -- --filter '*HeadlessRunBench*'
[MemoryDiagnoser]
[Config(typeof(Config))]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class HeadlessRunBench
{
    public const int FramesPerOp = 3600;
    private const float Dt = 1f / 60f;
    private GameEngine _engine = null!;
    private HeadlessHost _host = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        QfRuntime.ResetStatics();
        _folder = Path.Combine(Path.GetTempPath(), "vesk-headlessbench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        _engine = new GameEngine(new InMemoryKeyValueStore(), new HeadlessApplication("bench", "bench", _folder), seed: 5);
        _engine.Screen.Width = 720;
        _engine.Screen.Height = 1280;
        _host = new HeadlessHost(_engine);
        GameEntry.Install(_engine, new GameInstallOptions { Backend = new EmbeddedBackend(_folder, _engine.MainThread, _engine.Log) });
        CheatsManager.autoPlay = true;
        QfAnalytics.IS_ACTIVE = false;
        _engine.Scenes.LoadNow(GameEntry.FirstScene);
        if (!_host.RunUntil(() => _engine.Scenes.LoadedNames().Contains("Game") && Player.Get()?.CurrentStateID == PlayerStates.STATE_ATTACK_COMMON, 3000, Dt))
            throw new InvalidOperationException("the run never reached its first fight");
    }

    [Benchmark(Description = "headless autoplay, a minute of game time", OperationsPerInvoke = 1)]
    public int GameMinute() => _host.Step(FramesPerOp, Dt);

    [GlobalCleanup]
    public void Cleanup()
    {
        GameEntry.Shutdown(_engine);
        QfRuntime.ResetStatics();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Config : BenchmarkDotNet.Configs.ManualConfig
    {
        public Config() => AddColumn(new RealTimeColumn());
    }

    private sealed class RealTimeColumn : IColumn
    {
        public string Id => nameof(RealTimeColumn);
        public string ColumnName => "x real time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Simulated seconds per wall second (60 s of game time over the mean)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics is not { } stats) return "-";
            double seconds = stats.Mean / 1e9;
            return $"{FramesPerOp * (double)Dt / seconds:F0}x";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
