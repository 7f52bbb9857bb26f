/*
 * Exercises the run screen through ScreensFixture: starting from Play, the gold and shard
 * counters, the stage bar with its boss button, and the upgrade cards. The tests set a value such
 * as money or completionRatio, step the game so the panels pick it up, then read the widgets.
 * Clicks and key presses go the other way and are checked by their effect on stats, wallet, store
 * and recorded events. Because panels refresh on a step, a check made before one sees the previous
 * frame's state, and one test relies on exactly that.
 */
using _0Game.Scripts.Game;
using Quillfern.Framework.Numeric;
using Vesk.Engine.UI;
using Vesk.Game.Analytics;
using Vesk.Game.Desktop;
using Vesk.Game.Progression;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class RunHudTests
{
    [Fact]
    public void PlayStartsTheRunOnceAndShowsTheRunScreenWithTheBanner()
    {
        using var f = new ScreensFixture(stage: 2);
        var main = f.Screen<UIScreen_Main>();
        Assert.Equal("Wood 2/5", main._textRank!.Value);
        Assert.Equal("(stage 2)", main._textStage!.Value);
        Assert.Equal(PlayerStates.STATE_INITIAL_IDLE, f.Hero.CurrentStateID);
        Assert.False(f.BannerShown);

        f.Click(main._btnPlay!);
        // Calls the handler directly, since the button's screen is already hidden; the guard must
        // therefore lie behind the button.
        main.OnClick_Play(); // a second press in the same screen does nothing
        Assert.Equal(1, f.Stats.games_started);
        Assert.Equal(PlayerStates.STATE_RUNNING, f.Hero.CurrentStateID);
        Assert.Equal(ECameraState.LATERAL_FOLLOW, MainCamera.Get()!.State);
        Assert.True(f.Manager._uiGameRun!.ActiveSelf);
        Assert.False(f.Manager._uiMain!.ActiveSelf);
        Assert.Equal("Wood 2/5", f.Screen<UIPanel_EloStage>()._textEloStage!.Value);
        Assert.False(f.Screen<UIPanel_StageProgress>()._textTutorial!.Owner.ActiveSelf);
        f.T.Step(2);
        Assert.True(f.BannerShown);
        // Had the second press reached StartRun, the log would hold this message even though the
        // count of started games stayed at 1.
        Assert.DoesNotContain(f.T.Engine.Log.Entries, e => e.Message.Contains("StartRun called again"));
        Assert.Empty(f.T.Errors);
    }

    /// <summary>
    /// The cases sit on the edges of the formats: 9999 is written in full while 10000 becomes 10K,
    /// 1234567 keeps two decimals, and shards are rounded to whole numbers, so 2.6 shows 3 and 0.4
    /// shows 0.
    /// </summary>
    [Theory]
    // gold, shards, what the two counters show
    [InlineData(9999d, 2.6d, "9999", "3")]
    [InlineData(10000d, 0.4d, "10K", "0")]
    [InlineData(1234567d, 12d, "1.23M", "12")]
    public void CountersShowTheirTextForms(double gold, double shards, string goldText, string shardText)
    {
        using var f = new ScreensFixture();
        f.Play();
        f.Money(gold);
        f.Wallet.AddWeaponShards(new BigDouble(shards));
        f.T.Step();
        var run = f.Manager._uiGameRun!;
        Assert.Equal(goldText, run.GetComponentInChildren<UIText_PlayerGold>()!._textGold!.Value);
        Assert.Equal(shardText, run.GetComponentInChildren<UIText_PlayerWeaponShards>()!._textShard!.Value);
    }

    [Fact]
    public void ACounterRewritesItsTextOnlyWhenTheValueChanges()
    {
        using var f = new ScreensFixture();
        f.Play();
        f.Money(500);
        f.T.Step();
        var text = f.Manager._uiGameRun!.GetComponentInChildren<UIText_PlayerGold>()!._textGold!;
        var first = text.Value;
        f.T.Step(5);
        // Compares references, not characters: a newly built "500" would read the same but fail,
        // which shows that five idle steps did not rewrite the text.
        Assert.Same(first, text.Value);
        f.Money(501);
        f.T.Step();
        Assert.Equal("501", text.Value);
    }

    [Fact]
    public void AFullBarShowsTheBossButtonAndReportsOnceAndOnlyTheButtonCallsTheBoss()
    {
        using var f = new ScreensFixture();
        f.Play();
        var enemies = EnemiesManager.Get()!;
        var progress = f.Screen<UIPanel_StageProgress>();
        // The ratio is set by hand so the bar can be tested without killing minions.
        enemies.completionRatio = 0.5f;
        f.T.Step();
        Assert.Equal(0.5f, progress._fillStageProgress!.FillAmount);
        Assert.False(progress._goGoBossButton!.ActiveSelf);

        enemies.completionRatio = 1f;
        // Several steps at a full bar give a report repeated every frame the chance to show up in
        // the event count below.
        f.T.Step(3);
        enemies.completionRatio = 0.2f; // frozen once reached
        f.Wait(2f);
        Assert.True(progress._goGoBossButton.ActiveSelf);
        Assert.Equal(1f, progress._fillStageProgress.FillAmount);
        Assert.Equal(1, f.T.Fake!.Events.Count(e => e.Name == "BOSS_REACHED"));
        // A full bar alone calls nothing: the boss waits for the button.
        Assert.Null(enemies.GetBoss());
        // Checked besides the missing boss, so a boss fight that has begun but not yet spawned its
        // boss is caught as well.
        Assert.NotEqual(EEnemiesManagerState.FIGHTING_BOSS, enemies.State);

        f.Click(progress._goGoBossButton.GetComponent<Button>()!);
        Assert.Equal(EEnemiesManagerState.FIGHTING_BOSS, enemies.State);
        var boss = enemies.GetBoss();
        Assert.NotNull(boss);
        Assert.False(progress.Owner.ActiveSelf);
        // Bypasses the hidden button. The same boss object and a single BOSS_STARTED event show
        // that the call had no effect.
        progress.OnClick_GoBoss(); // hidden: a late call spawns no second boss
        Assert.Same(boss, enemies.GetBoss());
        Assert.Equal(1, f.T.Fake!.Events.Count(e => e.Name == "BOSS_STARTED"));
    }

    [Fact]
    public void TheBossButtonCoversNoneOfTheCountersOrUpgrades()
    {
        using var f = new ScreensFixture();
        f.Play();
        EnemiesManager.Get()!.completionRatio = 1f;
        // Leaves time for the button to appear and reach its place before its bounds are read.
        f.Wait(1f);
        var button = f.Screen<UIPanel_StageProgress>()._goGoBossButton!;
        Assert.True(button.ActiveInHierarchy);
        var box = button.GetComponent<RectTransform>()!.ScreenBounds;
        var run = f.Manager._uiGameRun!;
        // For the counters the parent is measured, because the component sits on a child of the
        // panel that the player sees; upgrade buttons are measured themselves.
        var others = run.GetComponentsInChildren<UIText_PlayerGold>().Select(c => c.Transform.Parent!)
            .Concat(run.GetComponentsInChildren<UIText_PlayerWeaponShards>().Select(c => c.Transform.Parent!))
            .Concat(run.GetComponentsInChildren<UIText_AttackPower>().Select(c => c.Transform.Parent!))
            .Concat(run.GetComponentsInChildren<UIStatUpgradeBtn>().Select(c => c.Transform))
            .ToList();
        // Guards the loop: a renamed or missing component would shorten the list and let the test
        // pass without checking it.
        Assert.Equal(6, others.Count);
        foreach (var other in others)
        {
            var b = other.Owner.GetComponent<RectTransform>()!.ScreenBounds;
            // Two boxes overlap when they do so on both axes; touching edges are allowed.
            Assert.False(box.X < b.XMax && b.X < box.XMax && box.Y < b.YMax && b.Y < box.YMax, $"the boss button {box} covers {other.Owner.Name} {b}");
        }
    }

    [Fact]
    public void WithAutoPlayAFullBarCallsTheBossByItselfASecondLater()
    {
        // Auto-play is a static flag, set in the fixture's callback so that the game can press
        // Play without the test doing so.
        using var f = new ScreensFixture(before: _ => CheatsManager.autoPlay = true);
        f.Until(() => GameSession.Get()!.RunStarted, "auto-play never pressed Play", 3f);
        var enemies = EnemiesManager.Get()!;
        enemies.completionRatio = 1f;
        f.T.Step();
        // The two waits bracket the delay: no boss 0.1 seconds before it ends, and one about 0.1
        // seconds after.
        f.Wait(UIPanel_StageProgress.AUTO_GO_BOSS_DELAY - 0.1f);
        Assert.Null(enemies.GetBoss());
        f.Wait(0.2f);
        Assert.NotNull(enemies.GetBoss());
    }

    [Fact]
    public void TheTutorialHasNoUpgradesAndNoRankLabel()
    {
        // Stage 0 is the tutorial, where the label replaces the rank panel and the upgrades are
        // hidden.
        using var f = new ScreensFixture(stage: 0);
        var top = f.Screen<UIPanel_GameRunTopPanels>();
        Assert.False(top._btnUpgrade_AttackPower!.Owner.ActiveSelf);
        Assert.False(top._btnUpgrade_AttackPower2!.Owner.ActiveSelf);
        Assert.False(top._btnUpgrade_GoldMultiplier!.Owner.ActiveSelf);
        Assert.False(f.Screen<UIPanel_StageProgress>()._panelEloData!.Owner.ActiveSelf);
        Assert.True(f.Screen<UIPanel_StageProgress>()._textTutorial!.Owner.ActiveSelf);
        Assert.True(f.Screen<UIPanel_StageProgress>().Owner.ActiveInHierarchy);
    }

    [Fact]
    public void AnUpgradeAffordableAtEqualityIsBoughtOnceEvenWhenPressedTwiceInAFrame()
    {
        using var f = new ScreensFixture();
        f.Play();
        var button = f.Screen<UIPanel_GameRunTopPanels>()._btnUpgrade_AttackPower!;
        var stat = button.StatValues!;
        var cost = stat.Cost;
        // Adding the difference leaves exactly the cost in the wallet, the boundary at which a
        // purchase must still be allowed.
        f.Wallet.AddMoney(cost - f.Wallet.Money);
        f.T.Step();
        Assert.True(button._btnUpgrade!.Interactable);
        Assert.True(button._goAlert!.ActiveSelf);
        Assert.False(button._goDisabledOverlay!.ActiveSelf);

        button._btnUpgrade.Click();
        // The button cannot stop the second press, so the purchase itself has to check the money
        // again, which is now zero.
        button._btnUpgrade.Click(); // same frame: last frame's flag still says interactable
        // Level 2 and an empty wallet together mean one purchase: a second would have raised the
        // level or driven the money below zero.
        Assert.Equal(2, stat.Level);
        Assert.Equal(BigDouble.Zero, f.Wallet.Money);
        Assert.Equal(2, f.Engine.Store.GetInt("StatLevel_AttackPower", 0));
        Assert.Equal("Level 2", button._textLevel!.Value);
        // The cost is read again here, so the label must already show the price of the next level
        // rather than the one just paid.
        Assert.Equal(BigDoubleTools.To10kOrMoreString(stat.Cost), button._textCost!.Value);

        // The step refreshes the button's state, which now finds too little money for the next
        // level.
        f.T.Step();
        Assert.False(button._btnUpgrade.Interactable);
        Assert.True(button._goDisabledOverlay.ActiveSelf);
        Assert.False(button._goAlert.ActiveSelf);
    }

    /// <summary>
    /// The first value is an index into the array of three buttons built in the test: 0 and 1 are
    /// the attack powers, 2 the gold multiplier.
    /// </summary>
    [Theory]
    [InlineData(0, "+", false)]
    [InlineData(2, "x", false)]
    [InlineData(1, "+", true)] // level 9 → the next level is a boost
    public void UpgradeButtonsDrawValuePrefixAndTheBoostLook(int which, string prefix, bool boost)
    {
        using var f = new ScreensFixture(before: t =>
        {
            // The level is put in the store through the callback, so the stat loads at 9 and its
            // next level is the boost.
            if (boost) t.Store.SetInt("StatLevel_AttackPower2", 9);
        });
        var top = f.Screen<UIPanel_GameRunTopPanels>();
        var button = new[] { top._btnUpgrade_AttackPower!, top._btnUpgrade_AttackPower2!, top._btnUpgrade_GoldMultiplier! }[which];
        Assert.StartsWith(prefix, button._textValue!.Value);
        Assert.Equal(boost, button._goBoostUpgrade!.ActiveSelf);
        // The two looks exclude each other: exactly one is active in every case.
        Assert.Equal(!boost, button._goCommonUpgrade!.ActiveSelf);
        Assert.Equal(button.StatValues!.PowerSpikeRatio, button._fillPowerSpike!.FillAmount);
    }

    // A row of the stat table is all a stat needs to be bought: its card in the run screen, with its
    // caption, icon and key, and its own analytics event.
    [Fact]
    public void EveryRowOfTheStatTableIsACardThatItsKeyBuys()
    {
        using var f = new ScreensFixture();
        f.Play();
        var top = f.Screen<UIPanel_GameRunTopPanels>();
        // Compares the sequences, so the cards must also follow the order of the table's rows.
        Assert.Equal(StatTable.Rows.Select(r => r.Id), top._upgrades.Select(u => u._statId));
        // Enough for one level of every row, so no purchase fails for lack of money.
        f.Money(1e12);
        // Drops the events recorded while the game started, so the counts at the end cover the
        // purchases alone.
        f.T.Recorded!.Clear();
        foreach (var row in StatTable.Rows)
        {
            var card = top._upgrades.Single(u => u._statId == row.Id);
            Assert.Equal(row.ButtonName, card.Owner.Name);
            Assert.Contains(card.Owner.GetComponentsInChildren<Text>(), t => t.Value == row.Caption);
            Assert.StartsWith(row.Prefix, card._textValue!.Value);
            Assert.Equal((row.Key, row.KeyCap), (card.Owner.GetComponent<KeyShortcut>()!.key, card.Owner.GetComponent<KeyShortcut>()!.label));
            // A full tap: the key is held for one step and released for another, so a key still
            // down cannot disturb the next row.
            f.Engine.Input.PressKey(row.Key);
            f.T.Step();
            f.Engine.Input.ReleaseKey(row.Key);
            f.T.Step();
            // Level 2 in the store means that one tap bought one level and saved it.
            Assert.Equal(2, f.Engine.Store.GetInt(PlayerStatValues.KEY_PREFIX + row.Id, 0));
        }
        var events = f.T.Recorded.Events.Where(e => e.Kind == AnalyticsKind.Design).Select(e => e.Name).ToList();
        // As many distinct names as rows means no two stats share an event; the equal total below
        // means none was sent twice.
        Assert.Equal(StatTable.Rows.Count, events.Distinct().Count());
        Assert.Equal(StatTable.Rows.Count, events.Count);
    }
}
