/*
 * Plays runs through the real screens and checks which events reach the analytics service and the
 * backend, and in what order. Fresh starts at stage 3 and empties both recorders, so that a test
 * sees only what its own clicks cause. Service and Backend turn the recorded events into short
 * texts to compare. The tutorial test skips Fresh, because the event it looks for is sent during
 * the set-up itself.
 */
using Qf.Managers;
using Quillfern.Framework.Numeric;
using Vesk.Game.Analytics;

namespace Vesk.Tests.Game;

/// <summary>The events the real run and screens send, in the order a player makes them happen.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsFlowTests
{
    private static List<string> Service(ScreensFixture f) =>
        f.T.Recorded!.Events.Select(e => e.Kind == AnalyticsKind.Ad ? $"{e.Name}@{e.Network}" : e.Name).ToList();

    /// <summary>
    /// An event without a body is its bare name; otherwise the sorted fields follow, as in "DIED
    /// stage=3 walletGold=120".
    /// </summary>
    private static List<string> Backend(ScreensFixture f) =>
        f.T.Fake!.Events.Select(e => e.Body == null ? e.Name
            : e.Name + " " + string.Join(" ", e.Body.OrderBy(kv => kv.Key, StringComparer.Ordinal)
                .Select(kv => $"{kv.Key}={(kv.Value is BigDouble b ? BigDoubleTools.ToSaveString(b) : kv.Value)}"))).ToList();

    // Stage 3 with some gold, nothing reported yet.
    private static ScreensFixture Fresh(double money = 120, Action<GameTestHost>? before = null)
    {
        // The order matters: the set-up and the change of money may report events of their own, so
        // the recorders are cleared last.
        var f = new ScreensFixture(stage: 3, before: before);
        f.Money(money);
        f.T.Recorded!.Clear();
        f.T.Fake!.Events.Clear();
        return f;
    }

    [Fact]
    public void ARunStartedThenLostAndPlayedAgainReportsTwoFailsOfTheSameStageAndTheRevivalAd()
    {
        using var f = Fresh();
        f.Play();
        f.Die();
        var dead = f.Screen<UIScreen_Dead>();
        f.Click(dead._btnViewAddContinue!);
        f.T.Host.StepSeconds(0.6f);
        Assert.True(f.Overlay.PressClose()); // skipped: no revival, the death screen stays
        f.T.Step(3);
        // Read before the click, so that UntilReloaded has the old count to compare with.
        int loads = f.Engine.Scenes.LoadCount;
        f.Click(dead._btnPlayAgain!);
        f.UntilReloaded(loads);

        // The second Fail comes from Play again, which sends it together with its design event.
        // The ad event is there although the ad was skipped, so it does not stand for a revival.
        // The reload starts no run, hence the single Start.
        Assert.Equal(["progression:Start:Stage 3", "progression:Fail:Stage 3", "ad:Show:RewardedVideo:Revival@PlacementNet",
            "progression:Fail:Stage 3", "design:Tap PlayAgain Dead"], Service(f));
        // The main screen's set-up closes the weapons pop-up, which reports itself closed.
        Assert.Equal(["START_RUN stage=3 walletGold=120", "DIED stage=3 walletGold=120", "AD_REVIVAL", "TAP_PLAY_AGAIN_DEAD", "CLOSED_WEAPONS"], Backend(f));
        Assert.Equal(["Log_StartRun", "Log_Death", "Log_AdRevival", "Log_TapPlayAgain_Dead", "Log_TapPlayAgain_Dead"],
            f.T.Recorded!.Events.Select(e => e.Source));
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void WithAutoPlayTheRunsEventsStillReachTheAnalyticsServiceButNotTheBackend()
    {
        using var f = Fresh();
        CheatsManager.Get()!.ToggleAutoPlay();
        f.Play();
        f.Die();
        Assert.Equal(["progression:Start:Stage 3", "progression:Fail:Stage 3"], Service(f));
        Assert.Empty(f.T.Fake!.Events);
        // Turns auto-play off again; IS_ACTIVE is static and must be true afterwards.
        CheatsManager.Get()!.ToggleAutoPlay();
        Assert.True(QfAnalytics.IS_ACTIVE);
    }
    [Fact]
    public void AWonRunWithAnUpgradeAndAnInterstitialOnLeavingReportsEachWhereItHappens()
    {
        // 1000 gold pays for the upgrade.
        using var f = Fresh(1000, t => t.Store.SetInt("interstitialRandomizer", 0));
        f.Play();
        f.Click(f.Screen<UIPanel_GameRunTopPanels>()._btnUpgrade_AttackPower!._btnUpgrade!);
        var victory = f.Win();
        // Play again sits in a container that appears with a delay, so the click has to wait for
        // it.
        f.Until(() => victory._goDelayedContainer!.ActiveSelf, "the victory never offered Play again");
        int loads = f.Engine.Scenes.LoadCount;
        f.Click(victory._btnPlayAgain!);
        f.UntilReloaded(loads);
        f.WatchAd();

        Assert.Equal(["progression:Start:Stage 3", "design:Upgrade Power 1", "progression:Complete:Stage 3",
            "design:Tap PlayAgain Victory", "ad:Show:Interstitial:@PlacementNet"], Service(f));
        // The interstitial is reported on leaving, before the new scene's set-up closes the
        // weapons pop-up, though it is watched only after the reload.
        Assert.Equal(["START_RUN", "UPGRADE_POWER_1", "VICTORY", "TAP_PLAY_AGAIN_VICTORY", "AD_INTERSTITIAL", "CLOSED_WEAPONS"],
            f.T.Fake!.Events.Select(e => e.Name));
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void TheTutorialRunThatStartsByItselfReportsItsStartOnce()
    {
        using var f = new ScreensFixture(stage: 0);
        Assert.Equal(["progression:Start:Stage 0"], Service(f));
        // Only START_RUN is compared, because the set-up can send other backend events as well.
        Assert.Equal(["START_RUN stage=0 walletGold=0"], Backend(f).Where(e => e.StartsWith("START_RUN", StringComparison.Ordinal)));
    }
}
