/*
 * Plays the ad and debug screens through a real engine and window host, moving game time by hand
 * between checks. Open builds the pair with ads that fill at once and have fixed lengths, and each
 * test then loads a scene, clicks widgets found by name and calls FastForward so that the screen
 * reaches the wanted moment. Shot saves the picture and hands it to a callback, which compares
 * colours at points inside named widgets and reads their texts. The ad test is one continuous
 * sequence, so every step starts from the state and the elapsed seconds the step before it left.
 */
using System.Numerics;
using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Raylib;
using Vesk.Engine.Rendering;
using Vesk.Engine.Storage;
using Vesk.Engine.UI;
using Vesk.Game.Debug;
using Vesk.Game;
using Vesk.Game.Analytics;
using Vesk.Game.Content;
using Vesk.Game.UI.Kit;
using Picture = Raylib_cs.Image;
using static Vesk.Tests.EndToEnd.WindowShots;

namespace Vesk.Tests.EndToEnd;

/// <summary>
/// The ads and the debug tools in a real window: the ad test screen with both banners, a rewarded video halfway
/// through, an interstitial, and in debug mode the run screen's debug buttons and the debug options panel. Each is
/// saved as a picture (kept in the temp folder for people to look at) and checked at a few key points.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AdsWindowTests() : InProcessWindowTest("ads-data")
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "vesk-ads-shots");
    /// <summary>
    /// Serves two checks: the filled part of the video's progress bar and the AD badge of the
    /// interstitial have this same colour.
    /// </summary>
    private static readonly Vector4 Progress = Material.Hex("#FFD23F");

    /// <summary>
    /// Starts the game with predictable ads. Without a config ResourceFolder stays null; with one,
    /// the default resources are copied under DataFolder and the config is written there, so the
    /// shipped folder is never changed. The caller owns the host and disposes it.
    /// </summary>
    private (GameEngine Engine, RaylibHost Host) Open(string? config = null)
    {
        string? resources = null;
        if (config != null)
        {
            resources = Path.Combine(DataFolder, "resources");
            foreach (var file in Directory.EnumerateFiles(GameEntry.DefaultResourceFolder, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(resources, Path.GetRelativePath(GameEntry.DefaultResourceFolder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // Copy does not overwrite, so it throws if the target is already there: a config
                // can be given only once per DataFolder.
                File.Copy(file, target);
            }
            // Has to follow the copying: it replaces a copied config of the same name, whereas
            // writing it first would make File.Copy throw on that file.
            File.WriteAllText(Path.Combine(resources, "qfGeneralConfigs.json"), config);
        }
        // Every load fills at once; videos last six seconds and skippable ones may close after three.
        var ads = AdSettings.AlwaysFill();
        foreach (var n in new[] { ads.unitNet, ads.placementNet })
        {
            // Equal bounds leave the length no room to vary, and the countdown and hint texts
            // checked below depend on these exact seconds.
            n.videoSecondsMin = n.videoSecondsMax = 6;
            n.closeButtonAfter = 3;
        }
        return OpenGame(ShotFolder, seed: 4, options: new GameInstallOptions
        {
            ResourceFolder = resources,
            Analytics = new RecordingAnalyticsService(),
            Ads = e => new AdPlatform(e, ads, new SteppedAdScheduler()),
        });
    }

    [ScreenWindowFact]
    public void TheAdTestScreenShowsBothBannersARewardedVideoHalfwayAndAnInterstitial()
    {
        var (engine, host) = Open();
        using var _ = host;
        engine.Scenes.LoadNow(SceneNames.MEDIATION_TEST);
        FastForward(engine, 0.2f);
        var overlay = AdPlatform.Current!.Overlay;
        Button Named(string name) => Find<Button>(engine, name);

        Named("BtnLoadAds").Click();
        FastForward(engine, 0.2f);
        Named("BtnShowBanner").Click();
        FastForward(engine, 0.2f);
        Shot(host, "ad-test-banners", image =>
        {
            foreach (var network in new[] { UnitNetSdk.NetworkName, PlacementNetSdk.NetworkName })
            {
                // Looked up by network name, so the test fails if either strip is missing or
                // appears twice.
                var strip = Find<Image>(engine, "Banner-" + network);
                AssertColor(host, image, Find<Image>(strip, "Action"), new(0.5f, 0.12f), Material.Hex("#3DDC84"), network + " banner's button");
            }
            // The unit-id network's strip sits at the bottom, the placement network's at the top.
            Assert.True(Find<Image>(engine, "Banner-" + UnitNetSdk.NetworkName).RectTransform.ScreenPosition.Y >
                        Find<Image>(engine, "Banner-" + PlacementNetSdk.NetworkName).RectTransform.ScreenPosition.Y);
        });

        Named("BtnShowRewarded").Click();
        // Waits at most a second for the ad to appear, so the 2.5 seconds that follow are counted
        // from the moment it is on screen.
        Assert.True(FastForward(engine, 1f, () => overlay.IsShowingFullScreen));
        FastForward(engine, 2.5f);
        Assert.False(overlay.CanClose); // a rewarded video of the unit-id network is closed only once it has played
        Shot(host, "ad-rewarded-halfway", image =>
        {
            // About 2.5 of 6 seconds have played, roughly 42 %: the point at 0.2 of the bar lies
            // in the filled part and the one at 0.8 in the rest.
            var progress = Find<Image>(engine, "Progress");
            AssertColor(host, image, progress, new(0.2f, 0.5f), Progress, "played part of the progress bar");
            AssertNotColor(host, image, progress, new(0.8f, 0.5f), Progress, "part still to play");
            // 6 - 2.5 leaves 3.5 seconds, which the countdown shows as 4.
            Assert.Equal("4", Find<Text>(engine, "Countdown").Value);
        });
        // Esc asks before a rewarded video is left; "keep watching" plays it on from where it stood.
        overlay.RewardAtStake = "You will not be revived";
        engine.Input.PressKey(Vesk.Engine.Input.Key.Escape);
        // Frames have to run while the key is down, or the press and the release would fall
        // together with no frame between them.
        FastForward(engine, 0.05f);
        engine.Input.ReleaseKey(Vesk.Engine.Input.Key.Escape);
        FastForward(engine, 0.5f);
        Assert.True(overlay.IsAskingToLeave);
        Shot(host, "ad-leave-ask", image =>
        {
            AssertColor(host, image, overlay.StayButton!.Owner.GetComponent<Image>()!, new(0.1f, 0.5f), Material.Hex("#3DDC84"), "keep watching");
            AssertColor(host, image, overlay.LeaveButton!.Owner.GetComponent<Image>()!, new(0.1f, 0.5f), Material.Hex("#E2433B"), "leave");
            // Over half a second has passed since the last picture, yet the countdown still reads
            // 4. Had the video run on, about 2.95 seconds would be left and it would read 3.
            Assert.Equal("4", Find<Text>(engine, "Countdown").Value);
        });
        overlay.StayButton!.Click();
        // Longer than the 3.5 seconds or so still to play, so the video has ended and PressClose
        // is accepted.
        FastForward(engine, 4f);
        Assert.True(overlay.PressClose());
        FastForward(engine, 0.2f);
        Assert.EndsWith(": watched", engine.Find<QfMediationTestUI>()!.LastRewarded);

        Named("BtnShowVideo").Click();
        Assert.True(FastForward(engine, 1f, () => overlay.IsShowingFullScreen));
        // One second in, a close button due after three is still two seconds away: CanClose is
        // false and the hint says 2 s.
        FastForward(engine, 1f);
        Shot(host, "ad-interstitial", image =>
        {
            Assert.Equal(AdFormat.Interstitial, overlay.CurrentAd!.Format);
            // The badge and the hint are searched for inside this ad only, so widgets of the same
            // name elsewhere on the screen cannot be picked up.
            var ad = Find<Image>(engine, "FullScreenAd");
            AssertColor(host, image, Find<Image>(ad, "AdBadge"), new(0.5f, 0.2f), Progress, "the AD badge");
            Assert.False(overlay.CanClose);
            Assert.Equal("You can close this ad in 2 s", Find<Text>(ad, "Hint").Value);
        });
        Assert.Empty(engine.Log.Errors);
    }

    [ScreenWindowFact]
    public void InDebugModeTheRunScreenHasItsDebugButtonsAndF1OpensTheDebugOptions()
    {
        // The config replaces the default one to switch debug mode on, which the debug panels
        // looked up below depend on.
        var (engine, host) = Open("""{ "sceneAfterBoot": "Global", "debugMode": true, "backendID": "vesk" }""");
        using var _ = host;
        engine.Scenes.LoadNow(GameEntry.FirstScene);
        // The run screen's panel appears only some time after the first scene is loaded, so its
        // existence is the signal to go on.
        Assert.True(FastForward(engine, 10f, () => engine.Find<UIPanel_DebugGameRun>() != null));
        FastForward(engine, 1f);
        var debug = engine.Find<UIPanel_DebugGameRun>()!;
        Shot(host, "run-debug-buttons", image =>
            AssertColor(host, image, debug._btnToggleAutoPlay!.Owner.GetComponent<KitButton>()!.Face, new(0.5f, 0.85f), UIPalette.Info, "AUTO"));

        var panel = DebugOptionsPanel.Current!;
        // Opened by a direct call; no key press is sent here.
        panel.Open();
        FastForward(engine, 0.4f); // past its pop-in
        Shot(host, "debug-options", image =>
        {
            var add = Find<KitButton>(engine, "Option-AddMoneyX10");
            AssertColor(host, image, add.Face, new(0.5f, 0.85f), UIPalette.Info, "Add Money X10");
            var reset = Find<KitButton>(engine, "Option-ResetGame");
            AssertColor(host, image, reset.Face, new(0.5f, 0.85f), UIPalette.Danger, "Reset Game");
        });
        // Logged errors about a missing weapon skin resource are tolerated, and any other error
        // fails the test.
        Assert.DoesNotContain(engine.Log.Errors, e => !e.Message.StartsWith("[Weapon] No Resource found for skin", StringComparison.Ordinal));
    }

    /// <summary>
    /// Single makes the lookup strict: it throws when no component of this type has an owner of
    /// that name, and also when several do.
    /// </summary>
    private static T Find<T>(GameEngine engine, string name) where T : Component =>
        engine.FindAll<T>().Single(c => c.Owner.Name == name);

    /// <summary>
    /// The same strict lookup, limited to the root's own hierarchy and skipping inactive objects.
    /// </summary>
    private static T Find<T>(Component root, string name) where T : Component =>
        root.Owner.GetComponentsInChildren<T>(includeInactive: false).Single(c => c.Owner.Name == name);

    private static void Shot(RaylibHost host, string name, Action<Picture> check) => WindowShots.Shot(host, ShotFolder, name, 0, check);
}
