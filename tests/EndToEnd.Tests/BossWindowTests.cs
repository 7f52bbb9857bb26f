using _0Game.Scripts.Game;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Storage;
using Vesk.Game;

namespace Vesk.Tests.EndToEnd;

/// <summary>
/// The boss fight in a real window: the intro on the dragon's camera, the wheel over the slowed world and
/// the victory angle on the open chest, each saved as a picture (kept in the temp folder for people to look at).
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class BossWindowTests() : InProcessWindowTest("boss")
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "vesk-boss-shots");

    [ScreenWindowFact]
    public void IntroWheelAndVictoryComeOutOnScreen()
    {
        var (engine, host) = OpenGame(ShotFolder, seed: 5);
        using var _ = host;
        engine.Scenes.LoadNow(GameEntry.FirstScene);

        bool FastForward(Func<bool> until, float seconds) => WindowShots.FastForward(engine, seconds, until);
        void Shot(string name) => WindowShots.Shot(host, ShotFolder, name, 0, _ => { });
        string? State() => Player.Get()?.CurrentStateID;

        Assert.True(FastForward(() => engine.Scenes.LoadedNames().Contains("Game") && Player.Get()?.CurrentStateID == PlayerStates.STATE_RUNNING, 10f));
        engine.RunFrame(1f / 60f);
        EnemiesManager.Get()!.SpawnBoss();
        Assert.True(FastForward(() => State() == PlayerStates.STATE_BOSS_INTRO, 10f));
        var boss = EnemiesManager.Get()!.GetBoss()!;
        boss.hp = new EnemyHP(new BigDouble(1e12));
        FastForward(() => false, 1.6f);
        Shot("boss-intro");
        Assert.True(boss.IsIntroCameraOn);

        Assert.True(FastForward(() => State() == PlayerStates.STATE_ATTACK_COMMON, 5f));
        FastForward(() => false, 6f);
        Shot("boss-fight");
        Assert.True(FastForward(() => State() == PlayerStates.STATE_BOSS_FIGHT, 16f));
        FastForward(() => false, 0.4f);
        var wheel = UIWheelAction.Get()!;
        Assert.True(wheel.IsDoingAction);
        Assert.True(engine.Time.TimeScale < 0.2f);
        Shot("boss-wheel");

        int hit = wheel.SelectedConfig.ToList().IndexOf(1);
        wheel.PointerAngle = wheel.SectionCentreAngle(hit);
        wheel.ActionTapped();
        Assert.True(FastForward(() => boss.IsBreathingFire, 2f));
        FastForward(() => false, 0.25f);
        Shot("boss-dodge");
        Assert.True(FastForward(() => State() == PlayerStates.STATE_ATTACK_COMMON, 4f));
        boss.hp.current = BigDouble.One;
        Assert.True(FastForward(() => State() == PlayerStates.STATE_WIN, 10f));
        // The swing to the victory angle, the chest open, before the victory screen covers the middle.
        FastForward(() => false, 0.6f);
        Assert.NotSame(UIManager.Get()!._uiVictory, UIManager.Get()!.CurrentUI);
        Shot("boss-victory-angle");
        Assert.True(engine.Find<EndStage>()!.IsOpen);
        FastForward(() => false, 1.2f);
        Shot("boss-victory");
        Assert.Equal([], engine.Log.Errors.Select(e => e.Message).Where(m => !m.StartsWith("[Weapon]", StringComparison.Ordinal)).ToArray());
    }
}
