/*
 * Pauses a boss fight at chosen moments and checks that resuming neither loses nor advances
 * anything. Fight drives the game to the boss and into normal attacks; ToTheWheel then runs to the
 * next dragon attack and fixes the wheel's outcome, and PauseAndResume opens the menu, tries input
 * under it and leaves again. Tests combine these with waits on the hero's state, each with a
 * message naming the step that never came. The final checks ask for normal speed, working controls
 * and another attack, since a fight can look resumed and still be stuck.
 */
using System.Numerics;
using _0Game.Scripts.Game;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;

namespace Vesk.Tests.Game;

/// <summary>
/// The pause menu over a boss fight, driven through the keys and clicks a player uses: at each step of a
/// dodge, a death, a revival and the boss intro, pausing and resuming gives the fight back as it was.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PauseTests
{
    private static readonly Vector2 Corner = new(60f, 1850f); // on the dim, clear of the pause card

    private sealed class Fight : IDisposable
    {
        public readonly ScreensFixture F = new();

        public Fight()
        {
            // The boss is spawned once play has begun. Its health is swapped during the intro,
            // before the hero starts to attack, for an amount large enough to outlast the test;
            // the health bar is then initialized again so that it follows the new object.
            F.Play();
            Enemies.SpawnBoss();
            F.Until(() => State == PlayerStates.STATE_BOSS_INTRO, "the boss intro never began", 30f);
            Boss.hp = new EnemyHP(new BigDouble(1e12));
            Boss._canvasHP?.Init(Boss.hp);
            F.Until(() => State == PlayerStates.STATE_ATTACK_COMMON, "the fight never began");
        }

        public EnemiesManager Enemies => EnemiesManager.Get()!;
        public EnemyBoss Boss => Enemies.GetBoss()!;
        public UIWheelAction Wheel => UIWheelAction.Get()!;
        public string? State => F.Hero.CurrentStateID;
        public UIPopUp_Pause Pause => F.Engine.FindAll<Canvas>().Select(c => c.Owner.GetComponentInChildren<UIPopUp_Pause>(includeInactive: true)).Single(p => p != null)!;

        /// <summary>Runs to the dragon's next attack, two frames into the slow motion's entry.</summary>
        public void ToTheWheel(int section)
        {
            F.Until(() => State == PlayerStates.STATE_BOSS_FIGHT, "the dragon never attacked", 15f);
            F.T.Step(2);
            Assert.True(Wheel.IsDoingAction);
            // Despite its name, section is the value given to all thirteen sections: 1 makes any
            // tap a hit and 0 makes any tap a miss. The pointer's position then cannot change the
            // outcome.
            Wheel.UsePattern(Enumerable.Repeat(section, 13).ToArray());
        }

        public void Tap(Key key) => F.T.Host.TapKey(key);

        /// <summary>Esc, then what a player tries under the menu, then out again by Esc (through the settings' flash switch when asked).</summary>
        public void PauseAndResume(bool throughSettings)
        {
            var time = F.Engine.Time;
            Tap(Key.Escape);
            Assert.True(Pause.IsShown);
            // Recorded after the menu is up, so the comparison covers the pause alone. Whether the
            // wheel was waiting is stored too, which lets the same steps serve at moments when no
            // wheel is active.
            double scaled = time.ScaledTime;
            float angle = Wheel.PointerAngle;
            bool waiting = Wheel.IsDoingAction;
            Tap(Key.Space);
            F.T.Host.Click(Corner);
            // A full second passes, yet scaled time must be exactly equal, not merely close.
            F.Wait(1f);
            Assert.Equal(scaled, time.ScaledTime);
            Assert.Equal(angle, Wheel.PointerAngle);
            Assert.Equal(waiting, Wheel.IsDoingAction);
            if (throughSettings)
            {
                F.Click(Pause._btnOptions!);
                var settings = (UIPopUp_Settings)Pause._settings!;
                F.Click(settings._rows.Single(r => r.Button.Owner.Name == "BtnFlashes").Button.Button);
                // Escape closes one layer at a time: here the settings, with the pause menu still
                // open, and below the menu itself. The flash switch stays toggled for the rest of
                // the test.
                Tap(Key.Escape);
                Assert.False(settings.IsShown);
                Assert.True(Pause.IsShown);
            }
            Tap(Key.Escape);
            Assert.False(Pause.IsShown);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void ThePauseMenuLiesOverTheWheelAndHoldsItsPointerAndTaps()
    {
        using var fight = new Fight();
        fight.ToTheWheel(section: 1);
        var f = fight.F;
        fight.Tap(Key.Escape);
        var resume = fight.Pause._btnResume!;
        // Asks whether a press at the button's centre would really arrive there, which fails if
        // the waiting wheel lies above the menu.
        Assert.True(f.Engine.Ui.Reaches(resume.Owner.Transform, resume.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center));
        float angle = fight.Wheel.PointerAngle;
        fight.Tap(Key.Space);
        f.T.Host.Click(Corner);
        f.Wait(0.5f);
        Assert.True(fight.Wheel.IsDoingAction);
        Assert.Equal(angle, fight.Wheel.PointerAngle);

        f.Click(resume);
        Assert.False(fight.Pause.IsShown);
        // A short wait shows that the pointer swings again, before the tap is tried.
        f.Wait(0.2f);
        Assert.NotEqual(angle, fight.Wheel.PointerAngle);
        fight.Tap(Key.Space);
        Assert.False(fight.Wheel.IsDoingAction);    // the tap after resuming counts: over a hit section, the jump
        f.Until(() => fight.State == PlayerStates.STATE_ATTACK_COMMON, "the dodge never ended", 5f);
    }

    [Theory]
    // where the pause comes, and whether the settings' flash switch is toggled under it
    [InlineData("wheel", false)]
    [InlineData("wheel", true)]
    [InlineData("dodge", false)]
    [InlineData("death", false)]
    [InlineData("walk back", false)]
    [InlineData("walk back", true)]
    [InlineData("intro", true)]
    public void ResumingAlwaysGivesTheFightBack(string moment, bool throughSettings)
    {
        using var fight = new Fight();
        var f = fight.F;
        bool dodge = moment == "dodge";
        // The dodge case needs a hit; the others need a miss, because their moments lie on the way
        // through death and revival.
        fight.ToTheWheel(section: dodge ? 1 : 0);
        // The one pause that comes before the tap, while the wheel still waits for it.
        if (moment == "wheel") fight.PauseAndResume(throughSettings);
        fight.Tap(Key.Space);
        if (dodge)
        {
            f.Wait(0.6f);
            fight.PauseAndResume(throughSettings);
        }
        else
        {
            if (moment == "death")
            {
                // Shortly after the miss and before the death screen, which must still appear once
                // the menu is closed.
                f.Wait(0.3f);
                fight.PauseAndResume(throughSettings);
            }
            f.Until(() => f.Manager._uiDied!.ActiveSelf, "the death screen never came");
            f.T.Step(2);
            Assert.False(fight.Pause.IsShown);
            // The revival goes through the ad button. Afterwards the hero runs back to the dragon
            // and the intro plays again, which opens the last two moments for a pause.
            f.Click(f.Screen<UIScreen_Dead>()._btnViewAddContinue!);
            f.WatchAd();
            Assert.Equal(PlayerStates.STATE_RUNNING, fight.State);
            if (moment == "walk back")
            {
                f.T.Step(5);
                fight.PauseAndResume(throughSettings);
            }
            f.Until(() => fight.State == PlayerStates.STATE_BOSS_INTRO, "the revived hero never reached the dragon");
            if (moment == "intro")
            {
                f.Wait(1f);
                fight.PauseAndResume(throughSettings);
            }
        }

        f.Until(() => fight.State == PlayerStates.STATE_ATTACK_COMMON, "the fight never came back", 8f);
        // A scale other than 1 would mean that the pause or the wheel's slow motion had been left
        // in force.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(UIPanel_AttackControls.Get()!.Owner.ActiveInHierarchy);
        Assert.True(fight.Boss.IsInFight);
        // The strongest check: the boss has to attack again by itself, so its own timing must have
        // survived the pause.
        f.Until(() => fight.State == PlayerStates.STATE_BOSS_FIGHT, "the dragon never attacked again", 12f);
        Assert.Empty(f.T.Errors);
    }
}
