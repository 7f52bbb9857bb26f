/*
 * Plays the game through simulated key presses and checks what they do to buttons, pop-ups, the
 * boss wheel and the pause, quit, death and victory screens. The tests boot a GameTestHost or one
 * of the fixtures ScreensFixture, RunScene and BossRun, press keys, step frames and then read
 * panels, counters or the store. The layout test goes through AssertCapsBeside, which compares the
 * rectangles of the key caps with those of buttons and texts by means of Ink and Overlap. Stored
 * values and settings go in before the game boots, and frames have to pass wherever the game
 * answers over time.
 */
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
    /// <summary>
    /// A null object fails the pattern and reads as hidden. ActiveInHierarchy also makes an object
    /// under a hidden parent count as hidden.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    [Fact]
    public void KeysPressTheirButtonsOnlyWhenNothingCoversThem()
    {
        using var t = new GameTestHost(ads: AdsTestKit.Quick());
        t.Store.SetInt("VN", 7);
        // Written before Boot, so the game scene loads with stage 3 already stored.
        t.Store.SetInt("StageNumber", 3);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Host.StepSeconds(1f, GameTestHost.Dt);
        var ui = UIManager.Get()!;
        Assert.DoesNotContain(t.Errors, e => e.StartsWith("[DesktopObjects]", StringComparison.Ordinal));   // every key found its button
        var play = ui._uiMain!.GetComponentInChildren<UIScreen_Main>()!._btnPlay!;
        int plays = 0;
        play.OnClick.AddListener(() => plays++);
        // The pop-up is still closed here, so the search has to include inactive objects, and it
        // starts at the root to reach beyond the main screen.
        var weapons = ui._uiMain!.Transform.Root.Owner.GetComponentInChildren<UIPopUp_Weapons>(includeInactive: true)!;

        t.Host.TapKey(Key.W);
        t.Host.StepSeconds(0.6f, GameTestHost.Dt);
        Assert.True(Shown(weapons.Owner));
        t.Host.TapKey(Key.Enter);                      // Play lies under the pop-up
        Assert.Equal(0, plays);
        t.Host.TapKey(Key.Escape);
        t.Host.StepSeconds(0.6f, GameTestHost.Dt);
        Assert.False(Shown(weapons.Owner));

        t.Engine.Input.PressKey(Key.LeftAlt);  // Alt+Enter only switches full screen
        t.Host.TapKey(Key.Enter);
        t.Engine.Input.ReleaseKey(Key.LeftAlt);
        // One frame passes with Alt up, so the next Enter counts as a bare one.
        t.Step();
        Assert.Equal(0, plays);
        t.Host.TapKey(Key.Enter);
        // Exactly 1 also shows that neither earlier Enter was kept back and delivered late.
        Assert.Equal(1, plays);
        t.Host.StepSeconds(1f, GameTestHost.Dt);
        Assert.True(Shown(ui._uiGameRun));

        // Gold enough that a key ignored under the ad below cannot be put down to the price.
        PlayerWallet.Get().AddMoney(new BigDouble(1e9));
        t.Step();
        t.Host.TapKey(Key.D1);
        Assert.Equal(2, t.Store.GetInt("StatLevel_AttackPower", 0));

        // A full-screen ad over the run takes every key.
        QfAdsManager.Get().ShowVideoAd();
        // The ad has to be up before the keys are tapped, or they would still reach the run.
        Assert.NotNull(t.AwaitAd());
        t.Host.TapKey(Key.D1);
        t.Host.TapKey(Key.D3);
        Assert.Equal(2, t.Store.GetInt("StatLevel_AttackPower", 0));
        // The default of 1 comes back when nothing is stored, so this holds as long as D3 bought
        // no level.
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
        // Hidden with Space still down: hiding has to drop the hold, and showing the controls
        // again must not pick it up from the key's state alone.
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
        // Space stays down across the change of state, so the wheel opens with the key already
        // held and sees no new press.
        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_BOSS_FIGHT, 15f));
        run.Host.Step(3);
        Assert.True(run.Wheel.IsDoingAction);
        // Thirteen equal sections make the outcome of a tap independent of where the wheel stands
        // at that moment.
        run.Wheel.UsePattern(Enumerable.Repeat(1, 13).ToArray());
        run.Host.Step(30);
        // Thirty frames with Space held have not ended the action, so the old press was not taken
        // for a tap.
        Assert.True(run.Wheel.IsDoingAction);

        input.ReleaseKey(Key.Space);
        // The wheel needs a frame with the key up, otherwise release and press would merge into
        // one long hold.
        run.Host.Step();
        input.PressKey(Key.Space);
        run.Host.Step();
        input.ReleaseKey(Key.Space);
        Assert.False(run.Wheel.IsDoingAction);
        run.Host.Step(30);                      // over a hit section: the jump
        // Well above the running height, which only a jump explains; a missed tap would leave the
        // player near RUN_Y.
        Assert.True(run.Player.Transform.Position.Y > PlayerState_Running.RUN_Y + 1.5f);
    }

    // Every cap on screen lies beside its button: inside the picture, over no button and no text of its screen
    // or pop-up but its own.
    private static void AssertCapsBeside(ScreensFixture f, string screen)
    {
        var engine = f.Engine;
        var caps = engine.FindAll<KeyShortcut>().Where(k => k.IsCapShown).ToList();
        // Without this the loop below would pass on an empty list when no cap shows.
        Assert.True(caps.Count > 0, $"no key cap shows on the {screen}");
        foreach (var k in caps)
        {
            var cap = k.CapBounds;
            Assert.True(cap.X >= 0 && cap.Y >= 0 && cap.XMax <= engine.Screen.Width && cap.YMax <= engine.Screen.Height, $"{k.label} of {k.Owner.Name} leaves the picture on the {screen}");
            // The nearest UIPanel above the key's object limits the comparison, so controls of a
            // screen lying under a pop-up do not count.
            var panel = k.Owner.GetComponentInParent<UIPanel>()!.Owner;
            // The cap's own button is not left out, so a cap has to lie wholly outside that one
            // too.
            foreach (var b in panel.GetComponentsInChildren<Vesk.Engine.UI.Button>().Where(b => b.IsActiveAndEnabled))
                Assert.False(Overlap(cap, b.RectTransform.ScreenBounds), $"{k.label} of {k.Owner.Name} covers the button {b.Owner.Name} on the {screen}");
            // Empty texts draw nothing, and the letters on caps are recognised by their parent's
            // name. Renaming the "Key Cap" object would make a cap collide with its own letter.
            foreach (var t in panel.GetComponentsInChildren<Vesk.Engine.UI.Text>().Where(t => t.Value.Length > 0 && t.Owner.Transform.Parent?.Owner.Name != "Key Cap"))
                Assert.False(Overlap(cap, Ink(t)), $"{k.label} of {k.Owner.Name} covers \"{t.Value}\" on the {screen}");
        }
    }

    // Where a text's letters are, not its box (a label's box may reach past the button it sits on).
    private static Vesk.Engine.UI.UiRect Ink(Vesk.Engine.UI.Text t)
    {
        var box = t.RectTransform.ScreenBounds;
        // Screen units per layout unit: a box 300 wide on screen with a SizeDelta of 600 gives
        // 0.5, so a preferred size of 400 by 80 becomes 200 by 40. The floor of 1 prevents a
        // division by zero.
        float scale = box.Width / MathF.Max(1f, t.RectTransform.SizeDelta.X);
        var size = t.PreferredSize * scale;
        // Text that prefers more room than its box is taken to fill the box and no more.
        float w = MathF.Min(size.X, box.Width), h = MathF.Min(size.Y, box.Height);
        // For a centred text 200 wide in a box from 100 to 400, the centre is 250 and the ink
        // starts at 150. Vertically the ink is centred for all alignments.
        float x = t.Align switch
        {
            Vesk.Engine.UI.TextAlign.Left => box.X,
            Vesk.Engine.UI.TextAlign.Right => box.XMax - w,
            _ => box.Center.X - w / 2,
        };
        return new Vesk.Engine.UI.UiRect(x, box.Center.Y - h / 2, w, h);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: a cap ending at
    /// 100 beside a button starting at 100 passes.
    /// </summary>
    private static bool Overlap(Vesk.Engine.UI.UiRect a, Vesk.Engine.UI.UiRect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void KeyCapsSitBesideTheirButtonsOnEveryScreen()
    {
        using var f = new ScreensFixture(before: t => GameSettings.Get().Load(t.Engine, t.DataFolder));
        // Hints are forced on because AssertCapsBeside fails on a screen that shows no cap.
        GameSettings.Get().Change(d => d.keyHints = GameSettings.KEY_HINTS_ALWAYS);
        f.Money(1e6);
        f.Wallet.AddWeaponShards(new BigDouble(100));
        f.Wait(0.5f);
        AssertCapsBeside(f, "main screen");
        f.Play();
        f.Wait(1f);
        AssertCapsBeside(f, "run");
        f.T.Host.TapKey(Key.Escape);
        f.Wait(0.5f);
        AssertCapsBeside(f, "pause menu");
        f.T.Host.TapKey(Key.Escape);
        f.Die();
        AssertCapsBeside(f, "death screen");
    }

    [Fact]
    public void EscAndTheNewKeysDoWhatEachScreenLeadsTo()
    {
        using var f = new ScreensFixture();
        var app = f.T.Application;
        f.T.Host.TapKey(Key.O);                                  // the options gear
        Assert.True(f.Shown(f.Screen<UIPanelOptions>().Owner));
        f.T.Host.TapKey(Key.Escape);
        Assert.False(f.Shown(f.Screen<UIPanelOptions>().Owner));

        f.T.Host.TapKey(Key.Escape);                             // main screen: "Quit?", and Esc again stays
        var quit = f.Engine.FindAll<UIPopUp_Quit>().Single();
        Assert.True(quit.IsShown);
        f.T.Host.TapKey(Key.Escape);
        Assert.False(quit.IsShown);
        // Closing the question with Esc must not count as an answer to quit.
        Assert.False(app.QuitRequested);

        f.Play();
        f.T.Host.TapKey(Key.Escape);                             // run: the pause, Enter resumes
        var pause = f.Engine.FindAll<UIPopUp_Pause>().Single();
        Assert.True(pause.IsShown);
        f.T.Host.TapKey(Key.Enter);
        Assert.False(pause.IsShown);
        Assert.False(f.Engine.Time.Paused);

        f.Die();                                          // death: R revives through the video
        f.T.Host.TapKey(Key.R);
        f.WatchAd();
        Assert.Equal(PlayerStates.STATE_RUNNING, f.Hero.CurrentStateID);
        f.Die();                                          // and Esc goes back (Play again)
        // Read before the key is tapped, so the reload it causes shows up as a change in the
        // count.
        int loads = f.Engine.Scenes.LoadCount;
        f.T.Host.TapKey(Key.Escape);
        f.UntilReloaded(loads);
        Assert.True(f.Manager._uiMain!.ActiveSelf);

        f.T.Host.TapKey(Key.Escape);                             // "Quit?" and Enter quits
        // On the bare main screen Enter presses Play; with the question on top it has to go there
        // instead.
        f.T.Host.TapKey(Key.Enter);
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void OnTheVictoryThreeTakesTheBonusAndEscGoesOn()
    {
        using var f = new ScreensFixture();
        f.Play();
        var victory = f.Win();
        int loads = f.Engine.Scenes.LoadCount;
        f.Wait(0.2f);
        f.T.Host.TapKey(Key.D3);
        Assert.Equal(Vesk.Game.Monetization.Simulated.AdFormat.Rewarded, f.WatchAd());
        Assert.Equal(1, f.Stats.ads_gold_boost);
        // The condition itself taps Esc at each poll, because one tap may be spent on the new-rank
        // panel and others may come before Play again is offered.
        f.Until(() =>
        {
            f.T.Host.TapKey(Key.Escape);                         // accepts a new rank if one shows, then plays on
            return f.Engine.Scenes.LoadCount > loads;
        }, "Esc never left the victory", 20f);
    }
}
