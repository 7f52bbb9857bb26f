/*
 * Tests what opening the store does when its file is damaged or missing. TwoSessions builds a
 * store with two backups, Damage or a plain delete then spoils the file or the backups, and the
 * next Open is judged by its report, its values and the quarantine folder. The cases step down
 * from restoring the newest backup, through the one before it, to starting empty when none is
 * usable. Stores must be closed before their files are damaged, and before the same folder is
 * opened again.
 */
using Microsoft.Data.Sqlite;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Tests.Engine;

public class StoreRecoveryTests
{
    /// <summary>
    /// An hour is far longer than a test runs, so the backups seen here come from closing a session
    /// and their number is predictable.
    /// </summary>
    private static readonly StoreOptions NoTimedBackups = new() { BackupInterval = TimeSpan.FromHours(1) };

    public static TheoryData<string> Damages =>
        ["truncated", "cut inside the header", "zeroed", "empty", "text file", "another program's database",
         "no store layout", "corrupt page"];

    /// <summary>Damages the closed store file the way a crash, a bad disk or a stray program would.</summary>
    private static void Damage(string file, string how)
    {
        var bytes = File.ReadAllBytes(file);
        switch (how)
        {
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            // An SQLite header is 100 bytes long, so 60 bytes cut it off partway.
            case "cut inside the header": File.WriteAllBytes(file, bytes[..60]); break;
            case "zeroed": File.WriteAllBytes(file, new byte[bytes.Length]); break;
            case "empty": File.WriteAllBytes(file, []); break;
            case "text file": File.WriteAllText(file, "{\"Money\": \"100\"}\n"); break;
            case "corrupt page":
                // Scribble over the middle of the value table, leaving the header intact.
                for (int i = bytes.Length / 2; i < bytes.Length / 2 + 3000; i++) bytes[i] = 0x5A;
                File.WriteAllBytes(file, bytes);
                break;
            default:
                // The remaining kinds need a valid SQLite file with the wrong content, so the old
                // file goes first and the connection creates a new one. An unknown kind ends in
                // the ArgumentException below.
                File.Delete(file);
                // Without pooling, disposing the connection really closes the file, so the store
                // can open or move it afterwards.
                using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // The first database has tables but not the store's application id; the second
                    // has the id but no tables. Together they show that neither a readable
                    // database nor the right id is enough by itself.
                    cmd.CommandText = how switch
                    {
                        "another program's database" => "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes VALUES (1, 'hi');",
                        "no store layout" => $"PRAGMA application_id = {StoreFile.ApplicationId};",
                        _ => throw new ArgumentException(how),
                    };
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    /// <summary>Two sessions: backup 1 holds session = 1, backup 2 (and the file) session = 2, with enough rows to span pages.</summary>
    private static void TwoSessions(string folder)
    {
        for (int session = 1; session <= 2; session++)
        {
            using var store = SqliteKeyValueStore.Open(folder, new Logger(), NoTimedBackups);
            store.SetInt("session", session);
            // 300 values of 200 characters make about 60,000 characters, so cutting the file in
            // half or overwriting 3,000 bytes in its middle hits real data.
            for (int i = 0; i < 300; i++) store.SetString($"row{i}", new string((char)('a' + i % 26), 200));
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsQuarantinedAndTheNewestBackupRestored(string damage)
    {
        using var folder = new TempFolder();
        TwoSessions(folder.Path);
        var db = folder.File(SqliteKeyValueStore.FileName);
        Damage(db, damage);
        // Read after the damage, since quarantine must keep the file exactly as it was found.
        var damagedBytes = File.ReadAllBytes(db);

        var log = new Logger();
        using var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups);

        Assert.Equal(StoreOpenOutcome.RestoredFromBackup, store.Report.Outcome);
        Assert.Equal(2, store.GetInt("session"));
        // The 300 rows plus the session key.
        Assert.Equal(301, store.Snapshot().Count);
        Assert.NotNull(store.Report.QuarantineFolder);
        Assert.Equal(damagedBytes, File.ReadAllBytes(Path.Combine(store.Report.QuarantineFolder!, SqliteKeyValueStore.FileName)));
        Assert.Contains(store.Report.QuarantineFolder!, store.Report.Message);
        Assert.Contains("restored from the backup", store.Report.Message);
        // The log must carry the same problem text as the report, so the cause can be found later.
        Assert.Contains(log.Errors, e => e.Message.StartsWith("[Store]") && e.Message.Contains(store.Report.Problem!));

        store.SetInt("after", 1); // the restored store is a working store
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoGoodBackupTheStoreStartsEmptyAndSaysSo(bool damagedBackups)
    {
        using var folder = new TempFolder();
        TwoSessions(folder.Path);
        var backups = Directory.GetFiles(folder.File("backups"));
        // Deleted and zeroed backups must lead to the same empty start; they differ only in what
        // reaches quarantine.
        foreach (var backup in backups)
            if (damagedBackups) Damage(backup, "zeroed"); else File.Delete(backup);
        Damage(folder.File(SqliteKeyValueStore.FileName), "zeroed");

        var log = new Logger();
        using var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups);

        Assert.Equal(StoreOpenOutcome.StartedEmpty, store.Report.Outcome);
        Assert.Empty(store.Snapshot());
        Assert.Contains("starts from the beginning", store.Report.Message);
        Assert.NotEmpty(log.Errors);
        var quarantined = Directory.GetFiles(store.Report.QuarantineFolder!).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Zeroed backups are quarantined next to the save. Deleted ones leave nothing to move, so
        // the filter drops their names and the save is expected alone.
        string?[] expected = [.. backups.Select(Path.GetFileName).Where(_ => damagedBackups), SqliteKeyValueStore.FileName];
        Assert.Equal(expected.Order(StringComparer.Ordinal), quarantined);

        store.SetInt("fresh", 1);
        // Closed by hand because the folder admits one open store at a time; the using declaration
        // would release it only at the end of the method.
        store.Dispose();
        using var reopened = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups);
        Assert.Equal(StoreOpenOutcome.Opened, reopened.Report.Outcome);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void ADamagedNewestBackupIsSetAsideAndTheOneBeforeIsRestored()
    {
        using var folder = new TempFolder();
        TwoSessions(folder.Path);
        // Backup names sort by age, so the last one is from session 2.
        var newest = Directory.GetFiles(folder.File("backups")).Order().Last();
        Damage(newest, "truncated");
        Damage(folder.File(SqliteKeyValueStore.FileName), "text file");

        using var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups);

        Assert.Equal(StoreOpenOutcome.RestoredFromBackup, store.Report.Outcome);
        // Session 2 was in the damaged backup, so going back one generation costs that session's
        // changes.
        Assert.Equal(1, store.GetInt("session"));
        Assert.True(File.Exists(Path.Combine(store.Report.QuarantineFolder!, Path.GetFileName(newest))));
    }

    [Fact]
    public void AMissingFileIsRestoredFromBackupWhileAFirstStartStartsEmpty()
    {
        using var folder = new TempFolder();
        using (var first = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups))
        {
            // No file and no backups means a first start. The same missing file with a backup
            // beside it, as below, means a lost save.
            Assert.Equal(StoreOpenOutcome.Created, first.Report.Outcome);
            first.SetInt("session", 1);
        }
        File.Delete(folder.File(SqliteKeyValueStore.FileName));

        using var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups);
        Assert.Equal(StoreOpenOutcome.RestoredFromBackup, store.Report.Outcome);
        Assert.Contains("No save file was found", store.Report.Message);
        Assert.Equal(1, store.GetInt("session"));
    }
}
