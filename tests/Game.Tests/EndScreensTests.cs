/*
 * Checks the death and victory screens from the end of a run to the next scene load, including the
 * rewarded videos and interstitials they start. ScreensFixture boots the game, plays, kills the
 * hero or wins, and gives access to screens, wallet, statistics and the ad overlay. Victory tests
 * mostly chain UntilPlayAgain, which waits out the opening, with PlayAgain, which leaves and
 * reports whether an interstitial came. The pacing of those ads rests on a counter in the store,
 * which tests preset through the fixture's before callback. Reward answers are also sent twice or
 * too late, and must then change nothing.
 */
using System.Numerics;
using Vesk.Game;
using _0Game.Scripts.Game;
using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Animation;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class EndScreensTests
{
    /// <summary>
    /// Store key of the countdown to the next interstitial. Leaving a victory at 3 stores 2 and
    /// shows none; leaving at 1 or lower shows one and draws a new count from 2 to 5.
    /// </summary>
    private const string Key = "interstitialRandomizer";

    [Fact]
    public void DeathRevivesOnceWithADuplicateRewardAndOffersTheAdAgainAtTheNextDeath()
    {
        using var f = new ScreensFixture();
        f.Play();
        f.Die();
        var dead = f.Screen<UIScreen_Dead>();
        Assert.Equal(1, f.Stats.defeats);
        Assert.True(dead._btnViewAddContinue!.Owner.ActiveSelf);

        f.Click(dead._btnViewAddContinue);
        // The offer goes at the click, before the video has answered, so it cannot be taken twice
        // for one death.
        Assert.False(dead._btnViewAddContinue.Owner.ActiveSelf);
        Assert.Equal(AdFormat.Rewarded, f.WatchAd());
        // The same reward is reported again; the count of 1 below shows that it revives and counts
        // only once.
        f.SecondRewardedAnswer();
        Assert.Equal(1, f.Stats.ads_revive);
        Assert.Equal(PlayerStates.STATE_RUNNING, f.Hero.CurrentStateID);
        Assert.True(f.Manager._uiGameRun!.ActiveSelf);
        Assert.False(f.Manager._uiDied!.ActiveSelf);

        QfAdsManager.Get().LoadVideos(); // a video is ready again for the next death
        // Loading takes time, and the next death offers REVIVE only with a video ready, so dying
        // earlier would make the check fail.
        f.Until(() => QfAdsManager.Get().AreRewardedReady(), "the networks never loaded the next video");
        f.Die();
        Assert.True(dead._btnViewAddContinue.Owner.ActiveSelf);
        f.SecondRewardedAnswer(); // the first death's answer once more: this death is not revived by it
        Assert.Equal(PlayerStates.STATE_DEATH, f.Hero.CurrentStateID);
        Assert.Equal(1, f.Stats.ads_revive);
        // Counted and saved at once: a quit here keeps them.
        Assert.Contains("\"defeats\": 2", f.Engine.Store.GetString("accStats", ""));
        Assert.Contains("\"ads_revive\": 1", f.Engine.Store.GetString("accStats", ""));
    }

    [Theory]
    [InlineData(false)] // "no": the video plays on from where it stood and revives
    [InlineData(true)]  // "yes": no revival, the death screen stays with Play again
    public void EscDuringTheReviveVideoAsksBeforeTheRevivalIsLost(bool leave)
    {
        using var f = new ScreensFixture();
        f.Play();
        f.Die();
        var dead = f.StartReviveVideo();
        f.Wait(0.3f);
        f.T.Host.TapKey(Vesk.Engine.Input.Key.Escape);
        Assert.True(f.Overlay.IsShowingFullScreen);
        Assert.True(f.Overlay.IsAskingToLeave);
        var texts = f.Overlay.Owner.GetComponentsInChildren<Vesk.Engine.UI.Text>().Select(t => t.Value).ToList();
        Assert.Contains("Leave the video?", texts);
        Assert.Contains("You will not be revived", texts);
        // Taken while the question is open; after two more seconds the same value proves that
        // playback stands still.
        double played = f.Overlay.CurrentElapsed;
        f.Wait(2f);
        Assert.Equal(played, f.Overlay.CurrentElapsed); // the video waits for the answer

        if (leave)
        {
            f.Click(f.Overlay.LeaveButton!);
            // A few frames let the closed video report back before the hero's state is read.
            f.T.Step(3);
            Assert.False(f.Overlay.IsShowingFullScreen);
            Assert.Equal(PlayerStates.STATE_DEATH, f.Hero.CurrentStateID);
            Assert.True(dead._btnPlayAgain!.Owner.ActiveInHierarchy);
            Assert.Equal(0, f.Stats.ads_revive);
            return;
        }
        f.Click(f.Overlay.StayButton!);
        Assert.False(f.Overlay.IsAskingToLeave);
        // Watched to its end this time, so the interrupted video still has to pay its reward.
        f.T.WatchAndClose();
        Assert.Equal(PlayerStates.STATE_RUNNING, f.Hero.CurrentStateID);
        Assert.Equal(1, f.Stats.ads_revive);
        Assert.Empty(f.T.Errors);
    }

    [Theory]
    [InlineData(true, false)]   // a video ready: REVIVE above Play again
    [InlineData(false, false)]  // none ready: Play again right under the subtitle
    [InlineData(true, true)]    // REVIVE used (its video skipped): the card closes up the same way
    public void TheDeathCardLeavesNoHoleWhereRevivalIsNotOffered(bool adsFill, bool useRevive)
    {
        using var f = new ScreensFixture(adsFill: adsFill);
        f.Play();
        f.Die();
        var dead = f.Screen<UIScreen_Dead>();
        // Holds the card whose rectangle is measured below.
        var layout = dead.Owner.GetComponentInChildren<Vesk.Game.Content.DeathCardLayout>()!;
        if (useRevive)
        {
            f.StartReviveVideo();
            // The close button appears only after a delay, and PressClose has to succeed for the
            // video to count as skipped.
            f.T.Host.StepSeconds(0.6f);
            Assert.True(f.Overlay.PressClose()); // skipped: no revival, and no second offer on this death
            f.Wait(0.5f);
        }
        bool offered = dead._btnViewAddContinue!.Owner.ActiveSelf;
        // Only the first row expects an offer: a video is ready and has not been used. The other
        // two reach the closed-up card in different ways.
        Assert.Equal(adsFill && !useRevive, offered);

        var card = layout._card!.ScreenBounds;
        var subtitle = layout._card.Transform.Find("Subtitle")!.Owner.GetComponent<Vesk.Engine.UI.RectTransform>()!.ScreenBounds;
        var again = dead._btnPlayAgain!.Owner.GetComponent<Vesk.Engine.UI.RectTransform>()!.ScreenBounds;
        var revive = dead._btnViewAddContinue.Owner.GetComponent<Vesk.Engine.UI.RectTransform>()!.ScreenBounds;
        // Below the subtitle comes the revive row only when offered, then Play again, then the card's edge.
        float gapAbove = again.Y - (offered ? revive.YMax : subtitle.YMax);
        // Screen Y grows downwards, so a negative gap would mean Play again overlaps what is above
        // it, and more than 60 would be the hole left by a hidden revive row.
        Assert.InRange(gapAbove, 0f, 60f);
        // The card has to shrink along with its rows: too much space under Play again means it
        // kept its full height.
        Assert.InRange(card.YMax - again.YMax, 20f, 90f);
    }

    [Theory]
    [InlineData(false)] // the video is skipped: the death screen stays with Play again only
    [InlineData(true)]  // Play again (its key) while the video plays: the reward comes for a screen that is gone
    public void ASkippedVideoOrARewardForAScreenThatIsGoneChangesNothing(bool leave)
    {
        using var f = new ScreensFixture();
        f.Play();
        f.Die();
        var dead = f.StartReviveVideo();
        if (leave)
        {
            // Read before leaving, so that the reload started by Play again is noticed.
            int loads = f.Engine.Scenes.LoadCount;
            // Called directly, since the full-screen video lies over the button and a click would
            // not reach it.
            dead.OnClick_PlayAgain();
            f.UntilReloaded(loads);
            // The reward arrives, and then arrives again, after the reload. The new scene's hero
            // has to stay idle and the revive count at 0.
            f.T.WatchAndClose();
            f.SecondRewardedAnswer();
            Assert.Equal(PlayerStates.STATE_INITIAL_IDLE, f.Hero.CurrentStateID);
            Assert.True(f.Manager._uiMain!.ActiveSelf);
        }
        else
        {
            f.T.Host.StepSeconds(0.6f);
            Assert.True(f.Overlay.PressClose()); // skipped once the close button showed
            f.T.Step(3);
            Assert.True(f.Manager._uiDied!.ActiveSelf);
            Assert.False(dead._btnViewAddContinue!.Owner.ActiveSelf);
            Assert.True(dead._btnPlayAgain!.Owner.ActiveInHierarchy);
            Assert.Equal(PlayerStates.STATE_DEATH, f.Hero.CurrentStateID);
        }
        Assert.Equal(0, f.Stats.ads_revive);
        Assert.Empty(f.T.Errors);
    }

    // Waits out the victory's opening, accepting a new rank if one is shown, until Play again is offered.
    private static UIScreen_Victory UntilPlayAgain(ScreensFixture f, UIScreen_Victory victory)
    {
        // The condition acts as well as checks: the sequence stops at a new rank until it is
        // accepted, so waiting alone would run into the time limit.
        f.Until(() =>
        {
            var accept = victory._panelNewRank!._btnAccept!;
            if (accept.Owner.ActiveInHierarchy) accept.Click();
            return victory._goDelayedContainer!.ActiveSelf;
        }, "the victory never offered Play again");
        return victory;
    }

    // Presses Play again; the interstitial that follows (if any) is watched and closed. True when one came.
    private static bool PlayAgain(ScreensFixture f, UIScreen_Victory victory)
    {
        // Taken before the click, because the reload is recognised by a change in this count.
        int loads = f.Engine.Scenes.LoadCount;
        f.Click(victory._btnPlayAgain!);
        f.UntilReloaded(loads);
        // Looked at only after the reload, when the interstitial, if one is due, is already on
        // screen.
        if (!f.Overlay.IsShowingFullScreen) return false;
        Assert.Equal(AdFormat.Interstitial, f.WatchAd());
        return true;
    }

    /// <summary>
    /// A missing counter acts like 2: the first exit stores 1 and shows nothing. Zero and negative
    /// values are treated as due. Where an ad is shown the middle column is not compared, since the
    /// new count is drawn at random.
    /// </summary>
    [Theory]
    // stored counter (-1: none), counter after, interstitial shown
    [InlineData(-1, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(-4, 0, true)]
    public void LeavingTheVictoryPacesTheInterstitials(int stored, int after, bool shown)
    {
        using var f = new ScreensFixture(before: t =>
        {
            // -1 leaves the key out altogether, which is a different case from storing a number.
            if (stored != -1) t.Store.SetInt(Key, stored);
        });
        f.Play();
        var victory = UntilPlayAgain(f, f.Win());
        Assert.Equal(shown, PlayAgain(f, victory));
        Assert.Equal(shown ? 1 : 0, f.Stats.ads_interstitial);
        // -99 lies outside the expected values, so a counter that was never written fails either
        // check.
        int now = f.Engine.Store.GetInt(Key, -99);
        if (shown) Assert.InRange(now, 2, 5);
        else Assert.Equal(after, now);
    }

    [Fact]
    public void FromACleanStoreTheSecondExitShowsAnInterstitialAndThenEveryDrawnCount()
    {
        using var f = new ScreensFixture(stage: 1);
        var shownAt = new List<int>();
        // Fourteen exits are enough for three ads even with the longest draws: 2, then 7, then 12.
        for (int exit = 1; exit <= 14; exit++)
        {
            f.Play();
            if (PlayAgain(f, UntilPlayAgain(f, f.Win()))) shownAt.Add(exit);
        }
        Assert.Equal(2, shownAt[0]);
        // A drawn count of 3 goes to 2, then 1, and shows the ad on the third exit, so the
        // distance between two ads equals the count drawn.
        for (int i = 1; i < shownAt.Count; i++) Assert.InRange(shownAt[i] - shownAt[i - 1], 2, 5);
        Assert.True(shownAt.Count >= 3);
        Assert.Equal(14, f.Stats.victories);
        Assert.Equal(shownAt.Count, f.Stats.ads_interstitial);
        // Started at stage 1 and won fourteen times, one stage for each win.
        Assert.Equal(15, StageManager.Get()!.StageNumber);
        // Saved as they are counted: quitting now loses none of them.
        var saved = f.Engine.Store.GetString("accStats", "");
        Assert.Contains("\"victories\": 14", saved);
        Assert.Contains($"\"ads_interstitial\": {shownAt.Count}", saved);
    }

    [Fact]
    public void TheGoldBonusIsGrantedOnceAndThenLeavesTheCounterAlone()
    {
        // At 1 the next ordinary exit would show an interstitial, so its absence at the end is
        // owed to the bonus video.
        using var f = new ScreensFixture(before: t => t.Store.SetInt(Key, 1));
        f.Play();
        // Adds the difference to bring the stage's gold to exactly 100, whatever the run has
        // already gathered: with 30 gathered it adds 70.
        StageManager.Get()!.AddAccumulatedGold(new BigDouble(100) - StageManager.Get()!.AccumulatedStageGold);
        var victory = f.Win();
        f.T.Step();
        Assert.Equal("100", victory._textGoldEarned!.Value);
        var before = f.Wallet.Money;
        f.Click(victory._btnAdBonus!);
        Assert.False(victory._btnAdBonus!.Owner.ActiveSelf);
        Assert.Equal(AdFormat.Rewarded, f.WatchAd());
        f.SecondRewardedAnswer();
        // The bonus pays three times the stage's 100 on top of it, so the screen reads 400. The
        // repeated answer must not add another 300.
        Assert.Equal(before + new BigDouble(300), f.Wallet.Money);
        Assert.Equal("400", victory._textGoldEarned.Value);
        Assert.Equal(1, f.Stats.ads_gold_boost);

        Assert.False(PlayAgain(f, UntilPlayAgain(f, victory)));
        // Neither counted down nor drawn anew: an exit after a bonus video leaves the pacing as it
        // was.
        Assert.Equal(1, f.Engine.Store.GetInt(Key, -1));
    }

    [Fact]
    public void TheVictoryPaysItsRewardsIntoTheCountersFromWhatThePlayerHadAndTheBonusFliesInToo()
    {
        using var f = new ScreensFixture();
        f.Play();
        f.Money(500);
        // Fixes the stage's gold at 100, on which the figures below depend: 500 in the wallet less
        // 100 is 400 at the start, 500 once landed and 800 with the bonus of 300.
        StageManager.Get()!.AddAccumulatedGold(new BigDouble(100) - StageManager.Get()!.AccumulatedStageGold);
        var victory = f.Win();
        f.T.Step();
        var rewards = victory.Owner.GetComponent<Vesk.Game.Content.VictoryRewards>()!;
        // Before anything lands the counter shows the wallet as it was before the stage's gold.
        Assert.Equal(new BigDouble(400), rewards.GoldShown);
        Assert.Equal("400", rewards._goldCounter!.Value);
        Assert.Equal("+300 GOLD", rewards._bonusTag!.Value);
        Assert.Equal("+" + rewards.ShardsWon, rewards._shardWon!.Value);
        f.Until(() => rewards.AllLanded, "the rewards never landed", 4f);
        Assert.Equal("500", rewards._goldCounter.Value);
        Assert.Equal(f.Wallet.WeaponShards, rewards.ShardsShown);

        f.Click(victory._btnAdBonus!);
        f.WatchAd();
        // The bonus needs a frame to set off; without it AllLanded could still be true from the
        // first rewards and the wait below would end at once.
        f.T.Step();
        Assert.False(rewards.AllLanded);
        f.Until(() => rewards.AllLanded, "the bonus never landed", 4f);
        Assert.Equal("800", rewards._goldCounter.Value);
    }

    [Fact]
    public void ABonusRewardThatComesAfterLeavingTheVictoryPaysNothing()
    {
        using var f = new ScreensFixture();
        f.Play();
        var victory = f.Win();
        f.T.Step();
        f.Click(victory._btnAdBonus!);
        // The video must be running before the victory is left, or there would be no late reward
        // to test.
        Assert.NotNull(f.T.AwaitAd());
        // The wallet is read after the win, so the comparison is about the bonus and not the
        // stage's own gold.
        var before = f.Wallet.Money;
        int loads = f.Engine.Scenes.LoadCount;
        victory.OnClick_PlayAgain(); // its key, while the video plays
        f.UntilReloaded(loads);
        f.T.WatchAndClose();
        f.SecondRewardedAnswer();
        Assert.Equal(before, f.Wallet.Money);
        Assert.Equal(0, f.Stats.ads_gold_boost);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void TheNewRankRevealFollowsItsTimingsAndTheSequenceWaitsForAccept()
    {
        using var f = new ScreensFixture(stage: 5); // the last stage of the first rank
        f.Play();
        var victory = f.Win();
        var panel = victory._panelNewRank!;
        // Seconds from the panel's appearance to the first frame in which each element was seen.
        var seen = new Dictionary<string, double>();
        double shownAt = -1;
        // Ends once the accept button has been seen; 900 frames bound the loop if it never comes.
        for (int i = 0; i < 900 && !seen.ContainsKey("accept"); i++)
        {
            f.T.Step();
            double now = f.Engine.Time.ScaledTime;
            // -1 stands for not shown yet. The first active frame becomes time zero, which keeps
            // the length of the victory's opening out of the measurements.
            if (shownAt < 0 && panel.Owner.ActiveSelf) shownAt = now;
            if (shownAt < 0) continue;
            // Only the first sighting is kept, as the condition stays true in later frames. An
            // element never seen has no entry, and reading it below throws.
            void Mark(string what, bool on) { if (on && !seen.ContainsKey(what)) seen[what] = now - shownAt; }
            Mark("icon", panel._imgRankIcon!.Transform.LocalScale.X > 0f);
            Mark("label", panel._textNewRankLabel!.Owner.ActiveSelf);
            Mark("name", panel._textNewRankName!.Owner.ActiveSelf);
            Mark("accept", panel._btnAccept!.Owner.ActiveSelf);
        }
        Assert.Equal("Stone", panel._textNewRankName!.Value);
        // The windows surround 1.0, 1.6, 2.1 and 2.6 seconds, with 0.02 allowed before and 0.05
        // after, since times are only sampled once a frame.
        Assert.InRange(seen["icon"], 0.98, 1.05);
        Assert.InRange(seen["label"], 1.58, 1.65);
        Assert.InRange(seen["name"], 2.08, 2.15);
        Assert.InRange(seen["accept"], 2.58, 2.65);
        Assert.Equal(Vector3.One, panel._imgRankIcon!.Transform.LocalScale);

        f.Wait(3f);
        Assert.False(victory._goDelayedContainer!.ActiveSelf); // waits for the player
        f.Click(panel._btnAccept!);
        Assert.False(panel.Owner.ActiveSelf);
        f.Wait(0.5f);
        Assert.True(victory._goDelayedContainer.ActiveSelf);
    }

    [Fact]
    public void WinningTheLastStageOfTheTableReachesPlayAgainAndTheNextLoadPlaysTheLastRankOn()
    {
        int last = 0;
        string lastRank = "";
        // The rank table can only be read from a running game, so the fixture starts at stage 1.
        // The last stage is then stored and the scene loaded again to pick it up.
        using var f = new ScreensFixture(stage: 1);
        var ranks = StageManager.Get()!._ranksConfigs!;
        last = ranks.LastTableStage;
        lastRank = ranks.GetConfigForStage(last, out _, out _)!.rankName;
        f.Engine.Store.SetInt(StageManager.KEY_STAGE_NUMBER, last);
        int loads = f.Engine.Scenes.LoadCount;
        f.Engine.Scenes.Load(SceneNames.GAME);
        f.UntilReloaded(loads);

        // The first win is on the table's last stage, the second already beyond it, where the last
        // rank has to carry on.
        for (int win = 0; win < 2; win++)
        {
            f.Play();
            var victory = f.Win();
            // UntilPlayAgain is not used here because it would accept a new-rank panel and hide it
            // from the next check.
            f.Until(() => victory._goDelayedContainer!.ActiveSelf, "the victory never offered Play again");
            Assert.False(victory._panelNewRank!.Owner.ActiveSelf);
            PlayAgain(f, victory);
            var stage = StageManager.Get()!;
            // With a table ending at stage 40 this expects 41 after the first win and 42 after the
            // second.
            Assert.Equal(last + 1 + win, stage.StageNumber);
            Assert.Equal(lastRank, stage.Rank!.rankName);
            var main = f.Screen<UIScreen_Main>();
            Assert.True(main.Owner.ActiveInHierarchy);
            Assert.StartsWith(lastRank + " ", main._textRank!.Value);
        }
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void WhenTheOpeningNeverFinishesTheVictoryGoesOnAfterATimeoutWithAnError()
    {
        using var f = new ScreensFixture();
        f.Play();
        var victory = f.Screen<UIScreen_Victory>();
        // Without its animator the opening cannot finish. It is switched off before the win so
        // that the sequence never gets going.
        victory.Owner.GetComponent<Animator>()!.Enabled = false;
        f.Win();
        // Four seconds without the animation must not be enough; only the further wait reaches the
        // timeout.
        f.Wait(4f);
        Assert.False(victory._goDelayedContainer!.ActiveSelf);
        f.Wait(UIScreen_Victory.OPENING_TIMEOUT);
        Assert.True(victory._goDelayedContainer.ActiveSelf);
        Assert.Contains(f.T.Errors, e => e.Contains("[UIScreen_Victory]"));
    }

    [Fact]
    public void WithAutoPlayTheRunStartsByItselfAndTheVictoryLeavesOnceWithoutAnInterstitial()
    {
        using var f = new ScreensFixture(before: t =>
        {
            // A counter of 1 makes an interstitial due, so seeing none shows that auto-play skips
            // it.
            t.Store.SetInt(Key, 1);
            CheatsManager.autoPlay = true;
        });
        f.Until(() => GameSession.Get()!.RunStarted, "auto-play never pressed Play", 3f);
        int loads = f.Engine.Scenes.LoadCount;
        var victory = f.Win();
        // Auto-play and the click both try to leave once Play again is offered. The loop ends at
        // the first load, and 600 frames bound it.
        for (int i = 0; i < 600 && f.Engine.Scenes.LoadCount == loads; i++)
        {
            f.T.Step();
            if (victory._goDelayedContainer!.ActiveSelf) victory.OnClick_PlayAgain(); // a click in the same frame
        }
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        f.T.Step(3);
        // The counter is untouched as well, so automatic exits do not use up the pacing.
        Assert.Equal(1, f.Engine.Store.GetInt(Key, -1));
        Assert.Equal(0, f.Stats.ads_interstitial);
        Assert.False(f.Overlay.IsShowingFullScreen);
    }
}
