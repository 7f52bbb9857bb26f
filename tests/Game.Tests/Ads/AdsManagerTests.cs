using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class AdsManagerTests
{
    [Theory]
    [InlineData(true, true, true, UnitNetSdk.NetworkName)]
    [InlineData(false, true, true, PlacementNetSdk.NetworkName)]
    [InlineData(true, false, true, UnitNetSdk.NetworkName)]
    [InlineData(false, false, false, null)]
    public void ARewardedVideoGoesToTheUnitNetworkFirstAndToTheVideoNetworkWhenOnlyItIsReady(bool unitFills, bool placementFills, bool ready, string? shownBy)
    {
        // The networks are switched off in the settings before the boot, because Booted already
        // asks both for ads. With both off nothing is ready, AwaitAd gives null after its 10
        // frames, and the answer false comes only from the timeout.
        using var t = AdsTestKit.Booted(AdsTestKit.Quick(s =>
        {
            s.unitNet.off = !unitFills;
            s.placementNet.off = !placementFills;
        }));
        var ads = QfAdsManager.Get();
        Assert.Equal(ready, ads.AreRewardedReady());

        var answers = new List<bool>();
        ads.ShowRewarded(answers.Add);
        Assert.Equal(shownBy, t.AwaitAd());
        if (shownBy != null) t.WatchAndClose();
        else t.Host.StepSeconds((float)t.AdSettings.answerTimeoutSeconds + 0.5f); // the video network reports only an error

        Assert.Equal([shownBy != null], answers);
        Assert.Contains("[QfAdsManager] Will try Show Rewarded", t.Lines("[QfAdsManager]"));
    }

    [Fact]
    public void TheUnitNetworkCountsOnlyAFullyPlayedVideoAndAnswersOnTheMainThreadAtALaterFrame()
    {
        using var t = AdsTestKit.Booted();
        var ads = QfAdsManager.Get();
        var answers = new List<(bool Watched, long Frame)>();
        long asked = t.Engine.Time.FrameCount;
        ads.ShowRewarded(w => answers.Add((w, t.Engine.Time.FrameCount)));
        Assert.Empty(answers);
        Assert.Equal(UnitNetSdk.NetworkName, t.AwaitAd());

        // The close button waits for the end of the video: no early close counts as watched.
        t.Host.StepSeconds(0.9f);
        Assert.False(t.Overlay().CanClose);
        Assert.False(t.Overlay().PressClose());
        t.WatchAndClose();

        Assert.Equal([true], answers.Select(a => a.Watched));
        Assert.True(answers[0].Frame > asked);
        AdsTestKit.InOrder(t.Lines("["), "[Mediation_UnitNet] Initialized", "[Mediation_UnitNet] Rewarded Loaded", "[QfAdsManager] Will try Show Rewarded",
            "[Mediation_UnitNet] Opening Rewarded", "[Mediation_UnitNet] Rewarded Shown", "[QfAdsManager] Rewarded Shown");

        // Leaving early (Escape, then Leave on its ask) is a failure to show: false, with the network's warning.
        ads.LoadVideos();
        t.Step(3);
        ads.ShowRewarded(w => answers.Add((w, t.Engine.Time.FrameCount)));
        t.AwaitAd();
        t.Host.TapKey(Vesk.Engine.Input.Key.Escape);
        t.Host.Click(t.Overlay().LeaveButton!.RectTransform.ScreenBounds.Center);
        t.Step(3);
        Assert.Equal([true, false], answers.Select(a => a.Watched));
        Assert.Contains("warning: [Mediation_UnitNet] Rewarded FAILED to Load. Message =The ad was left before it finished", t.Lines("[Mediation_UnitNet]"));
    }

    [Theory]
    [InlineData(false, true)]  // played to the end
    [InlineData(true, false)]  // skipped once the close button showed
    public void TheVideoNetworkPaysOnlyAFinishedVideoAndOnlyOnceThoughItKeepsItsCallback(bool skip, bool expected)
    {
        using var t = AdsTestKit.Booted(AdsTestKit.Quick(s => s.unitNet.off = true));
        var ads = QfAdsManager.Get();
        var answers = new List<bool>();
        ads.ShowRewarded(answers.Add);
        Assert.Equal(PlacementNetSdk.NetworkName, t.AwaitAd());
        if (skip)
        {
            t.Host.StepSeconds(0.6f);
            Assert.True(t.Overlay().PressClose());
            t.Step(3);
        }
        else t.WatchAndClose();

        // The network answers again with the callback it kept: the caller hears only the first answer.
        ((Vesk.Game.Monetization.Simulated.IPlacementNetListener)ads.PlacementService!).OnPlacementFinish(Mediation_PlacementNet.PLACEMENT_REWARDED, PlacementShowResult.Finished);
        t.Step(2);
        Assert.Equal([expected], answers);
    }

    [Fact]
    public void ARequestThatNeverHearsBackAnswersFalseAfterTheTimeoutButNotWhileItsAdPlays()
    {
        using var t = AdsTestKit.Booted(AdsTestKit.Quick(s =>
        {
            s.unitNet.videoSecondsMin = s.unitNet.videoSecondsMax = 15; // longer than the timeout
            s.answerTimeoutSeconds = 5;
        }));
        var ads = QfAdsManager.Get();
        var answers = new List<bool>();
        ads.ShowRewarded(answers.Add);
        t.AwaitAd();
        // 12 s is well past the 5 s timeout but short of the video's 15 s, so only the ad on
        // screen holds the answer back.
        t.Host.StepSeconds(12f);
        Assert.Empty(answers); // an ad on screen is not silence

        // The network goes quiet: nothing it does reaches the game any more.
        t.AdScheduler.RunOnPump = false;
        // 12 + 4 = 16 s takes the video past its end, so the close button works although the
        // network's callbacks no longer run.
        t.Host.StepSeconds(4f);
        Assert.True(t.Overlay().PressClose());
        // The 5 s count from the close: after 4 s there is still no answer, and 1.5 s more makes
        // 5.5 s and gives false. Had the time on screen counted, the answer would already be here.
        t.Host.StepSeconds(4f);
        Assert.Empty(answers);
        t.Host.StepSeconds(1.5f);
        Assert.Equal([false], answers);
        Assert.Contains("warning: [QfAdsManager] Rewarded got no answer in 5 s; it counts as not watched", t.Lines("[QfAdsManager]"));
    }

    /// <summary>
    /// Half of 200 loads is about 100, and the range 70 to 130 leaves room for chance while the
    /// seed is fixed. At rates of 1.0 all 50 ads load and all 50 fail to show; at a fill rate of 0
    /// none loads, so none can fail to show.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.0, 200, 70, 130, 0)]
    [InlineData(1.0, 1.0, 50, 50, 50, 50)]
    [InlineData(0.0, 0.0, 50, 0, 0, 0)]
    public void FillAndShowFailuresFollowTheSettingsAndTheSeed(double fillRate, double showFailureRate, int loads, int minFilled, int maxFilled, int expectedShowFailures)
    {
        using var t = AdsTestKit.Booted(AdsTestKit.Quick(s =>
        {
            s.unitNet.fillRate = fillRate;
            s.unitNet.showFailureRate = showFailureRate;
            s.unitNet.seed = 42;
        }));
        var sdk = t.Ads.UnitNet;
        int filled = 0, showFailures = 0;
        for (int i = 0; i < loads; i++)
        {
            var ad = new UnitNetRewardedAd(sdk, "unit");
            ad.OnAdLoaded += () => filled++;
            ad.OnAdFailedToShow += _ => showFailures++;
            ad.LoadAd(UnitNetAdRequest.Empty());
            // Runs the load's answer at once, without stepping a frame, so that IsLoaded is
            // settled before Show. The second RunDue does the same for a show failure, which would
            // otherwise be missing from the count.
            t.AdScheduler.RunDue();
            if (ad.IsLoaded()) ad.Show();
            t.AdScheduler.RunDue();
        }
        Assert.InRange(filled, minFilled, maxFilled);
        Assert.Equal(expectedShowFailures, showFailures);
    }
}
