/*
 * Tests the store's everyday contract: typed values by key, persistence across reopening, one open
 * store per folder, and carrying on in memory when the disk refuses. The in-memory and SQLite
 * stores go through the same steps in one test, by way of IKeyValueStore. The others use
 * SqliteKeyValueStore alone and mostly work in pairs of sessions, where the second open shows what
 * really reached the disk.
 */
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Tests.Engine;

public class StoreTests
{
    /// <summary>
    /// Long enough that no timed backup interferes during a test.
    /// </summary>
    private static readonly StoreOptions NoTimedBackups = new() { BackupInterval = TimeSpan.FromHours(1) };

    public static TheoryData<string> StoreKinds => ["memory", "sqlite"];

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void BothStoresKeepOneKindPerKey(string kind)
    {
        using var folder = new TempFolder();
        // Null for the memory kind, which the using declaration accepts, so both kinds share the
        // code below.
        using var sqlite = kind == "sqlite" ? SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups) : null;
        IKeyValueStore store = sqlite is null ? new InMemoryKeyValueStore() : sqlite;

        store.SetInt("a", 5);
        Assert.Equal(5, store.GetInt("a"));
        // Asking for the wrong kind gives the caller's fallback; the integer 5 is not converted to
        // text.
        Assert.Equal("fallback", store.GetString("a", "fallback"));
        // Writing text replaces the integer, so a key never holds both kinds.
        store.SetString("a", "five");
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.Equal("five", store.GetString("a"));
        Assert.True(store.HasKey("a"));
        store.DeleteKey("a");
        // Deleting a key that was never set must do nothing rather than throw.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Throws<ArgumentNullException>(() => store.SetString("b", null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
    }

    [Fact]
    public void EveryValueSurvivesDisposeAndReopen()
    {
        using var folder = new TempFolder();
        // Picked for the edges: both int limits, an empty string, a number kept as text, non-ASCII
        // keys and values, line breaks, and a value far larger than a database page.
        var expected = new Dictionary<string, object>
        {
            ["VN"] = 7, ["min"] = int.MinValue, ["max"] = int.MaxValue, ["Money"] = "1.5e42", ["empty"] = "",
            ["unicode ключ 🐉"] = "héllo\nwörld\t🐉", ["big"] = new string('x', 100_000), ["kind"] = "text now",
        };
        using (var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups))
        {
            Assert.Equal(StoreOpenOutcome.Created, store.Report.Outcome);
            // The loop below overwrites this with text, which shows that the last kind written is
            // the one saved.
            store.SetInt("kind", 1);
            store.SetString("gone", "soon");
            foreach (var (key, value) in expected)
                if (value is int n) store.SetInt(key, n); else store.SetString(key, (string)value);
            store.DeleteKey("gone");
        }

        using (var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups))
        {
            Assert.Equal(StoreOpenOutcome.Opened, store.Report.Outcome);
            Assert.False(store.Report.NeedsAttention);
            // Both sides are sorted because a snapshot's order is not part of the contract. The
            // values are compared as objects, so an integer that came back as text would fail.
            Assert.Equal(expected.OrderBy(p => p.Key), store.Snapshot().OrderBy(p => p.Key));
            store.DeleteAll();
        }

        using (var store = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups))
            Assert.Empty(store.Snapshot());
    }

    [Fact]
    public void ASecondOpenOfTheSameFolderIsRefusedWithAClearMessage()
    {
        using var folder = new TempFolder();
        using (var first = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups))
        {
            first.SetInt("x", 1);
            // Open must throw while first still holds the folder; the write after it shows that
            // the refused attempt did not break the running store.
            var refused = Assert.Throws<StoreLockedException>(() => SqliteKeyValueStore.Open(folder.Path, new Logger()));
            Assert.Contains("Vesk is already running with this data folder", refused.Message);
            Assert.Contains(folder.Path, refused.Message);
            first.SetInt("x", 2); // the first one is untouched by the refused open
        }

        using var second = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups);
        Assert.Equal(2, second.GetInt("x"));
    }

    [Fact]
    public void AFailedWriteStaysInMemoryIsLoggedAndIsSavedOnceWritingWorksAgain()
    {
        using var folder = new TempFolder();
        var log = new Logger();
        using (var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups))
        {
            store.SetString("small", "a");
            // Cap the file at its current size: the next value needing new pages fails like a full disk.
            store.ExecuteForTests("PRAGMA max_page_count = 1");
            // 50,000 characters need new pages, which the cap forbids. The write does not throw:
            // the value stays readable and IsSaving turns false.
            store.SetString("big", new string('b', 50_000));
            Assert.False(store.IsSaving);
            Assert.Equal(50_000, store.GetString("big").Length);
            Assert.Single(log.Errors, e => e.Message.Contains("[Store] Could not save"));

            store.SetInt("while-failing", 1);
            Assert.Single(log.Errors); // one error per outage, not one per write

            store.ExecuteForTests("PRAGMA max_page_count = 1000000");
            // The next write that succeeds also saves what had piled up. Only the delete is issued
            // here, yet the reopened store holds both "big" and "while-failing".
            store.DeleteKey("small");
            Assert.True(store.IsSaving);
        }

        using var reopened = SqliteKeyValueStore.Open(folder.Path, new Logger(), NoTimedBackups);
        Assert.Equal(["big", "while-failing"], reopened.Snapshot().Keys.Order());
    }

    [Fact]
    public void AFolderThatCannotHoldTheStoreRunsFromMemoryAndSaysSo()
    {
        using var folder = new TempFolder();
        // A directory under the database's own name makes it impossible to create or open the file
        // there.
        Directory.CreateDirectory(folder.File(SqliteKeyValueStore.FileName));
        var log = new Logger();
        using var store = SqliteKeyValueStore.Open(folder.Path, log, NoTimedBackups);

        Assert.Equal(StoreOpenOutcome.NotSaving, store.Report.Outcome);
        Assert.True(store.Report.NeedsAttention);
        Assert.Contains("cannot be saved", store.Report.Message);
        Assert.Contains(log.Errors, e => e.Message.StartsWith("[Store]"));
        // Values still work for the session even though nothing reaches the disk.
        store.SetInt("x", 3);
        Assert.Equal(3, store.GetInt("x"));
        Assert.False(store.IsSaving);
        Assert.True(Directory.Exists(folder.File(SqliteKeyValueStore.FileName))); // nothing was moved or deleted
    }
}
