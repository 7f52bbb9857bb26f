/*
 * Checks that a save exported by SaveTransfer can be imported again, and that a bad one is refused
 * with a message that says why. ExportOf builds the file text from a throwaway in-memory store,
 * which gives the rows of Refused that use it a valid envelope around the one thing that is wrong.
 * Those texts go through Import, which must leave the store as it was and make no backup folder;
 * the RefusedFiles go through ReadFile, which judges the file on disk. The last test follows an
 * accepted import and reads its backup back.
 */
using Vesk.Engine.Storage;
using Vesk.Game.Desktop;

namespace Vesk.Tests.Game;

public sealed class SaveTransferTests
{
    /// <summary>
    /// The C# type of a value picks its stored type: ("WS", 5) gives a number where text belongs,
    /// ("WS", "-5") gives text holding a bad amount. Anything that is neither int nor string fails
    /// at the cast.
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
    /// Each row pairs a file text with a fragment of the message it must raise. The checksum row
    /// puts a 0 in front of the exported checksum, so the values stay intact and only the sum
    /// disagrees.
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
        { ExportOf(("StatLevel_Attack", 0)), "\"StatLevel_Attack\" must be a level from 1" },
        { ExportOf(("StatLevel_AttackPower", 900_000)), "\"StatLevel_AttackPower\" must be a level from 1" },
        { ExportOf(("StageNumber", -1)), "\"StageNumber\" must be a whole number from 0" },
        { ExportOf(("Money", "Infinity")), "\"Money\" must be an amount of at least 0 (not a finite number)" },
        { ExportOf(("Money", "1E+24000")), "\"Money\" must be an amount" },
        { ExportOf(("Money", "1e+30000")), "\"Money\" must be an amount" },
        { ExportOf(("Money", "1e7000")), "\"Money\" must be an amount below" },
        { ExportOf(("WS", 5)), "\"WS\" must be an amount" },
        { ExportOf(("Weapons", "[1]")), "\"Weapons\" must be a JSON record" },
        { ExportOf(("Weapons", "{\"totalUnlocks\":\"many\"}")), "\"Weapons\" must be a JSON record the game reads" },
        { ExportOf(("accStats", "{\"maxGoldReached\":[]}")), "\"accStats\" must be a JSON record the game reads" },
    };

    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "folder", "a folder" },
        { "missing.json", "no such file" },
        { "fifo", "not a regular file" },
        { "/dev/zero", "not a regular file" },
        { "big.json", "a save is at most" },
        { "latin1.json", "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task AFileThatIsNoSaveIsRefusedWithoutWaitingOrReadingWithoutEnd(string name, string reason)
    {
        // These rows pass on Windows without testing anything, as it has neither mkfifo nor
        // /dev/zero.
        if (OperatingSystem.IsWindows() && (name == "fifo" || name.StartsWith('/'))) return;
        var dir = Directory.CreateTempSubdirectory("vesk-save-file-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        // The value alone fills MAX_FILE_BYTES, so the JSON around it takes the file over the
        // limit.
        File.WriteAllText(Path.Combine(dir, "big.json"), ExportOf(("Junk", new string('x', SaveTransfer.MAX_FILE_BYTES))));
        // In UTF-8, 0xE9 opens a three-byte sequence, and the closing brace is no continuation
        // byte, so strict decoding has to fail here.
        File.WriteAllBytes(Path.Combine(dir, "latin1.json"), [(byte)'{', 0xE9, (byte)'}']);
        if (!OperatingSystem.IsWindows()) System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "fifo")).WaitForExit();

        // Opening a fifo without a writer blocks and /dev/zero never ends, so the read runs on
        // another thread and the wait below turns a hang into a failure. Path.Combine returns a
        // rooted second part alone, which is how /dev/zero is reached.
        var read = Task.Run(() => Assert.Throws<SaveTransfer.SaveFileException>(() => SaveTransfer.ReadFile(Path.Combine(dir, name))));

        var refused = await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains(reason, refused.Message);
        Directory.Delete(dir, recursive: true);
    }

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

        // The whole snapshot is compared, so a leftover "Junk" would fail: an import replaces the
        // values and does not merge them.
        Assert.Equal(new Dictionary<string, object> { ["StageNumber"] = 12, ["Money"] = "1.5e3", ["VN"] = 7 }, store.Snapshot());
        Assert.Contains(new KeyValuePair<string, object>("Junk", "x"), SaveTransfer.Read(File.ReadAllText(backup)));
    }
}
