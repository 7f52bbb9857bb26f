using Vesk.Engine.Diagnostics;
using Vesk.Engine.Json;
using Vesk.Engine.Resources;
using Vesk.Game.Progression;

// One rank of the table: a named tier with its own stage table, monsters and boss-attack difficulty.
public class RankConfig
{
    public string rankName = "";
    public RankIcon icon = new();
    public TextAsset? stagesJson;
    public int diffChances_Easy;
    public int diffChances_Medium;
    public int diffChances_Hard;
    public RgbaColor laneColorA = new(1f, 1f, 1f);
    public RgbaColor laneColorB = new(1f, 1f, 1f);
    public StageConfig stageConfig = new();

    // Where faults in the data are reported; none keeps quiet.
    public Logger? Log { get; set; }
    private bool _reportedBadStages;

    public void LoadStages() =>
        stageConfig = ParseStages(stagesJson, $"stage table of rank '{rankName}'", Log, ref _reportedBadStages) ?? new StageConfig();

    // One of 0 (easy), 1 (medium), 2 (hard), weighted by the three chances. All weights 0 draws easy.
    public int DrawDifficulty(Func<int, int, int> range) =>
        DifficultyBag.Draw(diffChances_Easy, diffChances_Medium, diffChances_Hard, range);

    public override string ToString() => rankName;

    // Null for a missing or broken table; the fault is logged once per owner.
    internal static StageConfig? ParseStages(TextAsset? asset, string what, Logger? log, ref bool reported)
    {
        if (asset == null)
        {
            if (!reported) log?.Error($"[RankConfig] No {what}.");
            reported = true;
            return null;
        }
        try
        {
            var config = Json.Read<StageConfig>(asset.Text, what, caseInsensitive: true);
            config.monsters ??= new();
            return config;
        }
        catch (JsonDataException ex)
        {
            if (!reported) log?.Error($"[RankConfig] Unreadable {what}: {ex.Message}");
            reported = true;
            return null;
        }
    }
}
