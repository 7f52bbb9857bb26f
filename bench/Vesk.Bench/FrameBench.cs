using BenchmarkDotNet.Attributes;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Bench;

// Engine-side CPU of one frame of a run-sized scene, headless: the loop (behaviours, UI routing and
// layout, particles) plus working out what to draw (culling and ordering for every camera). The GPU
// side is the window benchmark's.
[MemoryDiagnoser]
public class FrameBench
{
    private GameEngine _engine = null!;
    private RenderWorld _world = null!;
    private readonly RenderFrame _frame = new();

    [GlobalSetup]
    public void Setup()
    {
        _engine = FrameScene.Build();
        _world = _engine.Render;
        // Past first frames, list growth and particle start-up: the steady state of a run.
        for (int i = 0; i < 240; i++) Frame();
        if (_world.RendererCount != FrameScene.Renderers) throw new InvalidOperationException($"{_world.RendererCount} renderers");
        int ui = 0;
        foreach (var c in _engine.Ui.Canvases) ui += c.DrawItemCount;
        if (ui < FrameScene.UiElements) throw new InvalidOperationException($"{ui} UI draw items");
    }

    [Benchmark]
    public int Frame()
    {
        _engine.RunFrame(1f / 60f);
        _frame.Build(_world);
        return _frame.Items.Length;
    }
}
