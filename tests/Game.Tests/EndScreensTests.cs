using System.Numerics;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Animation;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class EndScreensTests
{
    private const string Key = "interstitialRandomizer";

    private static void Die(ScreensFixture f)
    {
        f.Manager.ShowGameRun();
        f.Manager.ShowDied();
        f.T.Step();
    }

    [Fact]
    public void Death_revives_once_with_a_duplicate_reward_and_offers_the_ad_again_at_the_next_death()
    {
        using var f = new ScreensFixture { RewardedReady = true };
        Die(f);
        var dead = f.Screen<UIScreen_Dead>();
        Assert.Equal(1, f.Stats.defeats);
        f.Click(dead._btnViewAddContinue!);
        Assert.False(dead._btnViewAddContinue!.Owner.ActiveSelf);
        var answer = Assert.Single(f.RewardedAsks);
        answer(true);
        answer(true);
        Assert.Equal(1, f.Revives);
        Assert.Equal(1, f.Stats.ads_revive);
        Assert.True(f.Manager._uiGameRun!.ActiveSelf);

        Die(f);
        Assert.True(dead._btnViewAddContinue.Owner.ActiveSelf);
        answer(true); // the first death's answer, late: this death is not revived by it
        Assert.Equal(1, f.Revives);
        // Counted and saved at once: a quit here keeps them.
        Assert.Contains("\"defeats\": 2", f.Engine.Store.GetString("accStats", ""));
    }

    [Fact]
    public void A_failed_reward_or_one_for_a_screen_that_is_gone_changes_nothing()
    {
        using var f = new ScreensFixture { RewardedReady = true };
        Die(f);
        var dead = f.Screen<UIScreen_Dead>();
        dead.OnClick_ViewAd();
        f.RewardedAsks[0](false);
        Assert.True(f.Manager._uiDied!.ActiveSelf);
        Assert.False(dead._btnViewAddContinue!.Owner.ActiveSelf);

        dead.OnClick_ViewAd();
        f.Click(dead._btnPlayAgain!);
        f.InitScene();
        f.RewardedAsks[1](true);
        Assert.Equal(0, f.Revives);
        Assert.Equal(0, f.Stats.ads_revive);
        Assert.Empty(f.T.Errors);
    }

    [Theory]
    // stored counter (-1: none), counter after, interstitial shown
    [InlineData(-1, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(-4, 0, true)]
    public void Leaving_the_victory_paces_the_interstitials(int stored, int after, bool shown)
    {
        using var f = new ScreensFixture(before: t =>
        {
            if (stored != -1) t.Store.SetInt(Key, stored);
        });
        f.Manager.ShowVictory();
        f.Screen<UIScreen_Victory>().OnClick_PlayAgain();
        Assert.Equal(shown ? 1 : 0, f.Interstitials);
        Assert.Equal(shown ? 1 : 0, f.Stats.ads_interstitial);
        int now = f.Engine.Store.GetInt(Key, -99);
        if (shown) Assert.InRange(now, 2, 5);
        else Assert.Equal(after, now);
    }

    [Fact]
    public void From_a_clean_store_the_second_exit_shows_an_interstitial_and_then_every_drawn_count()
    {
        using var f = new ScreensFixture();
        var shownAt = new List<int>();
        for (int exit = 1; exit <= 14; exit++)
        {
            int before = f.Interstitials;
            f.Manager.ShowVictory();
            f.Wait(4f);
            var victory = f.Screen<UIScreen_Victory>();
            Assert.True(victory._goDelayedContainer!.ActiveSelf);
            f.Click(victory._btnPlayAgain!);
            f.InitScene();
            if (f.Interstitials > before) shownAt.Add(exit);
        }
        Assert.Equal(2, shownAt[0]);
        for (int i = 1; i < shownAt.Count; i++) Assert.InRange(shownAt[i] - shownAt[i - 1], 2, 5);
        Assert.True(shownAt.Count >= 3);
        Assert.Equal(14, f.Stats.victories);
    }

    [Fact]
    public void The_gold_bonus_is_granted_once_and_then_leaves_the_counter_alone()
    {
        using var f = new ScreensFixture(before: t => t.Store.SetInt(Key, 1)) { RewardedReady = true };
        StageManager.Get()!.AddAccumulatedGold(new BigDouble(100));
        f.Manager.ShowVictory();
        f.T.Step();
        var victory = f.Screen<UIScreen_Victory>();
        Assert.Equal("100", victory._textGoldEarned!.Value);
        var before = f.Wallet.Money;
        f.Click(victory._btnAdBonus!);
        Assert.False(victory._btnAdBonus!.Owner.ActiveSelf);
        f.RewardedAsks.Single()(true);
        f.RewardedAsks.Single()(true);
        Assert.Equal(before + new BigDouble(300), f.Wallet.Money);
        Assert.Equal("400", victory._textGoldEarned.Value);
        Assert.Equal(1, f.Stats.ads_gold_boost);

        victory.OnClick_PlayAgain();
        Assert.Equal(1, f.Engine.Store.GetInt(Key, -1));
        Assert.Equal(0, f.Interstitials);
    }

    [Fact]
    public void The_new_rank_reveal_follows_its_timings_and_the_sequence_waits_for_accept()
    {
        using var f = new ScreensFixture(stage: 5); // the last stage of the first rank
        f.Manager.ShowVictory();
        var victory = f.Screen<UIScreen_Victory>();
        var panel = victory._panelNewRank!;
        var seen = new Dictionary<string, double>();
        double shownAt = -1;
        for (int i = 0; i < 600 && !seen.ContainsKey("accept"); i++)
        {
            f.T.Step();
            double now = f.Engine.Time.ScaledTime;
            if (shownAt < 0 && panel.Owner.ActiveSelf) shownAt = now;
            if (shownAt < 0) continue;
            void Mark(string what, bool on) { if (on && !seen.ContainsKey(what)) seen[what] = now - shownAt; }
            Mark("icon", panel._imgRankIcon!.Transform.LocalScale.X > 0f);
            Mark("label", panel._textNewRankLabel!.Owner.ActiveSelf);
            Mark("name", panel._textNewRankName!.Owner.ActiveSelf);
            Mark("accept", panel._btnAccept!.Owner.ActiveSelf);
        }
        Assert.Equal("Stone", panel._textNewRankName!.Value);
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
    public void Past_the_end_of_the_rank_table_the_victory_shows_no_rank_panel_and_reaches_Play_again()
    {
        using var f = new ScreensFixture(stage: 5000);
        f.Manager.ShowVictory();
        f.Wait(3f);
        var victory = f.Screen<UIScreen_Victory>();
        Assert.False(victory._panelNewRank!.Owner.ActiveSelf);
        Assert.True(victory._goDelayedContainer!.ActiveSelf);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void When_the_opening_never_finishes_the_victory_goes_on_after_a_timeout_with_an_error()
    {
        using var f = new ScreensFixture();
        var victory = f.Screen<UIScreen_Victory>();
        victory.Owner.GetComponent<Animator>()!.Enabled = false;
        f.Manager.ShowVictory();
        f.Wait(4f);
        Assert.False(victory._goDelayedContainer!.ActiveSelf);
        f.Wait(UIScreen_Victory.OPENING_TIMEOUT);
        Assert.True(victory._goDelayedContainer.ActiveSelf);
        Assert.Contains(f.T.Errors, e => e.Contains("[UIScreen_Victory]"));
    }

    [Fact]
    public void With_auto_play_the_victory_leaves_once_by_itself_without_an_interstitial()
    {
        using var f = new ScreensFixture(before: t => t.Store.SetInt(Key, 1));
        CheatsManager.autoPlay = true;
        int loads = f.Engine.Scenes.LoadCount;
        f.Manager.ShowVictory();
        var victory = f.Screen<UIScreen_Victory>();
        for (int i = 0; i < 400 && f.Engine.Scenes.LoadCount == loads; i++)
        {
            f.T.Step();
            if (victory._goDelayedContainer!.ActiveSelf) victory.OnClick_PlayAgain(); // a click in the same frame
        }
        Assert.Equal(loads + 1, f.Engine.Scenes.LoadCount);
        Assert.Equal(1, f.Engine.Store.GetInt(Key, -1));
        Assert.Equal(0, f.Interstitials);
    }
}
