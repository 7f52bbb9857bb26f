/*
 * Plays the boss intro in a simulated run and checks the exchange between the run's HUD and the
 * name card: the HUD fades out and stops taking input while the card shows the boss's name, and
 * both return to their former state afterwards, even if the boss vanishes midway.
 */
using _0Game.Scripts.Game;
using Vesk.Engine.UI;
using Vesk.Game.Content;

namespace Vesk.Tests.Game.Boss;

/// <summary>The boss intro plays as a cinematic: the run's HUD gives way to the dragon's name card, then comes back.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BossIntroCardTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]    // the intro cut short: the boss is gone before it ends
    public void TheIntroHidesTheRunHudBehindTheDragonsNameCardAndGivesItBack(bool cutShort)
    {
        using var run = new BossRun();
        var card = run.Engine.Find<BossIntroCard>()!;
        var hud = card._runHud!;
        Assert.Same(run.Engine.Find<UIScreen_GameRun>()!.Owner, hud.Owner);
        Assert.Equal(1f, hud.Alpha);

        run.Enemies.SpawnBoss();
        Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_BOSS_INTRO));
        // Far enough into the intro for both fades to have finished, yet before it ends.
        run.Host.Host.StepSeconds(1.2f, GameTestHost.Dt);
        Assert.True(card.IsShowing);
        Assert.Equal(0f, hud.Alpha);
        Assert.False(hud.Interactable);
        Assert.True(card._card!.Owner.ActiveSelf);
        Assert.Equal(1f, card._card.Alpha, 2);
        Assert.Equal(run.Boss.GetComponent<BossSkins>()!.DisplayName, card._textName!.Value);
        Assert.NotEqual("DRAGON", card._textName.Value);

        // Destroying the boss means the intro cannot finish normally, so the card has to notice
        // the loss itself; otherwise the HUD would stay hidden.
        if (cutShort) run.Boss.Owner.Destroy();
        else Assert.True(run.StepUntil(() => run.State == PlayerStates.STATE_ATTACK_COMMON, 5f));
        run.Host.Host.StepSeconds(BossIntroCard.CARD_OUT_SECONDS + 0.1f, GameTestHost.Dt);
        Assert.False(card.IsShowing);
        Assert.Equal(1f, hud.Alpha);
        Assert.True(hud.Interactable && hud.BlocksRaycasts);
        Assert.False(card._card.Owner.ActiveSelf);
    }
}
