using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vesk.Engine;
using Vesk.Engine.Raylib;

namespace Vesk.Bench;

// One window frame of the run-sized scene: input, engine frame, every draw call and the buffer swap,
// uncapped (no vsync). Frames per second = 1 / mean. Needs a display: run under xvfb-run for CI figures.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vesk.Bench -- --filter '*WindowBench*'
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class WindowBench
{
    private GameEngine _engine = null!;
    private RaylibHost _host = null!;

    // The default picture, everything drawn. Switch Ui or World off to see what each costs.
    [Params(720)] public int Picture;
    [Params(true)] public bool Ui;
    [Params(true)] public bool World;

    [GlobalSetup]
    public void Setup()
    {
        _engine = FrameScene.Build(Picture, Picture * 16 / 9);
        _host = RaylibHost.Open(_engine, new RaylibHostOptions { PictureWidth = Picture, PictureHeight = Picture * 16 / 9, TargetFps = 0, VSync = false, Audio = false, PauseWhenUnfocused = false });
        if (!Ui) foreach (var c in _engine.Ui.Canvases) c.Owner.SetActive(false);
        if (!World) foreach (var r in _engine.FindAll<Vesk.Engine.Rendering.MeshRenderer>()) r.Enabled = false;
        for (int i = 0; i < 120; i++) _host.Step();
    }

    [Benchmark]
    public void WindowFrame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
