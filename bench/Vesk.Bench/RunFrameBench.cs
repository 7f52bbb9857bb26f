using System.Linq.Expressions;
using System.Reflection;
using _0Game.Scripts.Game;
using BenchmarkDotNet.Attributes;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Rendering;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Backend;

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
    private const float Dt = 1f / 60f;
    private GameEngine _engine = null!;
    private HeadlessHost _host = null!;
    private PlayerState_CommonAttack _attack = null!;
    private Action<PlayerState_CommonAttack, float> _setAutoTimer = null!;
    private string _folder = "";
    private readonly RenderFrame _frame = new();

    [GlobalSetup]
    public void Setup()
    {
        QfRuntime.ResetStatics();
        _folder = Path.Combine(Path.GetTempPath(), "vesk-runbench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        _engine = new GameEngine(new InMemoryKeyValueStore(), new HeadlessApplication("bench", "bench", _folder), seed: 5);
        _engine.Screen.Width = 720;
        _engine.Screen.Height = 1280;
        _host = new HeadlessHost(_engine);
        GameEntry.Install(_engine, new GameInstallOptions { Backend = new EmbeddedBackend(_folder, _engine.MainThread, _engine.Log) });
        _engine.Scenes.LoadNow(GameEntry.FirstScene);
        if (!_host.RunUntil(() => _engine.Scenes.LoadedNames().Contains("Game") && Player.Get()?.CurrentStateID == PlayerStates.STATE_ATTACK_COMMON, 2000, Dt))
            throw new InvalidOperationException("the run never reached its first fight");
        _attack = Player.Get()!.GetState<PlayerState_CommonAttack>(PlayerStates.STATE_ATTACK_COMMON)!;
        var field = typeof(PlayerState_CommonAttack).GetField("_autoAttackTimer", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var state = Expression.Parameter(typeof(PlayerState_CommonAttack));
        var value = Expression.Parameter(typeof(float));
        _setAutoTimer = Expression.Lambda<Action<PlayerState_CommonAttack, float>>(Expression.Assign(Expression.Field(state, field), value), state, value).Compile();
        // Well into the fight: minions killed and replaced, texts and sparks come and gone.
        _host.Step(60 * 20, Dt);
    }

    [Benchmark(Description = "run: steady fight frame")]
    public void SteadyFightFrame()
    {
        _setAutoTimer(_attack, 1f);
        Frame();
    }

    private void Frame()
    {
        _engine.RunFrame(Dt);
        _frame.Build(_engine.Render);
    }

    [Benchmark(Description = "run: fight, per frame (60 frames a call)", OperationsPerInvoke = 60)]
    public void FightSecond()
    {
        for (int i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameEntry.Shutdown(_engine);
        QfRuntime.ResetStatics();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
