/*
 * Turns the rank table's JSON into a RankConfigsDataObject in which resource paths and icon ids
 * are replaced by what they name. Load fetches and parses the text, then hands it to FromFile,
 * which indexes the icons before walking the ranks, because ranks refer to icons by id. A faulty
 * rank is logged and filled with defaults but keeps its place, since GetConfigForStage hands out
 * stage numbers by adding up the ranks in list order. BuiltIn steps in only when the JSON as a
 * whole can't be read.
 */
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Json;
using Vesk.Engine.Resources;
using Vesk.Game.Progression;

// Reading the shipped table: ranks name their stage tables and icons, which are resolved here.
public partial class RankConfigsDataObject
{
    public const string RESOURCE_PATH = "Ranks/RankTable";

    /// <summary>
    /// Reads the rank table at <paramref name="path"/>. A missing file is a broken install and throws; an
    /// unreadable one is logged and the game plays on a small built-in table. Faults inside single ranks
    /// are logged and mended one by one.
    /// </summary>
    public static RankConfigsDataObject Load(ResourceRegistry resources, Logger log, string path = RESOURCE_PATH)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        var asset = resources.Load<TextAsset>(path)
            ?? throw new InvalidOperationException($"[RankConfigsDataObject] No rank table at resource path '{path}'.");

