using Vesk.Engine.Diagnostics;
using Vesk.Engine.Resources;

// The rank table: the tutorial's stage table and the ranks, lowest first.
public partial class RankConfigsDataObject
{
    public TextAsset? jsonTutorialElements;
    public List<RankConfig> rankConfigs = new();

    // Where faults in the data are reported; none keeps quiet.
    public Logger? Log { get; set; }
    private bool _reportedBadTutorial;

    // Parsed afresh on every call, like the ranks' tables, so an edited file is seen at the next scene load.
    public StageConfig GetTutorialStage() =>
        RankConfig.ParseStages(jsonTutorialElements, "tutorial stage table", Log, ref _reportedBadTutorial)
        ?? FallbackTutorialStage();

    /// <summary>
    /// The rank holding <paramref name="stage"/> (1 or more), its 1-based position inside the rank and the
    /// rank's 1-based index. Ranks with no stages are skipped but still counted. Past the end of the table
    /// the last rank with stages repeats, positions running on cyclically, so the game never runs out.
    /// Null only for stages below 1 or a table without a single stage.
    /// </summary>
    public RankConfig? GetConfigForStage(int stage, out int currentSubStage, out int rankIndex)
    {
        currentSubStage = 0;
        rankIndex = 0;
        long first = 1;
        RankConfig? last = null;
        long lastFirst = 0;
        int lastIndex = 0;
        foreach (var rank in rankConfigs)
        {
            rankIndex++;
            rank.LoadStages();
            int n = Math.Max(0, rank.stageConfig.subStages);
            if (n == 0) continue;
            if (stage >= first && stage <= first + n - 1)
            {
                currentSubStage = (int)(stage - first + 1);
                return rank;
            }
            last = rank;
            lastFirst = first;
            lastIndex = rankIndex;
            first += n;
        }
        if (stage < 1 || last == null) return null;

        int count = last.stageConfig.subStages;
        currentSubStage = (int)((stage - lastFirst) % count) + 1;
        rankIndex = lastIndex;
        return last;
    }

    /// <summary>The last stage number that the table itself holds; later ones repeat the last rank.</summary>
    public int LastTableStage
    {
        get
        {
            long total = 0;
            foreach (var rank in rankConfigs)
            {
                rank.LoadStages();
                total += Math.Max(0, rank.stageConfig.subStages);
            }
            return (int)Math.Min(total, int.MaxValue);
        }
    }

    public bool IsBeyondTable(int stage) => stage > LastTableStage;

    internal static StageConfig FallbackTutorialStage() => new()
    {
        subStages = 1,
        qtyMinionsPerStage = 5,
        qtyIncrementPerSubStage = 0,
        monsters = ["SLIME"],
    };
}
