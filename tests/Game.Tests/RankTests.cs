/*
 * Pins down how a stage number finds its rank, how weights turn into a drawn difficulty, and what
 * happens when a table is damaged. Most tests build small tables in memory with Rank and Table,
 * which skip the loader; the last two register JSON text with an engine and go through
 * RankConfigsDataObject.Load. Tables built by hand are given no log, so a test that counts reports
 * assigns one before its first lookup.
 */
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Resources;
using Vesk.Game.Progression;

namespace Vesk.Tests.Game;

public class RankTests
{
    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single ones stay literal JSON.
    /// The default weights 1, 0, 0 make a rank that draws nothing but easy.
    /// </summary>
    private static RankConfig Rank(string name, int subStages, int easy = 1, int medium = 0, int hard = 0) => new()
    {
        rankName = name,
        stagesJson = new TextAsset(name, $$"""{"subStages":{{subStages}},"qtyMinionsPerStage":8,"qtyIncrementPerSubStage":1,"monsters":["SLIME"]}"""),
        diffChances_Easy = easy,
        diffChances_Medium = medium,
        diffChances_Hard = hard,
    };

    private static RankConfigsDataObject Table(params RankConfig[] ranks)
    {
        var table = new RankConfigsDataObject { jsonTutorialElements = new TextAsset("Tutorial", """{"subStages":1,"qtyMinionsPerStage":5,"monsters":["SLIME"]}""") };
        table.rankConfigs.AddRange(ranks);
        return table;
    }

    [Theory]
    // ranks A (10 stages), B (0 stages), C (15 stages); stage → rank, position, index
    [InlineData(1, "A", 1, 1)]
    [InlineData(10, "A", 10, 1)]
    [InlineData(11, "C", 1, 3)]   // B is skipped but counted
    [InlineData(25, "C", 15, 3)]
    [InlineData(26, "C", 1, 3)]   // past the table the last rank repeats
    [InlineData(40, "C", 15, 3)]
    [InlineData(41, "C", 1, 3)]
    [InlineData(1_000_000, "C", (1_000_000 - 11) % 15 + 1, 3)]
    public void StageLookup(int stage, string rank, int position, int index)
    {
        // A covers stages 1 to 10, B none, and C 11 to 25. Past 25, C starts over: stage 40 gives
        // (40 - 11) % 15 + 1 = 15 and stage 41 gives 1 again.
        var table = Table(Rank("A", 10), Rank("B", 0), Rank("C", 15));
        var found = table.GetConfigForStage(stage, out int subStage, out int rankIndex);
        Assert.Equal(rank, found?.rankName);
        Assert.Equal((position, index), (subStage, rankIndex));
        // Stage 25 is the last one the table itself holds, so only larger numbers count as beyond
        // it.
        Assert.Equal(stage > 25, table.IsBeyondTable(stage));
    }

