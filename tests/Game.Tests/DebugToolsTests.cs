/*
 * Exercises the cheats, resets and debug screens against a game running in a test host. Most tests
 * boot through to the Game scene with BootedToGame, then act either by calling an option directly
 * or by clicking a button at its screen position, and check the wallet, the store and the loaded
 * scenes. In-memory state and stored state are checked separately, because a reset that cleared
 * one alone would let old values return. Auto play, analytics and flash switches are static, which
 * is why the class belongs to the statics collection.
 */
using Qf.Managers;
using Qf.Monetization;
using Quillfern.Framework.Numeric;
using Vesk.Engine.UI;
using Vesk.Game.Debug;
using Vesk.Game.UI.Kit;
using Vesk.Game.Content;
using Vesk.Game;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class DebugToolsTests
{
    /// <summary>
    /// Differs for these tests by debugMode, on which the debug panels depend. Leaving the config
    /// null in BootedToGame gives the host's default, where they are absent.
    /// </summary>
    private const string DebugConfig = """{ "sceneAfterBoot": "Global", "debugMode": true, "backendID": "vesk" }""";

    /// <summary>
    /// Returns once Game is loaded and has run one more frame. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private static GameTestHost BootedToGame(string? config = null)
    {
        var t = new GameTestHost(config: config);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Step();
        return t;
    }

    /// <summary>
    /// The result is 11 times the old amount plus 10: 5 gives 55 + 10 = 65. At 1e300 the 10 is far
    /// below the number's precision and vanishes, leaving 1.1e+301.
    /// </summary>
    [Theory]
    [InlineData("0", "10")]
    [InlineData("5", "65")]
    [InlineData("1e300", "1.1e+301")]
    public void AddMoneyTimesTenMakesElevenTimesTheGoldPlusTen(string before, string after)
    {
        using var t = new GameTestHost();
        // Written to the store before the test first asks for the wallet, so the amount has to
        // come from there. The result is then checked in memory and in the store.
        t.Store.SetString(PlayerWallet.KEY_MONEY, before);
        new DebugOptions().AddMoneyX10();
        Assert.Equal(after, BigDoubleTools.ToSaveString(PlayerWallet.Get().Money));
        Assert.Equal(after, t.Store.GetString(PlayerWallet.KEY_MONEY));
    }

    [Fact]
    public void AutoPlayTurnsBackendEventsOffAndTogglingTwiceRestoresLaunchState()
    {
        using var t = new GameTestHost();
        var cheats = t.Engine.CreateObject("Cheats").AddComponent<CheatsManager>();
        // Auto play and analytics move in opposite directions, so runs played by the cheat send no
        // events. The second toggle must bring back both.
        cheats.ToggleAutoPlay();
        Assert.True(CheatsManager.autoPlay);
        Assert.False(QfAnalytics.IS_ACTIVE);
        cheats.ToggleAutoPlay();
        Assert.False(CheatsManager.autoPlay);
        Assert.True(QfAnalytics.IS_ACTIVE);
    }

    [Fact]
    public void TheEleventhResetClickEmptiesTheStoreAndWhatIsInMemoryAndReloadsGame()
    {
        using var t = BootedToGame();
        PlayerWallet.Get().AddMoney(new BigDouble(500));
        t.Store.SetInt("StageNumber", 4);
        var button = UiObjects.CreateButton(UiObjects.CreateCanvas(t.Engine, "Options").Transform, "Reset", new System.Numerics.Vector2(200), System.Numerics.Vector4.One);
        var reset = button.Owner.AddComponent<UIButton_ResetGame>();
        t.Step();
        // Ten clicks must leave the save alone; the stored stage number is the witness.
        for (int i = 0; i < 10; i++) button.Click();
        Assert.Equal(4, t.Store.GetInt("StageNumber"));

        var loads = new List<string>();
        // Attached after the ten clicks, so the list holds just what the eleventh causes: one load
        // of Game, without passing through Boot.
        t.Engine.Scenes.SceneLoaded += s => loads.Add(s.Name);
        button.Click();
        t.Step(2);
        Assert.Equal(11, reset.qty);
        Assert.Equal(["Game"], loads);
        Assert.False(t.Store.HasKey("StageNumber"));
        Assert.False(t.Store.HasKey("VN")); // the next launch wipes once more and writes it

        // The wallet and the weapons start over in memory too: nothing old comes back with the next change.
        PlayerWallet.Get().AddMoney(new BigDouble(1));
        Assert.Equal("1", t.Store.GetString(PlayerWallet.KEY_MONEY));
        Assert.Equal(0, WeaponsManager.Get()!.TotalUnlocks);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void ResetGameRestartsThroughBootWithoutASecondSplashOrLoginAndStartsFresh()
    {
        using var t = BootedToGame();
        var weapons = WeaponsManager.Get()!;
        // Gives the wallet enough shards for a draw, so there is an unlocked weapon to lose. The
        // check on drawn at the end shows that the draw happened.
        PlayerWallet.Get().AddWeaponShards(new BigDouble(1e6));
        var drawn = weapons.GetGatchaWeaponAndUnlock();
        PlayerWallet.Get().AddMoney(new BigDouble(777));
        var loads = new List<string>();
        t.Engine.Scenes.SceneLoaded += s => loads.Add(s.Name);

        new DebugOptions().ResetGame();
        Assert.True(t.Host.RunUntil(() => loads.Contains("Game"), 60, GameTestHost.Dt)); // no three-second boot wait this time
        t.Step(2);

        // Unlike the eleven-click reset, this one goes through the whole start sequence. The
        // single login is the one from the first boot, and single GameBoot and QfConfigs objects
        // show that the second pass left no duplicates.
        Assert.Equal(["Boot", "Global", "Game"], loads);
        Assert.Single(t.Fake!.Logins);
        Assert.Empty(t.Engine.FindAll<QfSplashScreen>());
        Assert.Single(t.Engine.FindAll<GameBoot>());
        Assert.Single(t.Engine.FindAll<QfConfigs>());
        Assert.Equal(7, t.Store.GetInt("VN"));
        Assert.Equal(BigDouble.Zero, PlayerWallet.Get().Money);
        Assert.Equal(0, WeaponsManager.Get()!.TotalUnlocks);
        Assert.Equal(WeaponsManager.STARTING_WEAPON, WeaponsManager.Get()!.SelectedWeapon.ID);
        Assert.Equal(1, PlayerAccountStats.Get().stats.times_logged_in);
        Assert.NotNull(drawn);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void InDebugModeF1OpensAPanelListingTheOptionsByCategoryAndItsButtonsRunThem()
    {
        using var t = BootedToGame(DebugConfig);
        var panel = DebugOptionsPanel.Current;
        Assert.NotNull(panel);
        Assert.False(panel.IsOpen);
        // Flattens the groups into pairs of category and method, so the comparison covers the
        // order as well as the names.
        Assert.Equal([("Cheats", "AddMoneyX10"), ("ResetGame", "ResetGame")],
            DebugOptionsPanel.ListOptions(typeof(DebugOptions)).SelectMany(g => g.Methods.Select(m => (g.Category, m.Name))));

        t.Host.TapKey(DebugOptionsPanel.ToggleKey);
        Assert.True(panel.IsOpen);
        // Option buttons are named after their method, while the label is the same name split into
        // words. The click goes through the pointer at the button's position, so a covered button
        // would fail.
        var add = t.Engine.FindAll<Button>().Single(b => b.Owner.Name == "Option-AddMoneyX10");
        Assert.Equal("Add Money X10", add.Owner.GetComponent<KitButton>()!.Label!.Value);
        t.Host.Click(add.RectTransform.ScreenPosition);
        // An empty wallet gives 11 times 0 plus 10.
        Assert.Equal(new BigDouble(10), PlayerWallet.Get().Money);

        // The ad test button follows the same naming but is not among the options listed from
        // DebugOptions above. Pressing it must also close the panel as the scene changes.
        t.Host.Click(t.Engine.FindAll<Button>().Single(b => b.Owner.Name == "Option-AdTest").RectTransform.ScreenPosition);
        t.Step(2);
        Assert.Equal([SceneNames.MEDIATION_TEST], t.LoadedScenes);
        Assert.False(panel.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRunScreensDebugButtonsShowOnlyInDebugModeAndSwitchAutoPlayAndFlashes(bool debugMode)
    {
        using var t = BootedToGame(debugMode ? DebugConfig : null);
        var panel = t.Engine.FindAll<UIPanel_DebugGameRun>().SingleOrDefault();
        Assert.Equal(debugMode, panel != null);
        // Without debug mode the missing panel is the whole expectation, so that case ends here.
        if (panel == null) return;
        KitButton Look(Button? b) => b!.Owner.GetComponent<KitButton>()!;
        // The starting value is remembered rather than assumed, and the checks below ask for its
        // opposite.
        bool flashesBefore = GameConfigs.NO_CRAZY_FLASHES;

        t.Host.Click(panel._btnToggleAutoPlay!.RectTransform.ScreenPosition);
        t.Host.Click(panel._btnToggleCrazyFlashes!.RectTransform.ScreenPosition);
        t.Step();
        Assert.True(CheatsManager.autoPlay);
        Assert.False(QfAnalytics.IS_ACTIVE);
        Assert.Equal(!flashesBefore, GameConfigs.NO_CRAZY_FLASHES);
        Assert.Equal(ButtonStyle.Primary, Look(panel._btnToggleAutoPlay).Style);
        // Primary marks a feature that is on. The flag says that flashes are off, so true maps to
        // Info here, the reverse of the auto play button.
        Assert.Equal(GameConfigs.NO_CRAZY_FLASHES ? ButtonStyle.Info : ButtonStyle.Primary, Look(panel._btnToggleCrazyFlashes).Style);

        t.Host.Click(panel._btnToggleAutoPlay.RectTransform.ScreenPosition);
        // The auto win click has no result of its own checked; it must merely raise no error.
        t.Host.Click(panel._btnAutoWin!.RectTransform.ScreenPosition);
        t.Step();
        Assert.False(CheatsManager.autoPlay);
        Assert.True(QfAnalytics.IS_ACTIVE);
        Assert.Equal(ButtonStyle.Info, Look(panel._btnToggleAutoPlay).Style);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void OutsideDebugModeThereIsNoPanel()
    {
        using var t = BootedToGame();
        Assert.Null(DebugOptionsPanel.Current);
    }

    [Fact]
    public void TheAdTestScreenStartedOnItsOwnDrivesBothNetworksWithItsButtons()
    {
        using var t = new GameTestHost(ads: AdsTestKit.Quick());
        // Loads the scene without the usual boot, so the screen has to initialize the ads itself.
        t.Engine.Scenes.LoadNow(SceneNames.MEDIATION_TEST);
        t.Step(3);
        Assert.True(QfAdsManager.Get().IsInitialized);
        Button Named(string name) => t.Engine.FindAll<Button>().Single(b => b.Owner.Name == name);
        Assert.False(t.Ads.PlacementNet.IsReady(Mediation_PlacementNet.PLACEMENT_REWARDED)); // the start loads only the banner there
        t.Host.Click(Named("BtnLoadAds").RectTransform.ScreenPosition);
        t.Step(3);
        Assert.True(t.Ads.PlacementNet.IsReady(Mediation_PlacementNet.PLACEMENT_REWARDED));

        t.Host.Click(Named("BtnShowBanner").RectTransform.ScreenPosition);
        t.Step(3);
        // One visible banner from each of the two networks; a single one would mean that the
        // button reached only one of them.
        Assert.Equal(2, t.Ads.Overlay.Banners.Count(b => b.IsVisible));
        t.Host.Click(Named("BtnShowRewarded").RectTransform.ScreenPosition);
        Assert.NotNull(t.AwaitAd());
        t.WatchAndClose();
        Assert.EndsWith("watched", t.Engine.Find<QfMediationTestUI>()!.LastRewarded);
        t.Host.Click(Named("BtnHideBanner").RectTransform.ScreenPosition);
        t.Step();
        Assert.DoesNotContain(t.Ads.Overlay.Banners, b => b.IsVisible);
        Assert.Empty(t.Errors);
    }
}
