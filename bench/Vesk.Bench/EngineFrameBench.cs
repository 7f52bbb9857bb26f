/*
 * Measures the frame loop on two engines of 1000 behaviours, one that only counts frames and one
 * that moves and reads transforms, plus a search over the second. Setup builds both and runs three
 * frames, so first-frame work is done before timing. Positions and counters carry on from call to
 * call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vesk.Engine;

namespace Vesk.Bench;

// One engine frame with a thousand live behaviours; the loop itself should allocate nothing.
[MemoryDiagnoser]
public class EngineFrameBench
{
    private GameEngine _idle = null!;
    private GameEngine _moving = null!;
    private readonly List<Spinner> _found = new(1024);

    public sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    public sealed class Spinner : Behaviour
    {
        protected override void OnFrame() => Transform.LocalPosition += new Vector3(0.01f, 0f, 0f);
        /// <summary>
        /// Reading the world position after the move makes the parent chain part of the measured
        /// work; a child shifts 0.02 a frame, half of it from its root.
        /// </summary>
        protected override void OnAfterFrame() { _ = Transform.Position; }
    }

    [GlobalSetup]
    public void Setup()
    {
        _idle = new GameEngine(seed: 1);
        for (int i = 0; i < 1000; i++) _idle.CreateObject("o" + i).AddComponent<Counter>();

        // 100 roots with 9 children each: world positions come through the parent chain.
        _moving = new GameEngine(seed: 1);
        for (int r = 0; r < 100; r++)
        {
            var root = _moving.CreateObject("root" + r);
            root.AddComponent<Spinner>();
            for (int c = 0; c < 9; c++) _moving.CreateObject("c" + c, root.Transform).AddComponent<Spinner>();
        }
        for (int i = 0; i < 3; i++)
        {
            _idle.RunFrame(1f / 60f);
            _moving.RunFrame(1f / 60f);
        }
    }

    [Benchmark(Description = "frame, 1000 counters")]
    public void Frame1000Counters() => _idle.RunFrame(1f / 60f);

    [Benchmark(Description = "frame, 1000 transforms moved and read")]
    public void Frame1000Movers() => _moving.RunFrame(1f / 60f);

    [Benchmark(Description = "FindAll over 1000 objects into a kept list")]
    public int FindAll1000()
    {
        // Clear keeps the capacity of 1024, so the 1000 spinners fit without the list growing.
        _found.Clear();
        _moving.FindAll(_found);
        return _found.Count;
    }
}
