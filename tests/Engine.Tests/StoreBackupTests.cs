/*
 * Tests when the SQLite store writes backups and how many it keeps. One test closes four changed
 * sessions in a row and inspects what is left in the backups folder; the other keeps a store open
 * with a very short interval and polls until a background backup is reported. Both read backups
 * back through SessionIn, which yields the session number saved in the file.
 */
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Tests.Engine;

public class StoreBackupTests
{
    private static int SessionIn(string backup)
    {
        var load = StoreFile.Load(backup);
        Assert.True(load.Succeeded, load.Problem);
        // The rows are read after this, so they do not depend on the connection; left open, it
        // would hold on to the backup file.
        load.Connection!.Dispose();
        return load.Rows!.Values["session"].Int;
    }

    [Fact]
    public void EachChangedSessionLeavesABackupAndOnlyTheNewestGenerationsAreKept()
    {
        using var folder = new TempFolder();
        var options = new StoreOptions { BackupInterval = TimeSpan.FromHours(1), BackupGenerations = 2 };
        for (int session = 1; session <= 4; session++)
        {
            using var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), options);
            store.SetInt("session", session);
        }
        using (SqliteKeyValueStore.Open(folder.Path, new Logger(), options)) { } // unchanged: no new backup

        var backups = Directory.GetFiles(folder.File("backups")).Order().ToArray();
        // With two generations, sessions 1 and 2 have rotated out. The check relies on name order
        // being age order.
        Assert.Equal([3, 4], backups.Select(SessionIn));
        Assert.All(backups, b => Assert.Matches(@"store-\d{6}-\d{8}-\d{6}\.db$", b));
    }

    [Fact]
    public void BackupsAreTakenInTheBackgroundWhileTheStoreIsOpen()
    {
        using var folder = new TempFolder();
        var options = new StoreOptions { BackupInterval = TimeSpan.FromMilliseconds(20) };
        using var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), options);
        store.SetInt("session", 9);

        // Wait for the worker, however slow the machine; what matters is that a snapshot appears.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (store.Activity.BackupsWritten == 0 && DateTime.UtcNow < deadline) Thread.Sleep(10);

        var backup = Assert.Single(Directory.GetFiles(folder.File("backups")));
        Assert.Equal(9, SessionIn(backup));
    }
}
