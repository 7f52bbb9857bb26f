using Qf.Monetization;
using Quillfern.Framework.Numeric;
using _0Game.Scripts.Game;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Game.Desktop;
using Vesk.Tests.Game.Boss;

namespace Vesk.Tests.Game;

/// <summary>The keys of the real game scene: each presses what a click would, and only when a click could.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DesktopKeysTests
{
    private static void Tap(GameTestHost t, Key key)
    {
        t.Engine.Input.PressKey(key);
        t.Step();
        t.Engine.Input.ReleaseKey(key);
        t.Step();
    }

    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    [Fact]
    public void KeysPressTheirButtonsOnlyWhenNothingCoversThem()
    {
        using var t = new GameTestHost(ads: AdsTestKit.Quick());
        t.Store.SetInt("VN", 7);
        t.Store.SetInt("StageNumber", 3);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Host.StepSeconds(1f, GameTestHost.Dt);
        var ui = UIManager.Get()!;
        Assert.DoesNotContain(t.Errors, e => e.StartsWith("[DesktopObjects]", StringComparison.Ordinal));   // every key found its button
        var play = ui._uiMain!.GetComponentInChildren<UIScreen_Main>()!._btnPlay!;
        int plays = 0;
        play.OnClick.AddListener(() => plays++);
        var weapons = ui._uiMain!.Transform.Root.Owner.GetComponentInChildren<UIPopUp_Weapons>(includeInactive: true)!;

        Tap(t, Key.W);
        t.Host.StepSeconds(0.6f, GameTestHost.Dt);
        Assert.True(Shown(weapons.Owner));
        Tap(t, Key.Enter);                      // Play lies under the pop-up
        Assert.Equal(0, plays);
        Tap(t, Key.Escape);
        t.Host.StepSeconds(0.6f, GameTestHost.Dt);
        Assert.False(Shown(weapons.Owner));

        t.Engine.Input.PressKey(Key.LeftAlt);  // Alt+Enter only switches full screen
        Tap(t, Key.Enter);
        t.Engine.Input.ReleaseKey(Key.LeftAlt);
        t.Step();
        Assert.Equal(0, plays);
        Tap(t, Key.Enter);
        Assert.Equal(1, plays);
        t.Host.StepSeconds(1f, GameTestHost.Dt);
        Assert.True(Shown(ui._uiGameRun));

        PlayerWallet.Get().AddMoney(new BigDouble(1e9));
        t.Step();
        Tap(t, Key.D1);
        Assert.Equal(2, t.Store.GetInt("StatLevel_AttackPower", 0));

        // A full-screen ad over the run takes every key.
        QfAdsManager.Get().ShowVideoAd();
        Assert.NotNull(t.AwaitAd());
        Tap(t, Key.D1);
        Tap(t, Key.D3);
        Assert.Equal(2, t.Store.GetInt("StatLevel_AttackPower", 0));
        Assert.Equal(1, t.Store.GetInt("StatLevel_GoldMultiplier", 1));
    }

    [Fact]
    public void SpaceHoldsTheAttackAreaWhileItIsShownAndLetsGoWhenItHides()
    {
        using var run = new RunScene();
        run.UntilFighting();
        var input = run.T.Engine.Input;
        input.PressKey(Key.Space);
        run.T.Step(2);
        Assert.True(run.Controls.IsAttackPressed);
        input.ReleaseKey(Key.Space);
        run.T.Step();
        Assert.False(run.Controls.IsAttackPressed);

        input.PressKey(Key.Space);
        run.T.Step(2);
        run.Controls.Owner.SetActive(false);    // the controls hide (the boss intro, an end screen)
        run.T.Step(2);
        run.Controls.Owner.SetActive(true);
        run.T.Step(2);
        Assert.False(run.Controls.IsAttackPressed);   // still held, but the press was before they came back
        input.ReleaseKey(Key.Space);
        run.T.Step();
    }

    [Fact]
    public void SpaceHeldFromBeforeTheWheelIsNotATapButAFreshPressIs()
    {
        using var run = new BossRun();
        run.ToTheFight();
        var input = run.Engine.Input;
        input.PressKey(Key.Space);              // attacking with Space when the dragon strikes
        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_BOSS_FIGHT, 15f));
        run.Host.Step(3);
        Assert.True(run.Wheel.IsDoingAction);
        run.Wheel.UsePattern(Enumerable.Repeat(1, 13).ToArray());
        run.Host.Step(30);
        Assert.True(run.Wheel.IsDoingAction);

        input.ReleaseKey(Key.Space);
        run.Host.Step();
        input.PressKey(Key.Space);
        run.Host.Step();
        input.ReleaseKey(Key.Space);
        Assert.False(run.Wheel.IsDoingAction);
        run.Host.Step(30);                      // over a hit section: the jump
        Assert.True(run.Player.Transform.Position.Y > PlayerState_Running.RUN_Y + 1.5f);
    }
}
