using System.Numerics;
using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;
using Vesk.Engine.UI;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class AdsLifecycleTests
{
    [Fact]
    public void BannersShowOnePerNetworkTheUnitOneAtTheBottomAndOnlyTheNewestSurvivesAReload()
    {
        using var t = AdsTestKit.Booted();
        var ads = QfAdsManager.Get();
        ads.HideBanner();
        ads.ShowBanner();
        t.Step(3);
        // Both hides must be logged before both shows, with the unit network first each time.
        AdsTestKit.InOrder(t.Lines("[Mediation_"), "[Mediation_UnitNet] Hider Banner", "[Mediation_PlacementNet] Hider Banner",
            "[Mediation_UnitNet] Show Banner", "[Mediation_PlacementNet] Show Banner");
        // Sorting by network name gives a fixed order to compare, independent of which banner
        // loaded first.
        var shown = t.Overlay().Banners.Where(b => b.IsVisible).OrderBy(b => b.Network).Select(b => (b.Network, b.AtTop)).ToList();
        Assert.Equal([(PlacementNetSdk.NetworkName, true), (UnitNetSdk.NetworkName, false)], shown);

        // Every game start asks again; each new banner replaces the old one, which goes off screen and away.
        for (int i = 0; i < 3; i++)
        {
            ads.LoadVideos();
            ads.ShowBanner();
            t.Step(3);
        }
        // One further step lets the replaced banners finish disappearing before they are counted.
        t.Step();
        // After three reloads there is still one living banner per network. If replaced ones were
        // kept, the count would grow with every game start.
        Assert.Equal(2, t.Overlay().Banners.Count(b => !b.IsDestroyed));
        Assert.Equal(2, t.Overlay().Banners.Count(b => b.IsVisible));
        ads.HideBanner();
        t.Step();
        Assert.DoesNotContain(t.Overlay().Banners, b => b.IsVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnTheTutorialStageTheRunScreenShowsBothBannersOutsideDebugModeAndTheGameStartsFreshAdsKeepThem(bool debugMode)
    {
        // The doubled dollar sign makes single braces plain JSON and leaves double braces for the
        // inserted value.
        var config = $$"""
            { "sceneAfterBoot": "Global", "debugMode": {{(debugMode ? "true" : "false")}}, "backendID": "vesk",
              "monetizationAndroid": { "BANNER_UNIT_ID": "vesk-banner", "REWARDED_UNIT_ID": "vesk-rewarded", "INTERSTITIAL_UNIT_ID": "vesk-interstitial" } }
            """;
        using var t = new GameTestHost(ads: AdsTestKit.Quick(), config: config);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Step(5);

        // Load messages also mention banners but arrive at times set by the network, so they are
        // filtered out to leave just the hide and show calls.
        var lines = t.Lines("[Mediation_").Where(l => l.Contains(" Banner", StringComparison.Ordinal) && !l.Contains("Loaded", StringComparison.Ordinal)).ToList();
        var shown = t.Overlay().Banners.Where(b => b.IsVisible).OrderBy(b => b.Network).Select(b => (b.Network, b.AtTop)).ToList();
        if (debugMode)
        {
            // In debug mode the hide calls still happen, but no show follows them.
            Assert.Equal(["[Mediation_UnitNet] Hider Banner", "[Mediation_PlacementNet] Hider Banner"], lines);
            Assert.Empty(shown);
        }
        else
        {
            Assert.Equal(["[Mediation_UnitNet] Hider Banner", "[Mediation_PlacementNet] Hider Banner",
                "[Mediation_UnitNet] Show Banner", "[Mediation_PlacementNet] Show Banner"], lines);
            // The game scene's fresh ads come after the run screen asked for its banners: the new bottom banner stays up.
            Assert.Equal([(PlacementNetSdk.NetworkName, true), (UnitNetSdk.NetworkName, false)], shown);
            Assert.Equal(2, t.Overlay().Banners.Count(b => !b.IsDestroyed));
        }
    }

    [Theory]
    [InlineData(true, Mediation_UnitNet.TEST_UNIT_ID_BANNER, Mediation_UnitNet.TEST_UNIT_ID_REWARDED)]
    [InlineData(false, "vesk-banner", "vesk-rewarded")]
    public void DebugModeUsesTheTestUnitIdsAndTheVideoNetworksTestMode(bool debug, string banner, string rewarded)
    {
        string config = $$"""
            { "sceneAfterBoot": "Global", "debugMode": {{(debug ? "true" : "false")}}, "backendID": "vesk",
              "monetizationAndroid": { "BANNER_UNIT_ID": "vesk-banner", "REWARDED_UNIT_ID": "vesk-rewarded", "INTERSTITIAL_UNIT_ID": "vesk-interstitial" } }
            """;
        using var t = AdsTestKit.Booted(config: config);
        // The cast reaches the created ad objects, so the ids checked are those really used for
        // loading, not merely those configured.
        var unit = (Mediation_UnitNet)QfAdsManager.Get().UnitNetService!;
        Assert.Equal((banner, rewarded), (unit.BannerView!.UnitId, unit.RewardedVideo!.UnitId));
        Assert.Equal(debug, t.Ads.PlacementNet.TestMode);
        Assert.Equal(Mediation_PlacementNet.APP_ID, t.Ads.PlacementNet.GameId);
    }

    [Fact]
    public void WithoutAdSettingsLoadsFailWithTheWarningAndEveryCallIsSafe()
    {
        // There is no monetization section here, so the unit ids end up empty and loading has to
        // fail.
        const string noAds = """{ "sceneAfterBoot": "Global", "debugMode": false, "backendID": "vesk" }""";
        using var t = AdsTestKit.Booted(config: noAds);
        var ads = QfAdsManager.Get();
        Assert.Contains("warning: [Mediation_UnitNet] Banner FAILED to Load. Message =Invalid ad unit id: it is empty", t.Lines("[Mediation_UnitNet]"));
        Assert.Contains("warning: [Mediation_UnitNet] Rewarded FAILED to Load. Message =Invalid ad unit id: it is empty", t.Lines("[Mediation_UnitNet]"));
        Assert.False(ads.UnitNetService!.IsLoaded_Rewarded());
        Assert.False(ads.UnitNetService.IsLoaded_CommonVideo());
        ads.ShowBanner();
        ads.ShowVideoAd();
        t.Step(3);
        Assert.DoesNotContain(t.Overlay().Banners, b => b.Network == UnitNetSdk.NetworkName && b.IsVisible);
        // Missing ids may produce warnings but no errors, and showing ads anyway must not throw.
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void BeforeInitializeNothingIsReadyBannersDoNothingAndARewardedRequestAnswersFalseNextFrame()
    {
        using var t = new GameTestHost(ads: AdsTestKit.Quick());
        var ads = QfAdsManager.Get();
        Assert.False(ads.AreRewardedReady());
        ads.ShowBanner();
        ads.HideBanner();
        ads.LoadVideos();
        ads.ShowVideoAd();
        var answers = new List<bool>();
        ads.ShowRewarded(answers.Add);
        // The refusal must not come from inside the ShowRewarded call; it arrives with the next
        // step. The later five steps check that it is not repeated.
        Assert.Empty(answers);
        t.Step();
        Assert.Equal([false], answers);
        t.Step(5);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void InitializingAgainLetsGoOfTheOldServicesBannersListenersAndPendingRequests()
    {
        // With the unit network off, the rewarded request has to go to the other network, whose
        // answer the test can hold back.
        using var t = AdsTestKit.Booted(AdsTestKit.Quick(s => s.unitNet.off = true));
        var ads = QfAdsManager.Get();
        ads.ShowBanner();
        t.Step(3);
        var answers = new List<bool>();
        t.AdScheduler.RunOnPump = false; // the video network never gets to answer
        ads.ShowRewarded(answers.Add);
        t.Step(2);

        ads.Initialize();
        // Initialize itself answers the pending request with false, with no step in between, so a
        // waiting caller is not left hanging.
        Assert.Equal([false], answers);
        Assert.DoesNotContain(t.Overlay().Banners, b => b.IsVisible);
        // A count of 2 would mean the old service is still subscribed and would react to the
        // network's events alongside the new one.
        Assert.Equal(1, t.Ads.PlacementNet.ListenerCount);

        // What the old request still brings later changes nothing.
        t.AdScheduler.RunOnPump = true;
        // Three seconds give the delayed result time to arrive. The answer list must stay at a
        // single false, so a request is never answered twice.
        t.Host.StepSeconds(3f);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void AFullScreenAdSwallowsPressesSurvivesASceneLoadAndDucksTheSound()
    {
        using var t = AdsTestKit.Booted();
        // A volume other than 1 shows that ducking scales the current setting and that closing the
        // ad restores that same value.
        t.Engine.Audio.MasterVolume = 0.8f;
        var canvas = UiObjects.CreateCanvas(t.Engine, "Beneath", 5);
        var button = UiObjects.CreateButton(canvas.Transform, "Under", new Vector2(1080, 1920), Vector4.One, "press me");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Step();

        QfAdsManager.Get().ShowVideoAd();
        Assert.NotNull(t.AwaitAd());
        Assert.Equal(0.8f * AdOverlay.DuckedVolume, t.Engine.Audio.MasterVolume, 3);
        // The click goes to the exact place of a button that fills the canvas beneath, so a zero
        // count means the ad took the press.
        t.Host.Click(button.RectTransform.ScreenPosition);
        Assert.Equal(0, clicks);

        t.Engine.Scenes.Load("Game");
        t.Step(2);
        // The scene is changed while the ad is open: the overlay has to outlive the old scene, or
        // the ad would vanish without being closed.
        Assert.True(t.Overlay().IsShowingFullScreen);
        Assert.Contains(t.Overlay().Banners, b => b.IsVisible && b.AtTop); // the run screen's banner comes under the ad, not over its close button
        // A press on the top banner's place lands on the ad, drawn over it.
        string banner = "Banner-" + PlacementNetSdk.NetworkName;
        var top = t.Overlay().Owner.Transform.FindDeep(banner)!.Owner.GetComponent<RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the banner.
        top.GetScreenCorners(corners);
        var hit = t.Engine.Ui.HitTest((corners[0] + corners[2]) / 2f);
        var under = new List<string>();
        // The hit may land on a nested element, so the names of all its ancestors are collected to
        // tell which part of the overlay it belongs to.
        for (var p = hit?.Transform; p != null; p = p.Parent) under.Add(p.Owner.Name);
        Assert.Contains("FullScreen", under);
        Assert.DoesNotContain(banner, under);
        t.WatchAndClose();
        Assert.False(t.Overlay().IsShowingFullScreen);
        Assert.Equal(0.8f, t.Engine.Audio.MasterVolume, 3);
    }

    [Fact]
    public void EscapeDuringAFullScreenAdLeavesTheAdOnlyAndDoesNotAlsoPauseTheRun()
    {
        using var t = new GameTestHost(ads: AdsTestKit.Quick());
        // Both values are stored before Boot, so the game finds them when it starts up.
        t.Store.SetInt("VN", 7);
        t.Store.SetInt("StageNumber", 3);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Step(3);
        GameSession.Get()!.StartRun();
        t.Step(3);
        var pause = t.Engine.Find<Vesk.Game.Desktop.EscapeKey>()!._pause!;
        // The pause screen must be closed beforehand, otherwise the final check would say nothing
        // about the Escape key.
        Assert.False(pause.Owner.ActiveInHierarchy);

        QfAdsManager.Get().ShowVideoAd();
        Assert.NotNull(t.AwaitAd());
        t.Engine.Input.PressKey(Vesk.Engine.Input.Key.Escape);
        // A frame has to pass between press and release for the game to see the key go down. The
        // steps after the release give a wrongly triggered pause time to appear.
        t.Step();
        t.Engine.Input.ReleaseKey(Vesk.Engine.Input.Key.Escape);
        t.Step(3);
        Assert.False(t.Overlay().IsShowingFullScreen);
        Assert.False(pause.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void TheThreadedNetworksRaiseEventsOffTheMainThreadAndCallbacksArriveOnIt()
    {
        var settings = AdsTestKit.Quick();
        using var t = new GameTestHost(ads: settings);
        // Installed before Boot so that the services created during startup use the threaded
        // scheduler instead of the one the host pumps.
        var threaded = new AdPlatform(t.Engine, settings, new ThreadedAdScheduler(t.Engine.Log));
        AdPlatform.Install(threaded);
        int main = Environment.CurrentManagedThreadId;
        var eventThreads = new List<int>();
        var rewarded = new UnitNetRewardedAd(threaded.UnitNet, "unit");
        // The handler runs on another thread, so additions to the list are guarded by a lock.
        rewarded.OnAdLoaded += () => { lock (eventThreads) eventThreads.Add(Environment.CurrentManagedThreadId); };
        rewarded.LoadAd(UnitNetAdRequest.Empty());

        t.Boot();
        // Loading now depends on real threads, so a fixed number of steps would be unreliable; the
        // host is pumped until the condition holds.
        Assert.True(t.PumpUntil(() => QfAdsManager.Get().IsInitialized && QfAdsManager.Get().UnitNetService!.IsLoaded_Rewarded()));
        int? answeredOn = null;
        QfAdsManager.Get().ShowRewarded(_ => answeredOn = Environment.CurrentManagedThreadId);
        Assert.True(t.PumpUntil(() => threaded.Overlay.IsShowingFullScreen));
        // The ad has to run for a while before it is closed, and PressClose must then report that
        // the press was accepted.
        t.Host.StepSeconds(1.1f);
        Assert.True(threaded.Overlay.PressClose());
        Assert.True(t.PumpUntil(() => answeredOn != null));

        // The network raises its events elsewhere, so the manager has to hand the answer over to
        // the main thread, where game code may touch the scene.
        Assert.Equal(main, answeredOn);
        lock (eventThreads) Assert.DoesNotContain(main, eventThreads);
        // Without this check the previous assertion would also pass if no load event had been
        // raised at all.
        Assert.NotEmpty(eventThreads);
    }
}
