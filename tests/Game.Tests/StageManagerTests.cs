/*
 * Checks how a stored stage number becomes a rank, a position in it, a background and a
 * difficulty, and how stats and weapon feed the balance values. The Stage helper writes the number
 * to the store, hands the manager a small rank table and initializes it, in that order, because
 * Initialize reads both. Stage 0 is the tutorial, and numbers from 1 are counted through the
 * ranks. Bad data falls back to the tutorial with an error in the host's list.
 */
using Quillfern.Framework.Numeric;
using Vesk.Engine.Resources;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class StageManagerTests
{
    /// <summary>
    /// Builds a rank whose stage data is JSON text, so the manager's own parsing is exercised. By
    /// default only the easy weight is set, which makes the draw certain.
    /// </summary>
    private static RankConfig Rank(string name, int subStages, int easy = 1, int medium = 0, int hard = 0) => new()
    {
        rankName = name,
        stagesJson = new TextAsset(name, $$"""{"subStages":{{subStages}},"qtyMinionsPerStage":10,"qtyIncrementPerSubStage":2,"monsters":["WOLF"]}"""),
        diffChances_Easy = easy,
        diffChances_Medium = medium,
        diffChances_Hard = hard,
    };

    // Ranks of 3, 2 and 4 stages: stages 1-3, 4-5, 6-9.
    private static StageManager Stage(GameTestHost t, int? stageNumber, params RankConfig[] ranks)
    {
        // Null leaves the key unset, as on a fresh install; that differs from storing 0, though
        // both lead to the tutorial.
        if (stageNumber is { } n) t.Store.SetInt("StageNumber", n);
        var table = new RankConfigsDataObject { jsonTutorialElements = new TextAsset("Tutorial", """{"subStages":1,"qtyMinionsPerStage":4,"monsters":["SLIME"]}""") };
        // Without ranks of its own a test gets A, B and C. B has equal medium and hard weights and
        // C none at all, which the difficulty tests use.
        table.rankConfigs.AddRange(ranks.Length > 0 ? ranks : [Rank("A", 3), Rank("B", 2, 0, 1, 1), Rank("C", 4, 0, 0, 0)]);
        var manager = t.Engine.CreateObject("StageManager").AddComponent<StageManager>();
        // The table has to be in place before Initialize, which works out the current rank from
        // it.
        manager._ranksConfigs = table;
        manager.Initialize();
        return manager;
    }

    [Fact]
    public void AFreshInstallPlaysTheTutorial()
    {
        using var t = new GameTestHost();
        var stage = Stage(t, null);
        // The tutorial has no rank and position 0, yet its rank index is 1, the same as for the
        // first rank.
        Assert.Equal((0, null, 0, 1), (stage.StageNumber, stage.Rank, stage.RankSubStage, stage.RankIndex));
        Assert.Equal(("Tutorial", 4), (stage.BackgroundKey, stage.StageConfig.qtyMinionsPerStage));
        // The draw is random, so it is repeated to show that no other difficulty turns up.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, stage.GetDifficultyForStage()));
        Assert.True(stage.NextIsNewRank());
        Assert.Equal("A", stage.GetNextRange()?.rankName);
        Assert.Equal(BigDouble.Zero, stage.AccumulatedStageGold);
    }

    [Theory]
    // stage → rank, position, index, next is a new rank
    [InlineData(1, "A", 1, 1, false)]
    [InlineData(3, "A", 3, 1, true)]
    [InlineData(4, "B", 1, 2, false)]
    [InlineData(5, "B", 2, 2, true)]
    [InlineData(9, "C", 4, 3, false)]    // the table's last stage: more of the same follows
    [InlineData(10, "C", 1, 3, false)]   // past the table the last rank repeats
    [InlineData(13, "C", 4, 3, false)]
    public void TheStoredStagePicksRankAndPosition(int number, string rank, int position, int index, bool nextIsNew)
    {
        using var t = new GameTestHost();
        // Stage 5 passes the 3 stages of A and is second in B. The table holds 3 + 2 + 4 = 9
        // stages, so stage 10 is position 1 of a repeated C and 13 is position 4. From stage 9 on
        // no new rank follows, since C comes after C.
        var stage = Stage(t, number);
        Assert.Equal((rank, position, index), (stage.Rank?.rankName, stage.RankSubStage, stage.RankIndex));
        Assert.Equal(rank, stage.BackgroundKey);
        Assert.Same(stage.Rank!.stageConfig, stage.StageConfig);
        Assert.Equal(nextIsNew, stage.NextIsNewRank());
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(3, 4, "A", 3)]
    [InlineData(0, 1, null, 0)] // the tutorial
    public void FinishingStoresTheNextStageButThisSceneKeepsTheOneJustWon(int won, int stored, string? rank, int subStage)
    {
        using var t = new GameTestHost();
        var stage = Stage(t, won);
        // Only the store moves on to the next number. The manager keeps its values, so whatever
        // still runs in this scene goes on seeing the stage that was won.
        stage.FinishStage();
        Assert.Equal(stored, t.Store.GetInt("StageNumber"));
        Assert.Equal((won, rank, subStage), (stage.StageNumber, stage.Rank?.rankName, stage.RankSubStage));
    }

    [Fact]
    public void DifficultyIsDrawnFromTheRankWeights()
    {
        using var t = new GameTestHost();
        var counts = new int[3];
        var stage = Stage(t, 4);    // rank B: medium 1, hard 1
        for (int i = 0; i < 4000; i++) counts[stage.GetDifficultyForStage()]++;
        Assert.Equal(0, counts[0]);
        // With equal weights about 2000 of 4000 draws are medium. The standard deviation is about
        // 32, so a margin of 130 is some four of them and chance failures are rare.
        Assert.InRange(counts[1], 2000 - 130, 2000 + 130);
    }

    [Fact]
    public void ARankWhoseWeightsAreAllZeroDrawsEasy()
    {
        using var t = new GameTestHost();
        var c = Stage(t, 7);  // rank C: all weights 0
        // Weights that add up to zero leave nothing to draw from; the result must be easy and not
        // an error.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, c.GetDifficultyForStage()));
    }

    [Fact]
    public void TheRunGoldAddsUpFromZero()
    {
        using var t = new GameTestHost();
        var stage = Stage(t, 2);
        stage.AddAccumulatedGold(12);
        stage.AddAccumulatedGold(BigDouble.Normalize(3, 20));
        // Next to 3e20 the 12 lies below the precision of a double, so the sum is compared with a
        // tolerance.
        Assert.True(stage.AccumulatedStageGold.Equals(BigDouble.Normalize(3, 20) + new BigDouble(12), 1e-15));
    }

    [Fact]
    public void ATableWithoutStagesPlaysTheTutorialStageAndSaysWhy()
    {
        using var t = new GameTestHost();
        var stage = Stage(t, 5, Rank("Empty", 0));
        // The only rank has no stages, so stage 5 cannot be placed. The number is kept, while rank
        // and background fall back to the tutorial.
        Assert.Equal((5, null, 1, "Tutorial"), (stage.StageNumber, stage.Rank, stage.RankIndex, stage.BackgroundKey));
        Assert.Contains(t.Errors, e => e.Contains("[StageManager]") && e.Contains("stage 5"));
    }

    [Fact]
    public void ANegativeStoredStageIsReportedAndPlaysTheTutorial()
    {
        using var t = new GameTestHost();
        var stage = Stage(t, -2);
        // Here the number itself becomes 0, unlike a positive stage that the table cannot place.
        Assert.Equal(0, stage.StageNumber);
        Assert.Contains(t.Errors, e => e.Contains("-2"));
    }

    [Fact]
    public void BalanceReadsTheCurrentStageRankAndGoldMultiplier()
    {
        using var t = new GameTestHost();
        // Stored levels must be written before the components are initialized, as they are loaded
        // then.
        t.Store.SetInt("StatLevel_GoldMultiplier", 10);   // value 12
        Stage(t, 6);                                       // rank C, index 3
        t.Engine.CreateObject("PlayerStats").AddComponent<PlayerStats>().Initialize();
        // A multiplier of 12 and rank index 3 give 36. The two health values are compared with the
        // per-stage formulas for stage 6, so this test checks the stage used and not the formulas.
        Assert.Equal(new BigDouble(36), GameConfigs.GetMonsterGold());
        Assert.Equal(GameConfigs.MonsterHPForStage(6), GameConfigs.GetMonsterHP());
        Assert.Equal(GameConfigs.BossHPForStage(6), GameConfigs.GetBossHP());
    }

    [Fact]
    public void TotalAttackPowerIsTheTwoAttackStatsTimesTheSelectedWeapon()
    {
        using var t = new GameTestHost();
        t.Store.SetInt("StatLevel_AttackPower", 5);    // 6
        t.Store.SetInt("StatLevel_AttackPower2", 3);   // 4
        var weapons = t.Engine.CreateObject("WeaponsManager").AddComponent<WeaponsManager>();
        weapons._jsonConfig = new TextAsset("list", """[{"id":"long_sword","rarity":0,"attackMultiplierBase":1.5,"attackMultiplierPerLevel":0.25}]""");
        weapons.Initialize();
        var stats = t.Engine.CreateObject("PlayerStats").AddComponent<PlayerStats>();
        stats.Initialize();
        // (6 + 4) * 1.5 = 15. The attack stats are added, not multiplied, and the per-level bonus
        // of 0.25 adds nothing for this new weapon.
        Assert.Equal(new BigDouble(15), stats.GetTotalAttackPower());
        Assert.Equal(["AttackPower", "AttackPower2", "GoldMultiplier"], new[] { stats.AttackPower.ID, stats.AttackPower2.ID, stats.GoldMultiplier.ID });
    }
}
