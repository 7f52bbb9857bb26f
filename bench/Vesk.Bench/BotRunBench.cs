using BenchmarkDotNet.Attributes;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Hosting;
using Vesk.Engine.Platform;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Bot;

namespace Vesk.Bench;

// The bot playing from a fresh data folder as `vesk --headless --bot` does: the SQLite store, the embedded
// backend, analytics and the simulated ads (on the game's clock) in a new folder, the game booted, then the bot
// at the controls until ten minutes of game time have passed (stages, deaths, reloads, ads, weapon draws),
// then the game shut down and the store closed. All of it is timed. "x real time" is simulated seconds
// over wall seconds; the bar is 500. Start-up of the runtime itself (JIT) is not in it: the bot runner's
// own report, from a fresh process, shows that.
//   dotnet run -c Release --project bench/Vesk.Bench -- --filter '*BotRunBench*'
[Config(typeof(Config))]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class BotRunBench
{
    public const double GameSeconds = 600;
    private string _folder = null!;

    [IterationSetup]
    public void NewFolder() => _folder = HeadlessGame.NewDataFolder("botbench");

    [Benchmark(Description = "bot from a fresh data folder, ten minutes of game time")]
    public int TenMinutes()
    {
        QfRuntime.ResetStatics();
        var log = new Logger();
        int stages;
        using (var store = SqliteKeyValueStore.Open(_folder, log))
        {
            var engine = new GameEngine(store, new DesktopApplication(_folder, log), seed: 1);
            var host = new HeadlessHost(engine);
            GameEntry.Install(engine, new GameInstallOptions { Ads = BotRunOptions.Ads(null) });
            engine.Scenes.LoadNow(GameEntry.FirstScene);
            var bot = new PlayerBot(engine, new BotSettings { MissRate = 0, Seed = 1 });
            bot.PlayEveryFrame();
            double end = engine.Time.RealTime + GameSeconds;
            while (engine.Time.RealTime < end && host.Step(60) > 0) { }
            stages = bot.Stats.StagesWon;
            GameEntry.Shutdown(engine);
            if (engine.Log.ErrorCount > 0) throw new InvalidOperationException($"the bot's game logged {engine.Log.ErrorCount} errors");
        }
        QfRuntime.ResetStatics();
        return stages;
    }

    [IterationCleanup]
    public void RemoveFolder()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Config : BenchmarkDotNet.Configs.ManualConfig
    {
        public Config() => AddColumn(new RealTimeColumn(nameof(BotRunBench), GameSeconds));
    }
}
