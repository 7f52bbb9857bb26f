/*
 * Loads the rank table, the stage tables and the icons from the shipped resource folder and checks
 * them as data, without booting a scene. Every test starts from Shipped, which builds its own
 * engine, so the log it hands back holds that engine's messages alone. The tests then go from
 * plain validity to the difficulty curve and to the mapping from stage number to rank. ShippedData
 * locates the folder and can also read one JSON file straight from disk.
 */
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Resources;
using Vesk.Game;
using Vesk.Game.Content;

namespace Vesk.Tests.Game;

// The rank table and stage tables the game ships.
public class RankTableDataTests
{
    private static (RankConfigsDataObject Table, Logger Log, GameEngine Engine) Shipped()
    {
        var engine = new GameEngine(seed: 1);
        // The folder has to be registered before Load looks for the table; the count check stops
        // the test here if nothing was found.
        Assert.True(engine.Resources.RegisterFolder(ShippedData.ResourcesFolder) > 0);
        GameResources.Register(engine);
        var table = RankConfigsDataObject.Load(engine.Resources, engine.Log);
        return (table, engine.Log, engine);
    }

    [Fact]
    public void LoadsWithoutASingleComplaint()
    {
        var (table, log, _) = Shipped();
        Assert.Empty(log.Errors);
        Assert.True(table.rankConfigs.Count >= 10);
        // Distinct drops repeats, so equal counts mean that no two ranks share a name.
        Assert.Equal(table.rankConfigs.Count, table.rankConfigs.Select(r => r.rankName).Distinct().Count());
        Assert.Equal(table.rankConfigs.Count, table.rankConfigs.Select(r => r.icon.id).Distinct().Count());
        // Needed besides the distinct check, which a single rank with an empty icon id would pass.
        Assert.All(table.rankConfigs, r => Assert.NotEqual("", r.icon.id));
    }

    [Fact]
    public void EveryMonsterHasAModelAndEveryStageHasMinions()
    {
        var (table, _, engine) = Shipped();
        var tutorial = table.GetTutorialStage();
        Assert.Equal(1, tutorial.subStages);
        Assert.True(tutorial.qtyMinionsPerStage > 0);
        // The tutorial is held apart from rankConfigs, so it is appended to get the same checks.
        foreach (var stages in table.rankConfigs.Select(r => r.stageConfig).Append(tutorial))
        {
            Assert.NotEmpty(stages.monsters);
            Assert.All(stages.monsters, m => Assert.True(EnemySkins.HasModel(engine.Resources, m), $"{m} has no model"));
            Assert.True(stages.MinionsForPosition(1) > 0);
        }
    }

    [Fact]
    public void RanksGrowLongerAndHarder()
    {
        var (table, _, _) = Shipped();
        var ranks = table.rankConfigs;
        // Comparing neighbours is enough to order the whole table. Equal neighbours pass, so a
        // rank may repeat the length or mix of the one before it.
        for (int i = 1; i < ranks.Count; i++)
        {
            var (before, after) = (ranks[i - 1], ranks[i]);
            Assert.True(after.stageConfig.subStages >= before.stageConfig.subStages, after.rankName);
            Assert.True(after.stageConfig.MinionsForPosition(1) >= before.stageConfig.MinionsForPosition(1), after.rankName);
            Assert.True(HardShare(after) >= HardShare(before), after.rankName);
            Assert.True(EasyShare(after) <= EasyShare(before), after.rankName);
        }
        // A share of exactly 1 means the first rank has no medium or hard weight at all.
        Assert.Equal(1.0, EasyShare(ranks[0]));
        Assert.True(HardShare(ranks[^1]) > 0.5);

        // The first rank is a few minutes of play: a handful of stages of about a dozen minions.
        var first = ranks[0].stageConfig;
        Assert.InRange(first.subStages, 3, 8);
        Assert.InRange(Enumerable.Range(1, first.subStages).Sum(first.MinionsForPosition), 30, 90);
    }

    [Fact]
    public void EachStageNumberMapsOntoTheTableWithoutGaps()
    {
        var (table, _, _) = Shipped();
        int last = table.LastTableStage;
        // The expected pair is counted independently of the lookup. Position 1 after the first
        // stage marks a new rank: if the first rank had 5 stages, stage 6 would turn (index 1,
        // position 5) into (2, 0), and the increment below makes that position 1.
        int expectedIndex = 1, expectedPosition = 0;
        for (int stage = 1; stage <= last; stage++)
        {
            var rank = table.GetConfigForStage(stage, out int position, out int index);
            Assert.NotNull(rank);
            if (position == 1 && stage > 1) (expectedIndex, expectedPosition) = (expectedIndex + 1, 0);
            Assert.Equal((++expectedPosition, expectedIndex), (position, index));
        }
        // An empty rank would be skipped by the lookup yet still counted in its index, so this
        // walk also requires every rank to have stages.
        Assert.Equal(table.rankConfigs.Count, expectedIndex);
        Assert.Same(table.rankConfigs[^1], table.GetConfigForStage(last + 1, out int next, out _));
        Assert.Equal(1, next);
    }

    /// <summary>
    /// The cast avoids integer division. Weights that are all zero give NaN, which fails each
    /// comparison it enters.
    /// </summary>
    private static double EasyShare(RankConfig r) => r.diffChances_Easy / (double)Total(r);
    private static double HardShare(RankConfig r) => r.diffChances_Hard / (double)Total(r);
    private static int Total(RankConfig r) => r.diffChances_Easy + r.diffChances_Medium + r.diffChances_Hard;
}

public static class ShippedData
{
    // The resources as the game ships them: the project copies content/Resources beside the assembly.
    public static string ResourcesFolder => GameEntry.DefaultResourceFolder;

    /// <summary>
    /// The path has no extension and the asset is named after its last segment, so
    /// "Ranks/RankTable" becomes "RankTable".
    /// </summary>
    public static TextAsset Text(string path) =>
        new(Path.GetFileName(path), File.ReadAllText(Path.Combine(ResourcesFolder, path + ".json")));
}
