using _0Game.Scripts.Game;
using BenchmarkDotNet.Attributes;
using Quillfern.Framework.Numeric;

namespace Vesk.Bench;

// The engine side of a frame of the boss fight in the shipped "Game" scene, booted headless: the dragon
// called in the tutorial, its intro played, then
//   fight frame   - between blows and between the dragon's attacks (both timers held back)
//   wheel frame   - the dragon attacking, time slowed, the wheel's pointer swinging while it waits for a tap
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class BossFrameBench
{
    private const float Dt = HeadlessGame.Dt;
    private HeadlessGame _game = null!;
    private EnemyBoss _boss = null!;

    [GlobalSetup(Target = nameof(FightFrame))]
    public void SetupFight() => Boot(wheel: false);

    [GlobalSetup(Target = nameof(WheelFrame))]
    public void SetupWheel() => Boot(wheel: true);

    private void Boot(bool wheel)
    {
        _game = new HeadlessGame("bossbench");
        _game.UntilFirstFight(60 * 60);

        EnemiesManager.Get()!.SpawnBoss();
        Until(() => Player.Get()!.CurrentStateID == PlayerStates.STATE_BOSS_INTRO, "the hero never reached the dragon");
        _boss = EnemiesManager.Get()!.GetBoss()!;
        _boss.hp = new EnemyHP(new BigDouble(1e30)); // outlasts every iteration
        Until(() => Player.Get()!.CurrentStateID == PlayerStates.STATE_ATTACK_COMMON, "the intro never ended");

        // A few blows in: damage texts and sparks come and go before measuring.
        _game.Host.Step(60 * 4, Dt);
        if (!wheel) return;
        Until(() => UIWheelAction.Get()!.IsDoingAction, "the dragon never attacked");
        _game.Host.Step(60 * 2, Dt);
    }

    private void Until(Func<bool> done, string failure) => _game.Until(done, 60 * 60, failure);

    [Benchmark(Description = "boss: fight frame between blows and attacks")]
    public void FightFrame()
    {
        _game.HoldNextBlow();
        _boss.RestartTimer();
        _game.Frame();
    }

    [Benchmark(Description = "boss: wheel frame, time slowed, waiting for the tap")]
    public void WheelFrame() => _game.Frame();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
