/*
 * Runs the store against real files in a temporary folder: a test plays a few sessions or writes a
 * database by hand, damages or blocks something on disk, then opens the store again and checks the
 * outcome, the values, the notices and the log. The damage is done while no store is open, and a
 * store is disposed before its files are inspected, because both opening and closing change what
 * is on disk. Tests share no state beyond the fixed options; each store test has its own folder.
 * The class at the end needs no store and checks how an I/O error is put into words.
 */
using Microsoft.Data.Sqlite;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Tests.Engine;

// Stores damaged or out of the game's reach in the ways players met: the progress must still be there,
// or left untouched and said so.
public class StoreTroubleTests
{
    /// <summary>
    /// An hour outlasts any test run, so no timed backup slips in among those the sessions leave.
    /// The backup counts below rest on that.
    /// </summary>
    private static readonly StoreOptions NoTimedBackups = new() { BackupInterval = TimeSpan.FromHours(1) };

    /// <summary>Three sessions: each leaves a backup; "Money" is "1500" from the second on, "Round" counts sessions.</summary>
    private static void Played(string folder)
    {
        // Only the last session leaves "Round" at 3, so a test that reads 3 after a restore knows
        // the newest backup was used, not the older one that also holds "1500".
        for (int session = 1; session <= 3; session++)
        {
            using var store = SqliteKeyValueStore.Open(folder, new Logger(), NoTimedBackups);
            store.SetString("Money", session == 1 ? "10" : "1500");
            store.SetInt("Round", session);
        }
    }

