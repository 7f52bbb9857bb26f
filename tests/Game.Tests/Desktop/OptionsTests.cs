/*
 * Clicks through the main screen's options and settings popup, and checks that a changed setting
 * shows everywhere at once. MainScreen wraps a ScreensFixture and looks up screens, buttons and
 * rows by type and object name; the tests click these and compare labels, static flags and stored
 * values. Flash reduction has several views (settings row, options button, GameConfigs and the
 * settings file), and the tests change it from both ends. The last test empties the save through
 * the hidden taps on the title.
 */
using _0Game.Scripts.Game;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;

namespace Vesk.Tests.Game;

/// <summary>The main screen's options and the settings they open, clicked through as a player does.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OptionsTests
{
    /// <summary>
    /// Its screen properties search again on each use, so they can be called after a reload. A
    /// button or row kept in a local variable still belongs to the scene it came from.
    /// </summary>
    private sealed class MainScreen : IDisposable
    {
        public readonly ScreensFixture F = new();

        public UIScreen_Main Main => F.Screen<UIScreen_Main>();
        public UIPanelOptions Options => F.Screen<UIPanelOptions>();
        /// <summary>
        /// Searches inactive objects too, since the popup exists before it is opened. Single makes
        /// the test fail if there is none or more than one.
        /// </summary>
        public UIPopUp_Settings Settings => F.Engine.FindAll<Canvas>().Select(c => c.Owner.GetComponentInChildren<UIPopUp_Settings>(includeInactive: true)).Single(p => p != null)!;
        public Button Named(SceneObject root, string name) => root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Owner.Name == name);
        public UIPopUp_Settings.Row Row(string name) => Settings._rows.Single(r => r.Button.Owner.Name == name);

        /// <summary>
        /// Goes through the options panel as a player must, with 0.4 s after each click before the
        /// next target is used. It expects the main screen with nothing open above it.
        /// </summary>
        public void OpenSettings()
        {
            F.Click(Named(Main.Owner, "BtnOptions"));
            F.Wait(0.4f);
            F.Click(Named(Options.Owner, "BtnSettings"));
            F.Wait(0.4f);
            Assert.True(Settings.IsShown);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void SwitchingTheNotationRewritesTheCountersAlreadyShown()
    {
        using var s = new MainScreen();
        s.F.Money(172_000);
        s.F.T.Step();
        var gold = s.Main.Owner.GetComponentInChildren<UIText_PlayerGold>()!._textGold!;
        Assert.Equal(BigDoubleTools.To10kOrMoreString(new BigDouble(172_000)), gold.Value);
        // Kept so the text can be shown to change. The same formatter call serves before and after
        // the click, because its output depends on the static notation flag.
        string suffixes = gold.Value;

        s.OpenSettings();
        s.F.Click(s.Row("BtnNotation").Button.Button);
        Assert.True(BigDoubleTools.ScientificNotation);
        Assert.NotEqual(suffixes, gold.Value);
        Assert.Equal(BigDoubleTools.To10kOrMoreString(new BigDouble(172_000)), gold.Value);
        // 172,000 is 1.72 times ten to the fifth, hence e5.
        Assert.Contains("e5", gold.Value);
    }

    /// <summary>
    /// On means that flashes are reduced, so the label On goes with NO_CRAZY_FLASHES being true.
    /// </summary>
    [Fact]
    public void TheOptionsFlashButtonAndTheSettingsShowOneSettingAlike()
    {
        using var s = new MainScreen();
        var button = s.Options.Owner.GetComponentInChildren<UIButtonRemoveFlashes>(includeInactive: true)!;
        var row = s.Row("BtnFlashes");
        s.OpenSettings();
        Assert.Equal("Off", row.Button.Label!.Value);
        Assert.Equal(UIButtonRemoveFlashes.CAPTION_OFF, button._textCaption!.Value);

        s.F.Click(row.Button.Button);                 // on in the settings: the options button beneath says so
        Assert.Equal("On", row.Button.Label.Value);
        Assert.Equal(UIButtonRemoveFlashes.CAPTION_ON, button._textCaption.Value);
        Assert.True(GameConfigs.NO_CRAZY_FLASHES);

        s.F.Click(row.Button.Button);                 // and off again
        // Escape closes the settings and leaves the options panel, whose own button is clicked
        // next.
        s.F.T.Host.TapKey(Key.Escape);
        Assert.False(s.Settings.IsShown);
        Assert.Equal(UIButtonRemoveFlashes.CAPTION_OFF, button._textCaption.Value);
        Assert.False(GameConfigs.NO_CRAZY_FLASHES);

        s.F.Click(button.Owner.GetComponent<Button>()!);   // on from the options: the settings and the store follow
        Assert.True(GameSettings.Get().Data.reducedFlashes);
        Assert.True(GameConfigs.NO_CRAZY_FLASHES);
        // Reads the file afresh instead of asking the live object, which proves that the change
        // was written out and not just held in memory.
        Assert.True(GameSettings.Read(s.F.Engine, GameSettings.Get().FilePath!).reducedFlashes);
        s.F.Click(s.Named(s.Options.Owner, "BtnSettings"));
        Assert.Equal("On", row.Button.Label.Value);
    }

    [Fact]
    public void ElevenTapsOnTheOptionsTitleEmptyTheSaveAndReloadTheGame()
    {
        using var s = new MainScreen();
        s.F.Money(5000);
        s.F.T.Step();
        s.F.Click(s.Named(s.Main.Owner, "BtnOptions"));
        s.F.Wait(0.4f);
        var title = s.Options.Owner.GetComponentsInChildren<Text>().Single(t => t.Value == "OPTIONS");
        // Measured once, so the taps land on the same spot, and they go through the pointer rather
        // than calling the button directly.
        var centre = title.RectTransform.ScreenBounds.Center;
        int loads = s.F.Engine.Scenes.LoadCount;
        // The constant is the number of taps that still do nothing; the reset comes with the one
        // after it.
        for (int i = 0; i < UIButton_ResetGame.CLICKS_TO_RESET; i++) s.F.T.Host.Click(centre);
        Assert.Equal(loads, s.F.Engine.Scenes.LoadCount);   // ten taps: nothing yet
        Assert.True(s.F.Engine.Store.HasKey("Money"));
        s.F.T.Host.Click(centre);
        // The count taken before the taps tells the reload apart from earlier loads. Store and
        // wallet are checked after it, when the new scene is in place.
        s.F.UntilReloaded(loads);
        Assert.False(s.F.Engine.Store.HasKey("Money"));
        Assert.Equal(BigDouble.Zero, s.F.Wallet.Money);
    }
}
