/*
 * Checks that two System.Text.Json type resolvers, the reflection one and GameJson.Default, behave
 * alike under otherwise equal options. A theory reads shipped resource files both ways, and a fact
 * writes and reads save and settings objects both ways. Results are compared as JSON text, so the
 * data classes need no equality of their own.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Vesk.Game;
using Vesk.Game.Desktop;
using Vesk.Game.Monetization.Simulated;

namespace Vesk.Tests.Game;

/// <summary>The compiled JSON readers and writers take exactly what the reflection ones took.</summary>
public sealed class GameJsonTests
{
    /// <summary>
    /// Both option sets are built here so that the resolver is their only difference; a flag
    /// changed for one alone would make the comparisons meaningless.
    /// </summary>
    private static JsonSerializerOptions Options(IJsonTypeInfoResolver resolver) => new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = resolver,
    };

    private static readonly JsonSerializerOptions Reflection = Options(new DefaultJsonTypeInfoResolver());
    private static readonly JsonSerializerOptions Compiled = Options(GameJson.Default);

    public static TheoryData<string, Type> ShippedFiles()
    {
        var data = new TheoryData<string, Type>
        {
            { "qfGeneralConfigs.json", typeof(GeneralOptionsData) },
            { "adNetworks.json", typeof(AdSettings) },
            { "Ranks/RankTable.json", typeof(RankConfigsDataObject.RankTableFile) },
            { "Weapons/WeaponList.json", typeof(List<WeaponConfig>) },
        };
        // Stage files are listed from disk, so a new one is tested without a change here; Order
        // keeps the cases from depending on the file system's order.
        foreach (var stage in Directory.GetFiles(Path.Combine(GameEntry.DefaultResourceFolder, "Ranks", "Stages"), "*.json").Order())
            data.Add(Path.GetRelativePath(GameEntry.DefaultResourceFolder, stage), typeof(StageConfig));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedFileReadsTheSameEitherWay(string file, Type type)
    {
        var text = File.ReadAllText(Path.Combine(GameEntry.DefaultResourceFolder, file));
        var byReflection = JsonSerializer.Deserialize(text, type, Reflection);
        var compiled = JsonSerializer.Deserialize(text, type, Compiled);
        // The same reflection writer prints both objects, so a difference in the text comes from
        // the reading.
        Assert.Equal(JsonSerializer.Serialize(byReflection, type, Reflection), JsonSerializer.Serialize(compiled, type, Reflection));
    }

    [Fact]
    public void SavesAndSettingsWriteAndReadTheSameEitherWay()
    {
        var stats = new AccountStats { apkVersion = "0.1.0", victories = 12, stage = 31, maxGoldReached = new(4.5, 24), maxWeaponShards = new(3, 0) };
        // The inner weapons initializer has no "new": it adds to the collection that
        // AllWeaponsSaveData already holds.
        var weapons = new AllWeaponsSaveData { totalUnlocks = 3, selectedWeapon = "sword_2", weapons = { ["sword_2"] = new WeaponSaveData { level = 7 } } };
        var settings = new GameSettingsData();
        foreach (var (value, type) in new (object, Type)[] { (stats, typeof(AccountStats)), (weapons, typeof(AllWeaponsSaveData)), (settings, typeof(GameSettingsData)) })
        {
            string written = JsonSerializer.Serialize(value, type, Reflection);
            Assert.Equal(written, JsonSerializer.Serialize(value, type, Compiled));
            // Text read by the compiled reader and written again by reflection must come back
            // unchanged, which tests the reader apart from the writer checked above.
            Assert.Equal(written, JsonSerializer.Serialize(JsonSerializer.Deserialize(written, type, Compiled), type, Reflection));
        }
    }
}
