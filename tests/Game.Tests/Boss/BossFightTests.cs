/*
 * Plays boss fights in the loaded "Game" scene and checks payment, cameras, dodge, death, revival,
 * light and victory. BossRun boots the scene and holds the shared steps: ToTheFight has to come
 * before AttackAndTap, which waits for the next attack and answers it. The tests advance frame by
 * frame and watch the hero's state, because most effects appear some frames after their cause.
 * Hero, boss and managers are looked up anew at each use, so after a scene reload they are the new
 * ones.
 */
using System.Numerics;
using _0Game.Scripts.Game;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Particles;

namespace Vesk.Tests.Game.Boss;

/// <summary>The real "Game" scene on the headless host (tutorial stage, fixed seed), driven to the boss.</summary>
internal sealed class BossRun : IDisposable
{
    public BossRun()
    {
        Host = new GameTestHost();
        Host.Boot();
        Assert.True(Host.RunUntilLoaded("Game"));
        Host.Step(5);
    }

    public GameTestHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Player Player => Player.Get()!;
    public EnemiesManager Enemies => EnemiesManager.Get()!;
    public EnemyBoss Boss => Enemies.GetBoss()!;
    public UIWheelAction Wheel => UIWheelAction.Get()!;
    public string? State => Player.CurrentStateID;
    public float Z => Player.Transform.Position.Z;

    /// <summary>
    /// Converts seconds to a frame limit at 60 frames per second and returns whether the condition
    /// was met in time, so callers have to assert the result.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float seconds = 30f) => Host.Host.RunUntil(condition, (int)(seconds * 60), GameTestHost.Dt);

    /// <summary>Calls the boss and runs until its fight has begun, with health enough to outlast any test.</summary>
    public void ToTheFight()
    {
        Enemies.SpawnBoss();
        Assert.True(StepUntil(() => State == PlayerStates.STATE_BOSS_INTRO));
        // Replaced during the intro, before the hero starts to attack, so that his hits cannot end
        // the fight while a test is waiting for the boss.
        Boss.hp = new EnemyHP(new BigDouble(1e12));
        // The health bar has to be given the new EnemyHP object; otherwise it would still refer to
        // the one just replaced.
        Boss._canvasHP?.Init(Boss.hp);
        Assert.True(StepUntil(() => State == PlayerStates.STATE_ATTACK_COMMON, 5f));
    }

    /// <summary>Runs to the next boss attack and taps with every section of the wheel scoring <paramref name="hit"/>.</summary>
    public void AttackAndTap(bool hit)
    {
        Assert.True(StepUntil(() => State == PlayerStates.STATE_BOSS_FIGHT, 15f));
        // Gives the wheel a few frames to start; a tap before that would not be an answer to it.
        Host.Step(3);
        Assert.True(Wheel.IsDoingAction);
        // All 13 sections get the same score, so the result does not depend on where the wheel
        // stands when the tap lands.
        Wheel.UsePattern(Enumerable.Repeat(hit ? 1 : 0, 13).ToArray());
        Host.Host.PointerDown(new Vector2(540f, 1200f));
        // A frame between press and release lets the game see the pointer down.
        Host.Step();
        Host.Host.PointerUp(new Vector2(540f, 1200f));
    }

    // Errors of the fight's own parts (the weapon models come from elsewhere).
    public string[] FightErrors => Host.Errors.Where(e => !e.StartsWith("[Weapon]", StringComparison.Ordinal)).ToArray();

    public void Dispose() => Host.Dispose();
}

