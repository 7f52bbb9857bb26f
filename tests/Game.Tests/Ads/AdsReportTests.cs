using System.Text.Json;
using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;
using Vesk.Game;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class AdsReportTests
{
    [Fact]
    public void TheHeadlessReportCountsAnalyticsEventsByNameAndTheAdsRequestedShownAndFailed()
    {
        using var t = new GameTestHost(ads: AdsTestKit.Quick());
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Step(3);
        GameEntry.AddReportSections(t.Host);
        var ads = QfAdsManager.Get();
        var answers = new List<bool>();
        VeskAnalytics.Log_OpenOptions();
        VeskAnalytics.Log_OpenOptions();
        VeskAnalytics.Log_AdRevival();

        ads.ShowRewarded(answers.Add);   // the unit-id network's
        Assert.Equal(UnitNetSdk.NetworkName, t.AwaitAd());
        t.WatchAndClose();
        ads.ShowVideoAd();               // the unit-id network's interstitial
        Assert.NotNull(t.AwaitAd());
        t.WatchAndClose();
        ads.ShowRewarded(answers.Add);   // the unit-id one is used up: the video network's
        Assert.NotNull(t.AwaitAd());
        t.WatchAndClose();
        ads.ShowRewarded(answers.Add);   // both used up until the next load: it fails to show, and the wait runs out
        t.Host.StepSeconds((float)t.AdSettings.answerTimeoutSeconds + 0.5f);
        Assert.Equal([true, true, false], answers);

        using var report = JsonDocument.Parse(t.Host.BuildReport());
        var counted = report.RootElement.GetProperty("analytics").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(2, counted["design:Open Options"]);
        Assert.Equal(1, counted["ad:Show:RewardedVideo:Revival"]);
        Assert.Equal(1, counted["progression:Start:Stage 0"]); // the tutorial run started with the game scene
        var shown = report.RootElement.GetProperty("ads");
        Assert.Equal((4, 3, 1), (shown.GetProperty("requested").GetInt32(), shown.GetProperty("shown").GetInt32(), shown.GetProperty("failed").GetInt32()));
        Assert.True(shown.GetProperty("loadsRequested").GetInt32() >= 6);
    }
}
