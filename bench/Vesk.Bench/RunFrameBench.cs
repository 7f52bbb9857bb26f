using BenchmarkDotNet.Attributes;

namespace Vesk.Bench;

// The engine side of one frame of a real run: the shipped game booted headless into "Game", the hero
// fighting the tutorial's slimes with the HUD, health bars, animators and effects all live; each frame
// is the loop plus working out what to draw (as the window would), without the GPU.
//   steady fight frame  - between blows (the automatic timer is held back): what every frame costs
//   fight, per frame    - a second of fighting averaged over its 60 frames, blows, kills and spawns included
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class RunFrameBench
{
    private const float Dt = HeadlessGame.Dt;
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame("runbench");
        _game.UntilFirstFight(2000);
        // Well into the fight: minions killed and replaced, texts and sparks come and gone.
        _game.Host.Step(60 * 20, Dt);
    }

    [Benchmark(Description = "run: steady fight frame")]
    public void SteadyFightFrame()
    {
        _game.HoldNextBlow();
        _game.Frame();
    }

    [Benchmark(Description = "run: fight, per frame (60 frames a call)", OperationsPerInvoke = 60)]
    public void FightSecond()
    {
        for (int i = 0; i < 60; i++) _game.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
