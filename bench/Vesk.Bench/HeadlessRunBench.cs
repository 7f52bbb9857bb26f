using BenchmarkDotNet.Attributes;
using Qf.Managers;
using Quillfern.Framework.Core;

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
    private const float Dt = HeadlessGame.Dt;
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame("headlessbench", () =>
        {
            CheatsManager.autoPlay = true;
            QfAnalytics.IS_ACTIVE = false;
        });
        _game.UntilFirstFight(3000);
    }

    [Benchmark(Description = "headless autoplay, a minute of game time", OperationsPerInvoke = 1)]
    public int GameMinute() => _game.Host.Step(FramesPerOp, Dt);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private sealed class Config : BenchmarkDotNet.Configs.ManualConfig
    {
        public Config() => AddColumn(new RealTimeColumn(nameof(HeadlessRunBench), FramesPerOp * (double)Dt));
    }
}
