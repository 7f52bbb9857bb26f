/*
 * Drives the main screen, the options panel and the run screen's debug panel through
 * ScreensFixture, then checks active flags, stored values, audio and opened links. Each test makes
 * its own fixture and prepares it with a stored value, a config text or a static flag. Clicks and
 * stepped frames then move the game on, and the checks read the live components. The tests share
 * the game's statics, so they run in the collection that forbids parallel runs, and a fixture must
 * be closed before the next is made.
 */
using Quillfern.Framework.Numeric;
using Vesk.Game.UI.Kit;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class MainScreenTests
{
    [Fact]
    public void APlayerWhoMutedBeforeSeesSoundOffAndOneTapRestoresSound()
    {
        // The mute is put in the store through the fixture's hook, so the game meets it as a
        // choice saved earlier.
        using var f = new ScreensFixture(before: t => t.Store.SetInt("muted", 1));
        var options = f.Screen<UIPanelOptions>();
        Assert.False(options.Owner.ActiveSelf);
        var gear = options._buttonToHide!;
        f.Click(gear.GetComponent<Vesk.Engine.UI.Button>()!);
        Assert.True(options.Owner.ActiveSelf);
        Assert.False(gear.ActiveSelf);
        Assert.False(options._btnSoundOn!.Owner.ActiveSelf);

        Assert.True(f.Engine.Audio.Muted);
        f.Click(options._btnSoundOff!);
        Assert.NotNull(options._btnSoundOn);
        // The default of -1 tells a stored 0 from a missing key, which a default of 0 would hide.
        Assert.Equal(0, f.Engine.Store.GetInt("muted", -1));
        Assert.False(f.Engine.Audio.Muted);
        Assert.True(options._btnSoundOn.Owner.ActiveSelf);
        Assert.False(options._btnSoundOff!.Owner.ActiveSelf);
        f.Click(options._btnSoundOn);
        Assert.Equal(1, f.Engine.Store.GetInt("muted", -1));
        Assert.True(f.Engine.Audio.Muted);

        options.Hide();
        Assert.True(gear.ActiveSelf);
    }

    [Fact]
    public void TheWeaponsBadgeAndGlowFollowWhetherADrawIsAffordable()
    {
        using var f = new ScreensFixture();
        var main = f.Screen<UIScreen_Main>();
        var price = WeaponsManager.Get()!.GatchaUnlockCost;
        f.T.Step();
        Assert.False(main._goNotifCanUnlockWeapon!.ActiveSelf);
        Assert.False(main._weaponButtonNotifHighlight!.IsWorking);

        // Exactly the price is the smallest balance that must light the badge; the single shard
        // removed at the end leaves price - 1, which must put it out.
        f.Wallet.AddWeaponShards(price);
        f.T.Step();
        Assert.True(main._goNotifCanUnlockWeapon.ActiveSelf);
        Assert.True(main._weaponButtonNotifHighlight.IsWorking);
        f.T.Step(4);
        var scale = main._weaponButtonNotifHighlight.Transform.LocalScale;
        f.T.Step(4);
        Assert.True(main._weaponButtonNotifHighlight.Transform.LocalScale.X > scale.X); // bursting, not restarted each frame

        f.Wallet.RemoveWeaponShards(new BigDouble(1));
        f.T.Step();
        Assert.False(main._goNotifCanUnlockWeapon.ActiveSelf);
        Assert.False(main._weaponButtonNotifHighlight.IsWorking);
    }

    [Theory]
    [InlineData("https://chat.example.org/invite", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void TheCommunityButtonShowsOnlyForAWebLinkAndOpensIt(string link, bool shown)
    {
        // With two dollar signs only double braces are interpolated, so the JSON's own single
        // braces stay literal.
        using var f = new ScreensFixture(config: $$"""{"debugMode": false, "communityLink": "{{link}}"}""");
        var main = f.Screen<UIScreen_Main>();
        var button = main.Owner.Transform.Find("BtnCommunity")!.Owner.GetComponent<Vesk.Engine.UI.Button>()!;
        Assert.Equal(shown, button.Owner.ActiveInHierarchy);
        if (shown) f.Click(button);
        Assert.Equal(shown ? [link] : [], f.T.Application.OpenedUrls);
        Assert.DoesNotContain(f.T.Errors, e => e.Contains("[UIScreen_Main]"));
    }

    [Fact]
    public void WithAutoPlayTheMainScreenPressesPlayAboutASecondAfterSetUp()
    {
        using var f = new ScreensFixture(before: _ => CheatsManager.autoPlay = true);
        var session = GameSession.Get()!;
        // The two waits bracket the delay: at 0.85 s the run must not have started, and by 1.05 s
        // it must have.
        f.Wait(0.85f);
        Assert.False(session.RunStarted);
        f.Wait(0.2f);
        Assert.True(session.RunStarted);
        Assert.True(f.Manager._uiGameRun!.ActiveSelf);
    }

    [Fact]
    public void TheRunScreenDebugPanelShowsOnlyInDebugMode()
    {
        using var on = new ScreensFixture(config: """{"debugMode": true}""");
        Assert.True(on.Screen<UIScreen_GameRun>()._debugPanel!.ActiveSelf);
        var debug = on.Screen<UIPanel_DebugGameRun>();
        on.Play();
        // The flag is static, so its value is read first and the test asks only that the click
        // flips it.
        bool flashes = GameConfigs.NO_CRAZY_FLASHES;
        on.Click(debug._btnToggleCrazyFlashes!);
        Assert.NotEqual(flashes, GameConfigs.NO_CRAZY_FLASHES);
        // Closed by hand because "using" would keep this fixture open to the end of the method,
        // while the next one needs the statics to itself.
        on.Dispose();

        using var off = new ScreensFixture(config: """{"debugMode": false}""");
        Assert.False(off.Screen<UIScreen_GameRun>()._debugPanel!.ActiveSelf);
    }
}