    private static void Sql(string file, string sql)
    {
        // Without Pooling=False the disposed connection would stay in the pool and keep the file
        // open while the test deletes, reads or reopens it.
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Each name needs its own case in the switch below. A name without one would run with nothing
    /// damaged and the default expectations, and so test nothing.
    /// </summary>
    public static TheoryData<string> Troubles =>
        ["flipped digit", "folder instead of the file", "side files cannot be made", "value out of the int range", "interrupted restore",
         "a log without its save"];

    [Theory]
    [MemberData(nameof(Troubles))]
    public void TheProgressIsStillThereAndThePlayerIsTold(string trouble)
    {
        using var folder = new TempFolder();
        Played(folder.Path);
        var db = folder.File(SqliteKeyValueStore.FileName);
        // These defaults hold unless a case changes them: the save opens normally, and an empty
        // text means no notice is looked for.
        var expected = StoreOpenOutcome.Opened;
        string told = "";
        switch (trouble)
        {
            case "flipped digit":
                // Still a number, so only the row's check value shows the damage.
                Sql(db, "UPDATE kv SET v = '1900' WHERE k = 'Money'");
                // The outcome stays Opened although a backup is named: the file itself opens, and
                // just the damaged value comes from the backup.
                told = "restored from a backup";
                break;
            case "folder instead of the file":
                // The file must go first, as a directory cannot be created under a name a file
                // holds. The values are still expected below, so they have to come from the
                // backups even though nothing can be saved.
                File.Delete(db);
                Directory.CreateDirectory(db);
                expected = StoreOpenOutcome.NotSaving;
                told = "cannot be saved";
                break;
            case "side files cannot be made":
                // As in a read-only folder: SQLite cannot make its log beside the file, so it cannot write.
                Directory.CreateDirectory(db + "-wal");
                expected = StoreOpenOutcome.NotSaving;
                told = "cannot be saved";
                break;
            case "value out of the int range":
                // 99999999999 is above int.MaxValue (2147483647) but fits SQLite's 64-bit integer,
                // so the column accepts it and the trouble is left for GetInt to meet.
                Sql(db, "UPDATE kv SET v = 99999999999 WHERE k = 'Round'");
                break;
            case "a log without its save":
                // The file went missing and left its write-ahead log: that goes to quarantine, the backup comes back.
                File.Delete(db);
                // Three bytes are shorter than the 32-byte header of a write-ahead log, so no
                // value can be won back from it.
                File.WriteAllBytes(db + "-wal", [1, 2, 3]);
                expected = StoreOpenOutcome.RestoredFromBackup;
                told = "without the save itself";
                break;
            case "interrupted restore":
                // Killed after the damaged file went to quarantine, before the backup was in place.
                File.WriteAllLines(db + ".restoring", [folder.File("quarantine", "earlier"), "the save file is cut short"]);
                // With the marker written and the save gone, the folder looks as it does between
                // the two moves of a restore. The next opening has to finish the job and say so.
                File.Delete(db);
                expected = StoreOpenOutcome.RestoredFromBackup;
                told = "stopped while it restored";
                break;
        }

        var log = new Logger();
        IReadOnlyList<string> firstNotices;
        using (var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups))
        {
            // Copied out here because the flipped digit case checks these notices after this store
            // is closed.
            firstNotices = store.Notices.Since(0);
            Assert.Equal(expected, store.Report.Outcome);
            Assert.Equal("1500", store.GetString("Money"));
            // One and the same notice must hold both the reason and the folder, so that the player
            // can find the files it speaks of.
            if (told.Length > 0) Assert.Contains(store.Notices.Since(0), n => n.Contains(told) && n.Contains(folder.Path));
            if (trouble == "value out of the int range")
            {
                // Read twice on purpose: both reads give 0, while Assert.Single below allows one
                // logged error for the key.
                Assert.Equal(0, store.GetInt("Round"));
                Assert.Equal(0, store.GetInt("Round"));
                var mismatch = Assert.Single(log.Errors, e => e.Message.Contains("'Round'"));
                Assert.Contains("outside the int range", mismatch.Message);
                Assert.Contains("not an integer", mismatch.Message);
            }
            else Assert.Equal(3, store.GetInt("Round"));
        }
        // A marker left behind would make the next opening take this restore for an interrupted
        // one.
        Assert.False(File.Exists(db + ".restore"));
        Assert.False(File.Exists(db + ".restoring"));
        if (trouble == "flipped digit")
        {
            // Repaired in the file too, and the backups from before the damage stay out of rotation.
            using var again = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups);
            // A fresh store reads "1500" from disk, which shows that the repair was written and
            // did not just live in the first store's memory.
            Assert.Equal("1500", again.GetString("Money"));
            Assert.True(File.Exists(folder.File("backups", "kept")));
            // The value found is kept aside, not dropped, and the notice says where.
            Assert.Equal("1900", again.GetString("Money" + SqliteKeyValueStore.KeptAsideSuffix));
            // The full key is spelled out here, so a change of KeptAsideSuffix needs a change of
            // this text too.
            Assert.Contains(firstNotices, n => n.Contains("kept under 'Money.unreadable'"));
        }
    }

    [Fact]
    public void ASaveOfANewerVersionIsNeverTouched()
    {
        using var folder = new TempFolder();
        Played(folder.Path);
        var db = folder.File(SqliteKeyValueStore.FileName);
        Sql(db, "PRAGMA user_version = 99");
        // Taken once the connection that set the version is closed, so the snapshot already
        // includes that change.
        var before = File.ReadAllBytes(db);

        var log = new Logger();
        using (var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups))
        {
            Assert.Equal(StoreOpenOutcome.NewerVersion, store.Report.Outcome);
            Assert.Contains("newer version", store.Notices.NewerVersion);
            Assert.False(store.IsSaving);
            // A write must be accepted without an exception and still not reach the file. The
            // bytes are compared after Dispose, since a late flush would show up just then.
            store.SetString("Money", "0");
        }
        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.False(Directory.Exists(folder.File(Quarantine.FolderName)));
        Assert.Contains(log.Errors, e => e.Message.Contains("newer version"));
    }

    [Fact]
    public void AValueThatCannotBeUsedIsTakenFromTheNewestBackupThatHoldsAUsableOne()
    {
        using var folder = new TempFolder();
        Played(folder.Path);
        using (var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups))
            store.SetString("Money", "garbage"); // the newest backup holds it too

        using (var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups))
        {
            // The newest backup holds "garbage", which fails the digit test, so the search goes on
            // to an older one. Getting "1500" and not "10" shows that it runs from new to old.
            var found = store.RecoverFromBackups("Money", v => v is string s && s.All(char.IsDigit));
            Assert.Equal("1500", found?.Value);
            Assert.Null(store.RecoverFromBackups("Money", _ => false));
            Assert.Contains(store.Notices.Since(0), n => n.Contains("Money"));
        }
        // The three backups from before stay through the next session's rotation; after that clean one they rotate again.
        int BackupsAfterASession(int round)
        {
            // The store has to be closed before the files are counted, because the session's own
            // backup is among them.
            using (var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups)) store.SetInt("Round", round);
            return Directory.GetFiles(folder.File("backups"), "store-*.db").Length;
        }
        Assert.Equal(4, BackupsAfterASession(10));
        // The count of 4 was the three held backups plus the new one. With the "kept" file gone,
        // the next session prunes back to 3; each call plays a session, so these lines cannot be
        // reordered.
        Assert.False(File.Exists(folder.File("backups", "kept")));
        Assert.Equal(3, BackupsAfterASession(11));
    }

    [Fact]
    public void AKindMismatchIsLoggedOnceNamingTheKeyAndBothKinds()
    {
        using var folder = new TempFolder();
        var log = new Logger();
        using var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups);
        store.SetString("VN", "7");
        store.SetInt("Money", 5);
        // The text "7" is not parsed into a number: a read of the wrong kind gives the default, 0
        // or "". These are three wrong reads but two errors, as the second read of 'VN' logs
        // nothing new.
        Assert.Equal((0, 0, ""), (store.GetInt("VN"), store.GetInt("VN"), store.GetString("Money")));
        Assert.Equal(StoredKind.Text, store.KindOf("VN"));
        var errors = log.Errors.Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("'VN' holds a text, not an integer"));
        Assert.Contains(errors, m => m.Contains("'Money' holds an integer, not a text"));
    }

    [Fact]
    public void ACopyKeptAsideHoldsEveryValue()
    {
        using var folder = new TempFolder();
        using var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups);
        store.SetString("Money", "1500");
        store.SetInt("VN", 3);
        // Taken while the store is still open, so the copy must include values set a moment ago.
        var aside = store.KeepCopyAside("wiped");
        Assert.NotNull(aside);
        Assert.StartsWith(folder.File(Quarantine.FolderName), aside);
        var load = StoreFile.ReadOnly(Path.Combine(aside!, SqliteKeyValueStore.FileName), isBackup: true);
        Assert.Equal("1500", load.Rows!.Values["Money"].Text);
    }

    [Fact]
    public void AnOlderLayoutGainsItsCheckValuesAndKeepsItsValues()
    {
        using var folder = new TempFolder();
        var db = folder.File(SqliteKeyValueStore.FileName);
        // Sql creates the missing file. Version 1 has just a key and a value column, with no place
        // for a check value.
        Sql(db, $"PRAGMA application_id = {StoreFile.ApplicationId}; PRAGMA user_version = 1; PRAGMA journal_mode = WAL; "
            + "CREATE TABLE kv (k TEXT NOT NULL PRIMARY KEY, v NOT NULL CHECK (typeof(v) IN ('integer', 'text'))) WITHOUT ROWID; "
            + "INSERT INTO kv VALUES ('Money', '1500'), ('VN', 7);");
        var log = new Logger();
        using (var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups))
            Assert.Equal(("1500", 7), (store.GetString("Money"), store.GetInt("VN")));
        // The first opening upgrades the file and this one reads the result. Both share the log,
        // so a check value that did not match its row would show as an error.
        using (var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups))
            Assert.Equal(("1500", 7), (store.GetString("Money"), store.GetInt("VN")));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ALockFileOnAFullDiskNeitherStopsTheGameNorItsExit()
    {
        if (!File.Exists("/dev/full")) return; // Linux only: every write to /dev/full fails with "no space left"
        using var folder = new TempFolder();
        File.CreateSymbolicLink(folder.File("store.lock"), "/dev/full");
        var log = new Logger();
        // Disposed by hand, not by a using, because the exit is part of what is tested and must be
        // over before the folder is opened again.
        var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups);
        store.SetInt("Round", 1);
        store.Dispose();
        using var again = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups);
        Assert.Equal(1, again.GetInt("Round"));
    }

    [Fact]
    public void ALockLeftByAProcessThatIsGoneIsTakenOverWithAWarning()
    {
        using var folder = new TempFolder();
        // One below int.MaxValue, far above the process ids a system hands out, so no running
        // process owns this lock.
        File.WriteAllText(folder.File("store.lock"), "2147483646\n");
        var log = new Logger();
        using var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups);
        Assert.True(store.IsSaving);
        Assert.True(log.Contains(LogLevel.Warning, "process 2147483646"));
    }
}

public class SqliteFileTests
{
    [Theory]
    [InlineData(28, "the disk is full")]      // ENOSPC
    [InlineData(30, "the disk is read-only")] // EROFS
    [InlineData(13, "Permission denied")]     // EACCES: said as it is
    public void AnIoErrorIsSaidInWordsAndAFullDiskIsCalledAFullDisk(int errno, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // The second argument becomes HResult, where .NET on Unix keeps the errno. Codes 28 and 30
        // must be reworded, while 13 keeps the system's message.
        var said = SqliteFile.Describe(new IOException(errno switch { 28 => "No space left on device", 30 => "Read-only file system", _ => "Permission denied" }, errno));
        Assert.StartsWith(expected, said);
    }
}