[Collection(GameStaticsCollection.Name)]
public sealed class BossFightTests
{
    [Fact]
    public void CallingTheBossPaysTheWaitingMinionsAndTheIntroPlaysOnItsOwnCamera()
    {
        using var run = new BossRun();
        var before = PlayerWallet.Get().Money;
        // Gold, money and the spawn pointer are read before the boss is called, so the expected
        // values cannot be affected by the call itself.
        var gold = GameConfigs.GetMonsterGold();
        float lastMinionZ = run.Enemies.ZOffsetPointer;
        run.Enemies.SpawnBoss();
        // Calling the boss pays for five minions at the stage's normal gold, without the hero
        // having to kill them.
        Assert.Equal(before + gold * 5, PlayerWallet.Get().Money);
        Assert.Equal("Boss-Dragon", run.Boss.Owner.Name);
        Assert.Equal(lastMinionZ + 2f, run.Boss.Transform.Position.Z, 3);
        Assert.NotNull(run.Boss.Owner.GetComponent<BossSkins>()!.SkinModel);

        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_BOSS_INTRO));
        run.Host.Step();
        var main = MainCamera.Get()!;
        Assert.False(main.Owner.ActiveSelf);
        Assert.True(run.Boss._introCamera!.ActiveSelf);
        Assert.True(run.Boss._particlesIntroPower!.IsPlaying || run.Host.Engine.Time.ScaledTime > 0);

        // 3.6 s of intro, then the fight: the health bar and the timer panel show.
        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_ATTACK_COMMON, 5f));
        Assert.True(main.Owner.ActiveSelf);
        Assert.False(run.Boss._introCamera.ActiveSelf);
        Assert.True(run.Boss.IsInFight);
        Assert.True(run.Boss._goHealthBar!.ActiveSelf);
        Assert.True(UIAttackTimerBoss.Get()!.IsShown);
        Assert.Equal(new string[0], run.FightErrors);
    }

    [Fact]
    public void AHitDodgesAMissKillsAndOneRevivalReplaysTheIntroWithTheHealthKept()
    {
        using var run = new BossRun();
        run.ToTheFight();

        // The first attack comes 10 s of game time after the intro.
        double fightStart = run.Engine.Time.ScaledTime;
        run.AttackAndTap(hit: true);
        // The upper bound leaves room for the few frames that AttackAndTap itself runs after the
        // attack has begun.
        Assert.InRange(run.Engine.Time.ScaledTime - fightStart, 9.9, 10.3);
        // The wheel slows time down, so a scale of 1 right after the tap shows that answering it
        // restored normal speed.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        float y0 = PlayerState_Running.RUN_Y;
        run.Host.Step(30);
        Assert.True(run.Player.Transform.Position.Y > y0 + 1.5f);
        Assert.True(run.Boss.IsAttacking);
        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_ATTACK_COMMON, 3f));
        Assert.False(run.Boss.IsAttacking);
        Assert.Equal(y0, run.Player.Transform.Position.Y, 2);

        // A late fire-breath event after the dodge must not stop the timer for good.
        run.Boss.Owner.GetComponentInChildren<AnimationEventsDispatcher>()!.TriggerEvent(AnimationEventsDispatcher.EVENT_AttackHit);
        run.Host.Step();
        Assert.False(run.Boss.IsAttacking);
        // A timer below its full value is counting down to the next attack, which the late event
        // could have prevented by marking the boss as attacking again.
        Assert.True(run.Boss.AttackTimer < EnemyBoss.ATTACK_TIME);

        run.AttackAndTap(hit: false);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        run.Host.Step();
        Assert.Equal(PlayerStates.STATE_DEATH, run.State);
        var ui = UIManager.Get()!;
        run.Host.Step(60);
        // The death panel comes with a delay: it is not up after 60 frames but must be within the
        // next 0.2 s. Checking both sides pins the delay.
        Assert.NotSame(ui._uiDied, ui.CurrentUI);
        Assert.True(run.StepUntil(() => ui.CurrentUI == ui._uiDied, 0.2f));
        run.Host.Step(90);

        var health = run.Boss.hp.current;
        float lay = run.Z;
        var revive = run.Player.RevivalCallback();
        // Three revival requests for one death: the callback twice and a direct call. The hero
        // must end up only one REVIVE_BACK behind the place where he lay, so the repeats have no
        // effect.
        revive(true);
        revive(true);
        run.Player.Revive();
        run.Host.Step();
        Assert.Equal(PlayerStates.STATE_RUNNING, run.State);
        Assert.Equal(lay - Player.REVIVE_BACK, run.Z, 1);

        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_BOSS_INTRO, 5f));
        run.Host.Step(20);
        Assert.True(run.Boss._particlesIntroPower!.Owner.ActiveInHierarchy);
        Assert.True(run.Boss._particlesIntroPower.IsPlaying);
        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_ATTACK_COMMON, 5f));
        // The intro runs again after the revival, but the boss keeps the damage already taken
        // instead of starting at full health.
        Assert.Equal(health, run.Boss.hp.current);
        Assert.True(run.Boss.IsInFight && !run.Boss.IsAttacking);
    }

    [Fact]
    public void TheBreathWarmsAndBrightensTheSunWhileItPlaysAndTheSunComesBackAfter()
    {
        using var run = new BossRun();
        run.ToTheFight();
        var sun = run.Engine.Render.MainLight!;
        // The sun's resting values, taken before the attack, serve both as the baseline for the
        // change and as the values it must return to.
        var (color, intensity) = (sun.Color, sun.Intensity);
        run.AttackAndTap(hit: true);
        Assert.True(run.StepUntil(() => run.Boss.IsBreathingFire, 3f));
        var flame = Vesk.Game.Content.FireLight.FireColor;
        float nearest = Vector3.Distance(color, flame), brightest = intensity;
        // Samples every frame of the breath and keeps the extremes, since the light rises and
        // falls and a single reading could miss the peak.
        while (run.Boss.IsBreathingFire)
        {
            run.Host.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(sun.Color, flame));
            brightest = MathF.Max(brightest, sun.Intensity);
        }
        // Toward flame orange and brighter, within the light's peak boost.
        Assert.True(nearest < Vector3.Distance(color, flame) - 0.05f, $"the sun's colour came only to {nearest} of the flame's");
        Assert.InRange(brightest, intensity * 1.05f, intensity * (1f + Vesk.Game.Content.FireLight.PEAK_BOOST) + 1e-4f);
        run.Host.Host.StepSeconds(Vesk.Game.Content.FireLight.FALL + 0.1f, GameTestHost.Dt);
        // Compared without tolerance: once the fade is over the sun must hold its earlier values,
        // or small leftovers would add up over many breaths.
        Assert.Equal(color, sun.Color);
        Assert.Equal(intensity, sun.Intensity);
    }

    [Fact]
    public void TheKilledBossPaysDropsOneShardAndTheChestWinsTheStage()
    {
        using var run = new BossRun();
        run.ToTheFight();
        // Taken while the boss exists; after the kill GetBoss returns null and the drops can only
        // be checked against this stored position.
        float bossZ = run.Boss.Transform.Position.Z;
        var gold = GameConfigs.GetMonsterGold();
        var money = PlayerWallet.Get().Money;
        var shards = PlayerWallet.Get().WeaponShards;
        // Leaves one hit point, so the hero's ordinary attack makes the kill and the normal death
        // path runs.
        run.Boss.hp.current = BigDouble.One;
        Assert.True(run.StepUntil(() => run.Enemies.GetBoss() == null, 3f));
        Assert.Equal(money + gold * 10, PlayerWallet.Get().Money);

        var shard = run.Engine.Find<VFX_WeaponShard>()!;
        // The shard lies 4 units past the boss and the chest 5, so the hero, running toward larger
        // Z, reaches the shard first.
        Assert.Equal(bossZ + 4f, shard.Transform.Position.Z, 3);
        var chest = run.Engine.Find<EndStage>()!;
        Assert.Equal(bossZ + 5f, chest.Transform.Position.Z, 3);

        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_WIN, 10f));
        Assert.Equal(shards + BigDouble.One, PlayerWallet.Get().WeaponShards);
        Assert.True(chest._chestAnimator!.GetBool(EndStage.PARAM_OPEN));
        Assert.Equal(new string[0], run.FightErrors);
        // The next stage is already saved while StageManager still reports the finished one, so
        // leaving at the victory screen does not lose the progress.
        Assert.Equal(1, run.Engine.Store.GetInt(StageManager.KEY_STAGE_NUMBER));
        Assert.Equal(0, StageManager.Get()!.StageNumber);
        Assert.Equal(ECameraState.VICTORY, MainCamera.Get()!.State);

        var ui = UIManager.Get()!;
        run.Host.Step(40);
        Assert.NotSame(ui._uiVictory, ui.CurrentUI);
        Assert.True(run.StepUntil(() => ui.CurrentUI == ui._uiVictory, 0.2f));
        run.Host.Step(200);
        // Checked again 200 frames later to show that the shard is credited once and not again
        // when the victory panel opens.
        Assert.Equal(shards + BigDouble.One, PlayerWallet.Get().WeaponShards);
    }

    [Fact]
    public void ARewardedResultThatComesAfterTheSceneChangedRevivesNobody()
    {
        using var run = new BossRun();
        run.ToTheFight();
        run.AttackAndTap(hit: false);
        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_DEATH, 1f));
        // The callback is taken from the hero who died, then kept across the scene load, as
        // happens when a rewarded result arrives late.
        var late = run.Player.RevivalCallback();

        run.Engine.Scenes.LoadNow("Game");
        run.Host.Step(3);
        var fresh = Player.Get()!;
        var at = fresh.Transform.Position;
        string? state = fresh.CurrentStateID;
        // Neither the old hero's callback nor a direct Revive on the new hero, who is not dead,
        // may move him back or change his state.
        late(true);
        fresh.Revive();
        run.Host.Step(2);
        // Not put back 5 units: the new hero goes on as it was.
        Assert.True(fresh.Transform.Position.Z >= at.Z, $"the new hero moved from {at.Z} to {fresh.Transform.Position.Z}");
        Assert.Equal(state, fresh.CurrentStateID);
    }

    [Fact]
    public void ReloadingTheSceneInTheMiddleOfAWheelLeavesNoListenerAndNormalTime()
    {
        using var run = new BossRun();
        run.ToTheFight();
        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_BOSS_FIGHT, 15f));
        run.Host.Step(30);
        // Confirms that the wheel is really slowing time and has its one listener; without this
        // the checks after the reload could pass with nothing to clean up.
        Assert.True(run.Engine.Time.TimeScale < 0.5f);
        Assert.Equal(1, UIWheelAction.onActionDone.QtyDelegates);

        run.Engine.Scenes.LoadNow("Game");
        run.Host.Step(3);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // onActionDone is static and outlives the scene, so a listener left behind would still be
        // called for the next scene's wheel.
        Assert.Equal(0, UIWheelAction.onActionDone.QtyDelegates);
    }
}
