/*
 * Plays the Game scene with simulated pad input and checks where the focus goes, what gets pressed
 * and which glyph a cap shows. One test walks the main screen, opens the weapons popup and backs
 * out; the other goes through a run with attack, upgrades, pause and an ad. Input is followed by
 * stepped frames where the game needs time to respond. Within a test the order matters, since each
 * part starts from the focus and the panels that the last one left.
 */
using Qf.Monetization;
using Quillfern.Framework.Numeric;
using _0Game.Scripts.Game;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;

namespace Vesk.Tests.Game;

/// <summary>The pad in the real game scene: the focus, A, the shortcuts, Start and B, and the caps' glyphs.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PadControlsTests
{
    /// <summary>
    /// A null object counts as not shown, and so does one that is hidden by an inactive parent.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>
    /// Null means that the cap is missing or hidden, so a check for null is a check that no glyph
    /// is on screen.
    /// </summary>
    private static string? CapText(Component button) =>
        button.Owner.Transform.Find("Key Cap") is { Owner.ActiveInHierarchy: true } cap ? cap.Owner.GetComponentInChildren<Text>()!.Value : null;

    [Fact]
    public void OnTheMainScreenTheFocusWalksToAButtonAPressesItAndBBacksOutToWhereItWas()
    {
        using var t = new GameTestHost(ads: AdsTestKit.Quick());
        // These values go into the store before Boot, so they are there when the scene loads.
        t.Store.SetInt("VN", 7);
        t.Store.SetInt("StageNumber", 3);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Host.StepSeconds(1f, GameTestHost.Dt);
        var focus = t.Engine.Ui.Focus;
        var main = UIManager.Get()!._uiMain!.GetComponentInChildren<UIScreen_Main>()!;
        var weapons = main.Owner.Transform.Root.Owner.GetComponentInChildren<UIPopUp_Weapons>(includeInactive: true)!;
        // The opener is found by the panel it targets, and inactive objects are searched too,
        // because a closed popup is inactive.
        var opener = weapons.Owner.Transform.Root.Owner.GetComponentsInChildren<UIButton_OpenPanel>(includeInactive: true)
            .First(o => o._targetPanel == weapons).Owner;

        // The first pad press wakes the focus on the screen's largest button: Play.
        t.Host.TapPad(PadButton.DpadRight);
        Assert.Same(main._btnPlay!.Owner, focus.Current);
        Assert.Equal("A", CapText(main._btnPlay!));
        // Each turn steers by the screen centres, where a larger Y is lower: with the opener at
        // 900 and the focus at 500 it taps down. Six taps are the limit, so a focus that gets
        // stuck fails the next check instead of looping forever.
        for (int i = 0; i < 6 && focus.Current != opener; i++)
            t.Host.TapPad(opener.GetComponent<RectTransform>()!.ScreenBounds.Center.Y > focus.Current!.GetComponent<RectTransform>()!.ScreenBounds.Center.Y
                ? PadButton.DpadDown : PadButton.DpadUp);
        Assert.Same(opener, focus.Current);
        Assert.True(t.Engine.Find<PadControls>()!.RingShown);

        t.Host.TapPad(PadButton.A);
        t.Host.StepSeconds(0.6f, GameTestHost.Dt);
        Assert.True(Shown(weapons.Owner));
        Assert.True(focus.Current != null && focus.Current.Transform.IsChildOf(weapons.Owner.Transform), $"focus on {focus.Current?.Name}");

        t.Host.TapPad(PadButton.B);
        t.Host.StepSeconds(0.6f, GameTestHost.Dt);
        Assert.False(Shown(weapons.Owner));
        Assert.Same(opener, focus.Refresh());

        // The mouse takes over: the caps go back to keys, the ring hides.
        t.Host.MovePointer(new System.Numerics.Vector2(5, 5));
        t.Step(2);
        Assert.Null(CapText(main._btnPlay!));
        Assert.False(t.Engine.Find<PadControls>()!.RingShown);
    }

    [Fact]
    public void InARunAHoldsTheAttackAreaTheShouldersBuyStartPausesAndBResumes()
    {
        using var run = new RunScene(stageNumber: 3);
        var t = run.T;
        var input = t.Engine.Input;
        run.Seconds(1f);
        t.Host.TapPad(PadButton.A); // the first press lands on Play, where the focus wakes
        run.UntilFighting();
        var top = UIPanel_GameRunTopPanels.Get()!;

        // Pressed and released separately, so that the attack can be checked while the button is
        // still down.
        input.PressPad(PadButton.A);
        t.Step(2);
        Assert.True(run.Controls.IsAttackPressed);
        // No direction was pressed since Play, so the focus must have come to the attack area
        // without being steered there.
        Assert.Same(run.Controls._holdToAttack!.Owner, t.Engine.Ui.Focus.Current);
        input.ReleasePad(PadButton.A);
        t.Step();
        Assert.False(run.Controls.IsAttackPressed);

        // The money comes first so that the upgrades can be paid for, and the frames after it let
        // the buttons catch up.
        PlayerWallet.Get().AddMoney(new BigDouble(1e9));
        t.Step(5);
        Assert.Equal("LB", CapText(top._btnUpgrade_AttackPower!._btnUpgrade!));
        Assert.Equal("RB", CapText(top._btnUpgrade_GoldMultiplier!._btnUpgrade!));
        t.Host.TapPad(PadButton.LeftShoulder);
        t.Host.TapPad(PadButton.LeftTrigger);
        t.Host.TapPad(PadButton.RightTrigger);
        // A missing key reads as 1 here, so 2 shows that a level was really bought and stored.
        Assert.Equal(2, t.Store.GetInt("StatLevel_AttackPower", 1));
        Assert.Equal(2, t.Store.GetInt("StatLevel_AttackPower2", 1));
        Assert.Equal(2, t.Store.GetInt("StatLevel_GoldMultiplier", 1));

        t.Host.TapPad(PadButton.Start);
        var pause = t.Engine.Find<EscapeKey>()!._pause!.Owner;
        Assert.True(Shown(pause));
        Assert.True(t.Engine.Time.Paused);
        // Under the pause menu the upgrades take no shoulder.
        t.Host.TapPad(PadButton.LeftShoulder);
        // A purchase under the menu would have made this 3.
        Assert.Equal(2, t.Store.GetInt("StatLevel_AttackPower", 1));
        t.Host.TapPad(PadButton.B);
        t.Step(30);
        Assert.False(Shown(pause));
        Assert.False(t.Engine.Time.Paused);

        // A full-screen ad: B leaves it.
        QfAdsManager.Get().ShowVideoAd();
        // The ad must be seen to open first; without this, the last check would pass even if none
        // had been shown.
        Assert.NotNull(t.AwaitAd());
        t.Host.TapPad(PadButton.B);
        t.Step(2);
        Assert.Null(Vesk.Game.Monetization.Simulated.AdPlatform.FullScreenAdOn(t.Engine));
    }
}
