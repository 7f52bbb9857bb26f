using _0Game.Scripts.Game;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Raylib;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Backend;

namespace Vesk.Bench;

// One window frame of a real run held steady: the shipped game in its window, the hero fighting the
// tutorial's slimes between blows (the automatic timer is held back) with the run HUD, counters, health
// bars and the ad banner up. World off leaves the HUD alone on the picture. Each call is the whole window iteration: input, the engine frame, the draw list, every draw
// call and the buffer swap, uncapped. Allocated should read 0 B: a steady frame makes no garbage.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vesk.Bench -- --filter '*HudWindowBench*'
// Processor time per frame (steadier than the clock on a busy machine):
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vesk.Bench -- cpu-hud-window 600 5 [hud]
// (LP_NUM_THREADS=0 keeps software GL on the calling thread, so processor time is the frame's own work.)
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 12)]
public class HudWindowBench
{
    private GameEngine _engine = null!;
    private RaylibHost _host = null!;
    private PlayerState_CommonAttack _attack = null!;
    private string _folder = "";

    // Off: the lane, monsters and hero are not drawn, so the frame is the HUD's (and the engine's).
    [Params(true, false)] public bool World = true;

    [GlobalSetup]
    public void Setup()
    {
        QfRuntime.ResetStatics();
        _folder = HeadlessGame.NewDataFolder("hudwindow");
        _engine = new GameEngine(new InMemoryKeyValueStore(), new HeadlessApplication("bench", "bench", _folder), seed: 5);
        _host = RaylibHost.Open(_engine, new RaylibHostOptions { TargetFps = 0, VSync = false, Audio = false, PauseWhenUnfocused = false });
        GameEntry.Install(_engine, new GameInstallOptions { Backend = new EmbeddedBackend(_folder, _engine.MainThread, _engine.Log) });
        _engine.Scenes.LoadNow(GameEntry.FirstScene);
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!HeadlessGame.Fighting(_engine))
        {
            if (DateTime.UtcNow > until) throw new InvalidOperationException("the run never reached its first fight");
            _host.Step();
        }
        _attack = HeadlessGame.AttackState();
        // Well into the fight: a few blows struck, texts and sparks come and gone.
        for (int i = 0; i < 600; i++) _host.Step();
        if (!World)
            foreach (var r in _engine.FindAll<Vesk.Engine.Rendering.MeshRenderer>()) r.Enabled = false;
    }

    [Benchmark(Description = "run HUD window: steady fight frame")]
    public void SteadyFightFrame()
    {
        HeadlessGame.HoldNextBlow(_attack);
        _host.Step();
    }

    /// <summary>
    /// The same frame measured by processor time as well as by the clock, for a shared machine where the
    /// clock mostly measures the neighbours: CPU time counts every thread of the process (software GL's too).
    /// </summary>
    public static void MeasureCpu(int frames, int rounds, bool world)
    {
        var bench = new HudWindowBench { World = world };
        bench.Setup();
        try
        {
            var process = System.Diagnostics.Process.GetCurrentProcess();
            for (int r = 0; r < rounds; r++)
            {
                process.Refresh();
                var cpu = process.TotalProcessorTime;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                for (int i = 0; i < frames; i++) bench.SteadyFightFrame();
                clock.Stop();
                process.Refresh();
                double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
                Console.WriteLine($"round {r + 1}: {clock.Elapsed.TotalMilliseconds / frames:F2} ms a frame by the clock, {cpuMs:F2} ms of processor time a frame");
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameEntry.Shutdown(_engine);
        _host.Dispose();
        QfRuntime.ResetStatics();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