    [Fact]
    public void PastTheEndATrailingEmptyRankIsNotTheOneThatRepeats()
    {
        var table = Table(Rank("A", 3), Rank("Empty", 0));
        // The repeat runs over A's three stages: (5 - 1) % 3 + 1 = 2. Repeating the empty rank
        // instead would leave no stage to land on.
        var found = table.GetConfigForStage(5, out int subStage, out int rankIndex);
        Assert.Equal(("A", 2, 1), (found?.rankName, subStage, rankIndex));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void StagesBelowOneFindNoRank(int stage)
    {
        Assert.Null(Table(Rank("A", 10)).GetConfigForStage(stage, out int subStage, out _));
        Assert.Equal(0, subStage);
    }

    [Fact]
    public void ATableWithoutStagesFindsNoRank()
    {
        // The index still comes out as 1 although no rank was found, so a caller has to test the
        // returned rank and not the index.
        Assert.Null(Table(Rank("A", 0)).GetConfigForStage(1, out _, out int rankIndex));
        Assert.Equal(1, rankIndex);
        Assert.Null(Table().GetConfigForStage(1, out _, out _));
    }

    /// <summary>
    /// Guards against caching the parsed stage counts. With A at 2 stages, stage 3 is B's first;
    /// once A's text says 4 stages, the same number must fall inside A.
    /// </summary>
    [Fact]
    public void EveryLookupReadsTheStageTablesAfresh()
    {
        var a = Rank("A", 2);
        var table = Table(a, Rank("B", 5));
        Assert.Equal("B", table.GetConfigForStage(3, out _, out _)?.rankName);
        a.stagesJson = new TextAsset("A", """{"subStages":4}""");
        Assert.Equal("A", table.GetConfigForStage(3, out _, out _)?.rankName);
        Assert.Equal(4, a.stageConfig.subStages);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 3, 7)]
    [InlineData(0, 0, 0)]      // all zero draws easy
    [InlineData(-5, 2, 0)]     // a negative weight counts as none
    public void DifficultyBagHoldsEachValueAsOftenAsItsWeight(int easy, int medium, int hard)
    {
        // Walking every possible pick of the bag once counts its contents exactly.
        int total = Math.Max(0, easy) + Math.Max(0, medium) + Math.Max(0, hard);
        var counts = new int[3];
        // The stub stands in for the random source and hands out 0, 1, 2 and so on, while checking
        // that the draw asks for the range from 0 to the total. For weights 0, 3, 7 the ten picks
        // must count up to exactly 0, 3 and 7.
        int next = 0;
        int Range(int min, int max)
        {
            Assert.Equal((0, total), (min, max));
            return next++;
        }
        // At least one draw is made even when the total is 0, so that the fallback to easy is
        // seen.
        for (int i = 0; i < Math.Max(total, 1); i++) counts[DifficultyBag.Draw(easy, medium, hard, Range)]++;
        Assert.Equal(total == 0 ? [1, 0, 0] : new[] { Math.Max(0, easy), Math.Max(0, medium), Math.Max(0, hard) }, counts);
    }

    [Fact]
    public void DifficultyDrawsOnTheEngineRandomFollowTheWeights()
    {
        // The fixed seed makes the counts the same on every run, so the ranges below cannot fail
        // by chance from one run to the next.
        var random = new EngineRandom(7);
        var rank = Rank("A", 1, easy: 1, medium: 1, hard: 2);
        var counts = new int[3];
        const int draws = 20_000;
        for (int i = 0; i < draws; i++) counts[rank.DrawDifficulty(random.Range)]++;
        // Expected 5000 / 5000 / 10000; 4 standard deviations is about ±250.
        Assert.InRange(counts[0], 4750, 5250);
        Assert.InRange(counts[1], 4750, 5250);
        // A share of one half spreads wider than a quarter: the deviation is about 71 draws, so
        // the margin is 300.
        Assert.InRange(counts[2], 9700, 10300);
    }

    [Fact]
    public void ABrokenStageTableIsReportedOnceAndItsRankSkipped()
    {
        var log = new Logger();
        var broken = Rank("Broken", 0);
        // The bare word ten is not valid JSON, so parsing fails and the rank counts as having no
        // stages. Stage 3 then falls to C, right after A's two, while the index still counts the
        // broken rank.
        broken.stagesJson = new TextAsset("Broken", """{"subStages": ten}""");
        var table = Table(Rank("A", 2), broken, Rank("C", 3));
        table.Log = log;
        // Table and rank share one log, so the single report is counted whichever of them writes
        // it.
        broken.Log = log;
        Assert.Equal("C", table.GetConfigForStage(3, out _, out int index)?.rankName);
        Assert.Equal(3, index);
        // A second lookup reads the tables again and must not repeat the report.
        table.GetConfigForStage(4, out _, out _);
        Assert.Single(log.Errors, e => e.Message.Contains("'Broken'"));
    }

