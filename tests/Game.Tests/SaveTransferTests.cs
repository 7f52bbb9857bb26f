/*
 * Checks that importing a save file is all or nothing. A refused file must leave the store as it
 * was and make no backup folder, while an accepted one replaces the whole store and first puts the
 * old values into a file that can be read back. Both tests run on an in-memory store and a fresh
 * temporary folder, with files mostly made by the real exporter.
 */
using Vesk.Engine.Storage;
using Vesk.Game.Desktop;

namespace Vesk.Tests.Game;

public sealed class SaveTransferTests
{
    /// <summary>
    /// Builds a valid export, checksum included, so that a row fails for its value and not for its
    /// form. An int is stored as an int and anything else is cast to string, so another type
    /// throws.
    /// </summary>
    private static string ExportOf(params (string Key, object Value)[] values)
    {
        var store = new InMemoryKeyValueStore();
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        return SaveTransfer.Export(store, "test");
    }

    /// <summary>
    /// The checksum row puts an extra 0 in front of the exported checksum; its Replace needs the
    /// exporter's exact spacing after the colon to match. A VN of 7 is accepted by the import test
    /// below, and 8 is the first value refused as newer.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "{ nope", "not valid JSON" },
        { """{"format":"other","version":1,"values":{},"checksum":""}""", "not a Vesk save" },
        { """{"format":"vesk-save","version":2,"values":{},"checksum":""}""", "newer version" },
        { ExportOf(("VN", 7)).Replace("\"checksum\": \"", "\"checksum\": \"0"), "checksum" },
        { ExportOf(("VN", 8)), "newer than this game's" },
        { ExportOf(("Money", "lots")), "\"Money\" must be an amount" },
        { ExportOf(("WS", "-5")), "\"WS\" must be an amount" },
        { ExportOf(("StageNumber", "12")), "\"StageNumber\" must be a whole number" },
        { ExportOf(("StatLevel_Attack", 0)), "level of at least 1" },
        { ExportOf(("Weapons", "[1]")), "JSON record" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABadFileIsRefusedBeforeTheStoreIsTouched(string file, string reason)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("StageNumber", 4);
        var dir = Directory.CreateTempSubdirectory("vesk-save-").FullName;

        var ex = Assert.Throws<SaveTransfer.SaveFileException>(() => SaveTransfer.Import(store, "test", dir, file));

        Assert.Contains(reason, ex.Message);
        Assert.Equal(4, store.GetInt("StageNumber"));
        // No backup folder means the refusal came even before the old progress was copied.
        Assert.False(Directory.Exists(Path.Combine(dir, SaveTransfer.BACKUP_FOLDER)));
    }

    [Fact]
    public void AnImportReplacesEveryValueAndKeepsTheOldProgressAsAnImportableFile()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("StageNumber", 4);
        store.SetString("Junk", "x");
        var dir = Directory.CreateTempSubdirectory("vesk-save-").FullName;

        string backup = SaveTransfer.Import(store, "test", dir, ExportOf(("StageNumber", 12), ("Money", "1.5e3"), ("VN", 7)));

        // Compares the whole store, so the old Junk key must be gone and not merely joined by the
        // new values.
        Assert.Equal(new Dictionary<string, object> { ["StageNumber"] = 12, ["Money"] = "1.5e3", ["VN"] = 7 }, store.Snapshot());
        Assert.Contains(new KeyValuePair<string, object>("Junk", "x"), SaveTransfer.Read(File.ReadAllText(backup)));
    }
}