        RankTableFile file;
        try
        {
            file = Json.Read<RankTableFile>(asset.Text, path, caseInsensitive: true);
        }
        catch (JsonDataException ex)
        {
            log.Error($"[RankConfigsDataObject] Unreadable rank table, playing on the built-in one: {ex.Message}");
            return BuiltIn(log);
        }
        // Called outside the try, so only a failure to parse the table itself leads to the
        // built-in one.
        return FromFile(file, resources, log, path);
    }

    /// <summary>
    /// Missing lists count as empty. Null entries are dropped without a log, and a dropped rank
    /// moves every later rank's index down by one.
    /// </summary>
    public static RankConfigsDataObject FromFile(RankTableFile file, ResourceRegistry resources, Logger log, string path)
    {
        var table = new RankConfigsDataObject { Log = log };
        table.jsonTutorialElements = LoadText(resources, log, file.jsonTutorialElements, "tutorial stage table");

        var icons = new Dictionary<string, RankIcon>(StringComparer.Ordinal);
        foreach (var icon in file.icons ?? [])
        {
            if (icon == null) continue;
            // Has to run before the icon is added: it turns a null id into "", and a null
            // dictionary key would throw.
            CheckIcon(icon, log);
            if (!icons.TryAdd(icon.id, icon)) log.Error($"[RankConfigsDataObject] Icon id '{icon.id}' is defined twice in {path}; the first one is used.");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in file.rankConfigs ?? [])
        {
            if (entry == null) continue;
            var rank = new RankConfig
            {
                rankName = entry.rankName ?? "",
                stagesJson = LoadText(resources, log, entry.stagesJson, $"stage table of rank '{entry.rankName}'"),
                diffChances_Easy = Weight(entry.diffChances_Easy, "Easy", entry.rankName, log),
                diffChances_Medium = Weight(entry.diffChances_Medium, "Medium", entry.rankName, log),
                diffChances_Hard = Weight(entry.diffChances_Hard, "Hard", entry.rankName, log),
                laneColorA = entry.laneColorA ?? new RgbaColor(1f, 1f, 1f),
                laneColorB = entry.laneColorB ?? new RgbaColor(1f, 1f, 1f),
                Log = log,
            };
            // Ids must match in exact case. Ranks that name the same icon share one RankIcon
            // instance, so changing it through one rank changes it for the others.
            if (entry.icon != null && icons.TryGetValue(entry.icon, out var found)) rank.icon = found;
            else
            {
                log.Error($"[RankConfigsDataObject] Rank '{rank.rankName}' names icon '{entry.icon}', which the table does not define.");
                // Keeps the unknown id on an icon with RankIcon's defaults: a grey shield without
                // emblem or rays.
                rank.icon = new RankIcon { id = entry.icon ?? "" };
            }
            // The rank is not in the list yet, hence the + 1. An unnamed or repeated rank is only
            // reported and still added.
            if (rank.rankName.Length == 0) log.Error($"[RankConfigsDataObject] Rank {table.rankConfigs.Count + 1} of {path} has no name.");
            else if (!names.Add(rank.rankName)) log.Error($"[RankConfigsDataObject] Rank name '{rank.rankName}' is used twice in {path}.");

            // Fills stageConfig, which CheckStages reads next. A missing or broken table leaves an
            // empty config with 0 stages, which the stage lookup skips.
            rank.LoadStages();
            CheckStages(rank, log);
            table.rankConfigs.Add(rank);
        }
        // LastTableStage parses each rank's table again and counts negative stage numbers as 0.
        if (table.LastTableStage == 0) log.Error($"[RankConfigsDataObject] The rank table {path} holds no stage; only the tutorial can be played.");
        return table;
    }

    /// <summary>
    /// Returns null after logging, and callers carry on with it: a null tutorial table makes
    /// GetTutorialStage use its fallback, a null rank table gives a rank without stages.
    /// </summary>
    private static TextAsset? LoadText(ResourceRegistry resources, Logger log, string? path, string what)
    {
        if (string.IsNullOrEmpty(path))
        {
            log.Error($"[RankConfigsDataObject] No resource path given for the {what}.");
            return null;
        }
        var text = resources.Load<TextAsset>(path);
        if (text == null) log.Error($"[RankConfigsDataObject] The {what} is missing at resource path '{path}'.");
        return text;
    }

    private static int Weight(int value, string which, string? rankName, Logger log)
    {
        if (value >= 0) return value;
        log.Error($"[RankConfigsDataObject] Rank '{rankName}' has a negative {which} weight ({value}); 0 is used.");
        return 0;
    }

    /// <summary>
    /// Reports only. A repair made to stageConfig here would be lost, because the next LoadStages
    /// builds it anew from the text.
    /// </summary>
    private static void CheckStages(RankConfig rank, Logger log)
    {
        var stages = rank.stageConfig;
        if (stages.subStages < 0) log.Error($"[RankConfigsDataObject] Rank '{rank.rankName}' has {stages.subStages} stages; it is skipped.");
        if (stages.subStages > 0 && stages.monsters.Count == 0)
            log.Error($"[RankConfigsDataObject] Rank '{rank.rankName}' lists no monsters.");
    }

    /// <summary>
    /// Mends the icon in place. An explicit null in the JSON can replace a field's default, so the
    /// defaults are put back here.
    /// </summary>
    private static void CheckIcon(RankIcon icon, Logger log)
    {
        icon.id ??= "";
        icon.fill ??= new RgbaColor(0.6f, 0.6f, 0.6f);
        icon.rim ??= new RgbaColor(0.3f, 0.3f, 0.3f);
        icon.emblemColor ??= new RgbaColor(1f, 1f, 1f);
        // The comparison is exact, so "Shield" or null counts as unknown and becomes "shield".
        if (Array.IndexOf(RankIcon.Shapes, icon.shape) < 0)
        {
            log.Error($"[RankConfigsDataObject] Icon '{icon.id}' has the unknown shape '{icon.shape}'; a shield is drawn.");
            icon.shape = RankIcon.SHAPE_SHIELD;
        }
        if (Array.IndexOf(RankIcon.Emblems, icon.emblem) < 0)
        {
            log.Error($"[RankConfigsDataObject] Icon '{icon.id}' has the unknown emblem '{icon.emblem}'; none is drawn.");
            icon.emblem = RankIcon.EMBLEM_NONE;
        }
        // Out-of-range counts are pulled in without a log: 0 emblems become 1, 9 become 5.
        icon.emblemCount = Math.Clamp(icon.emblemCount, 1, 5);
        icon.rays = Math.Clamp(icon.rays, 0, 32);
    }

    // Enough to keep playing when the shipped table cannot be read.
    internal static RankConfigsDataObject BuiltIn(Logger? log)
    {
        var table = new RankConfigsDataObject
        {
            Log = log,
            jsonTutorialElements = new TextAsset("Tutorial", """{"subStages":1,"qtyMinionsPerStage":5,"qtyIncrementPerSubStage":0,"monsters":["SLIME"]}"""),
        };
        // The stages are given as JSON text because every stage lookup parses stagesJson again.
        // With 10 stages, stage 11 repeats this rank at position 1. Only the easy weight is set,
        // so each draw is easy.
        var rank = new RankConfig
        {
            rankName = "Wood",
            icon = new RankIcon { id = "rank_wood", fill = new(0.62f, 0.42f, 0.24f), rim = new(0.36f, 0.22f, 0.1f), emblem = RankIcon.EMBLEM_CHEVRON },
            stagesJson = new TextAsset("Rank01", """{"subStages":10,"qtyMinionsPerStage":8,"qtyIncrementPerSubStage":1,"monsters":["SLIME","BAT","SPIDER"]}"""),
            diffChances_Easy = 1,
            Log = log,
        };
        rank.LoadStages();
        table.rankConfigs.Add(rank);
        return table;
    }

    // The file form of the table: ranks name their stage tables and icons by resource path and id.
    public sealed class RankTableFile
    {
        public string? jsonTutorialElements;
        public List<RankIcon>? icons;
        public List<RankEntryFile>? rankConfigs;
    }

    /// <summary>
    /// A weight left out reads as 0, and three zeros draw easy. The colours are nullable so that
    /// FromFile can tell a missing one and use white.
    /// </summary>
    public sealed class RankEntryFile
    {
        public string? rankName;
        public string? icon;
        public string? stagesJson;
        public int diffChances_Easy;
        public int diffChances_Medium;
        public int diffChances_Hard;
        public RgbaColor? laneColorA;
        public RgbaColor? laneColorB;
    }
}