    [Fact]
    public void ABrokenTutorialTablePlaysTheBuiltInTutorial()
    {
        var log = new Logger();
        var table = Table();
        table.Log = log;
        // This replaces the helper's readable tutorial, which also has 1 stage of 5 minions, so
        // the numbers below come from the built-in one.
        table.jsonTutorialElements = new TextAsset("Tutorial", "{");
        var tutorial = table.GetTutorialStage();
        Assert.Equal((1, 5), (tutorial.subStages, tutorial.qtyMinionsPerStage));
        Assert.NotEmpty(tutorial.monsters);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AnUnreadableRankTableIsReportedAndTheBuiltInOneIsPlayed()
    {
        var engine = new GameEngine(seed: 1);
        engine.Resources.RegisterText("Ranks/RankTable", "{ \"rankConfigs\": [ { \"rankName\": ");
        var table = RankConfigsDataObject.Load(engine.Resources, engine.Log);
        Assert.Contains(engine.Log.Errors, e => e.Message.Contains("Ranks/RankTable"));
        Assert.NotNull(table.GetConfigForStage(1, out _, out _));
        Assert.True(table.GetTutorialStage().qtyMinionsPerStage > 0);
        // Text that is present but unreadable falls back to the built-in table; a path with no
        // resource behind it throws instead.
        Assert.Throws<InvalidOperationException>(() => RankConfigsDataObject.Load(engine.Resources, engine.Log, "Ranks/Nowhere"));
    }

    /// <summary>
    /// One table carries several faults at once: a negative weight, an unknown icon shape, an icon
    /// id and a stage table that do not exist, and a repeated name. Each is reported, and all three
    /// ranks stay in the table, so the indexes of later ranks do not shift.
    /// </summary>
    [Fact]
    public void FaultsInsideSingleRanksAreReportedAndMended()
    {
        var engine = new GameEngine(seed: 1);
        engine.Resources.RegisterText("S/ok", """{"subStages":2,"qtyMinionsPerStage":3,"monsters":["BAT"]}""");
        engine.Resources.RegisterText("Ranks/RankTable", """
            {
              "jsonTutorialElements": "S/ok",
              "icons": [ { "id": "i", "shape": "blob", "emblem": "star" } ],
              "rankConfigs": [
                { "rankName": "A", "icon": "i", "stagesJson": "S/ok", "diffChances_Easy": -3, "diffChances_Hard": 2 },
                { "rankName": "B", "icon": "missing", "stagesJson": "S/none" },
                { "rankName": "A", "icon": "i", "stagesJson": "S/ok" }
              ]
            }
            """);
        var table = RankConfigsDataObject.Load(engine.Resources, engine.Log);
        var errors = engine.Log.Errors.Select(e => e.Message).ToList();

        Assert.Equal(3, table.rankConfigs.Count);
        Assert.Equal((0, 2), (table.rankConfigs[0].diffChances_Easy, table.rankConfigs[0].diffChances_Hard));
        Assert.Equal(RankIcon.SHAPE_SHIELD, table.rankConfigs[0].icon.shape);
        Assert.Equal("missing", table.rankConfigs[1].icon.id);
        Assert.Equal(0, table.rankConfigs[1].stageConfig.subStages);
        // The first rank covers stages 1 and 2, so stage 3 opens the third. Both are named A,
        // which is why the object is compared and not the name.
        Assert.Same(table.rankConfigs[2], table.GetConfigForStage(3, out _, out int index));  // B has no stages
        Assert.Equal(3, index);
        Assert.Contains(errors, e => e.Contains("negative Easy weight"));
        Assert.Contains(errors, e => e.Contains("'blob'"));
        Assert.Contains(errors, e => e.Contains("'missing'"));
        Assert.Contains(errors, e => e.Contains("'S/none'"));
        Assert.Contains(errors, e => e.Contains("'A' is used twice"));
    }
}
