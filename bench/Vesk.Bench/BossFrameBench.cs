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

// The engine side of a frame of the boss fight in the shipped "Game" scene, booted headless: the dragon
// called in the tutorial, its intro played, then
//   fight frame   - between blows and between the dragon's attacks (both timers held back)
//   wheel frame   - the dragon attacking, time slowed, the wheel's pointer swinging while it waits for a tap
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class BossFrameBench
{
    private const float Dt = 1f / 60f;
    private GameEngine _engine = null!;
    private HeadlessHost _host = null!;
    private PlayerState_CommonAttack _attack = null!;
    private EnemyBoss _boss = null!;
    private Action<PlayerState_CommonAttack, float> _setAutoTimer = null!;
    private string _folder = "";
    private readonly RenderFrame _frame = new();

    [GlobalSetup(Target = nameof(FightFrame))]
    public void SetupFight() => Boot(wheel: false);

    [GlobalSetup(Target = nameof(WheelFrame))]
    public void SetupWheel() => Boot(wheel: true);

    private void Boot(bool wheel)
    {
        QfRuntime.ResetStatics();
        _folder = Path.Combine(Path.GetTempPath(), "vesk-bossbench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        _engine = new GameEngine(new InMemoryKeyValueStore(), new HeadlessApplication("bench", "bench", _folder), seed: 5);
        _engine.Screen.Width = 720;
        _engine.Screen.Height = 1280;
        _host = new HeadlessHost(_engine);
        GameEntry.Install(_engine, new GameInstallOptions { Backend = new EmbeddedBackend(_folder, _engine.MainThread, _engine.Log) });
        _engine.Scenes.LoadNow(GameEntry.FirstScene);
        Until(() => _engine.Scenes.LoadedNames().Contains("Game") && Player.Get()?.CurrentStateID == PlayerStates.STATE_ATTACK_COMMON, "the run never reached its first fight");

        EnemiesManager.Get()!.SpawnBoss();
        Until(() => Player.Get()!.CurrentStateID == PlayerStates.STATE_BOSS_INTRO, "the hero never reached the dragon");
        _boss = EnemiesManager.Get()!.GetBoss()!;
        _boss.hp = new EnemyHP(new BigDouble(1e30)); // outlasts every iteration
        Until(() => Player.Get()!.CurrentStateID == PlayerStates.STATE_ATTACK_COMMON, "the intro never ended");

        _attack = Player.Get()!.GetState<PlayerState_CommonAttack>(PlayerStates.STATE_ATTACK_COMMON)!;
        var field = typeof(PlayerState_CommonAttack).GetField("_autoAttackTimer", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var state = Expression.Parameter(typeof(PlayerState_CommonAttack));
        var value = Expression.Parameter(typeof(float));
        _setAutoTimer = Expression.Lambda<Action<PlayerState_CommonAttack, float>>(Expression.Assign(Expression.Field(state, field), value), state, value).Compile();

        // A few blows in: damage texts and sparks come and go before measuring.
        _host.Step(60 * 4, Dt);
        if (!wheel) return;
        Until(() => UIWheelAction.Get()!.IsDoingAction, "the dragon never attacked");
        _host.Step(60 * 2, Dt);
    }

    private void Until(Func<bool> done, string failure)
    {
        if (!_host.RunUntil(done, 60 * 60, Dt)) throw new InvalidOperationException(failure);
    }

    [Benchmark(Description = "boss: fight frame between blows and attacks")]
    public void FightFrame()
    {
        _setAutoTimer(_attack, 1f);
        _boss.RestartTimer();
        Frame();
    }

    [Benchmark(Description = "boss: wheel frame, time slowed, waiting for the tap")]
    public void WheelFrame() => Frame();

    private void Frame()
    {
        _engine.RunFrame(Dt);
        _frame.Build(_engine.Render);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameEntry.Shutdown(_engine);
        QfRuntime.ResetStatics();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
