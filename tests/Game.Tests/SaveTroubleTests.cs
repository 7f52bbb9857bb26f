/*
 * Damages a real SQLite save in a chosen way, launches the game on it and checks what became of
 * the player's 1500 gold and stage 5. Each row of Troubles names one case: Played lays down the
 * good save and its backups, the first switch does the damage on closed files, and WithGame boots
 * the game so that the second switch can check store, log and on-screen notice. Both switches
 * match on the row's exact text, so a new row needs a case in each. Two further parts cover a
 * locked backend database and the order in which notices are shown.
 */
using Microsoft.Data.Sqlite;
using Qf.Managers;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;
using Vesk.Game;

namespace Vesk.Tests.Game;

// Saves that came back wrong, opened with the real store and started the way the game starts: the
// player's progress is still there, or kept aside and told on screen.
[Collection(GameStaticsCollection.Name)]
public sealed class SaveTroubleTests : IDisposable
{
    /// <summary>
    /// An hour is far longer than a test runs, so no backup made by the timer can slip in between
    /// the damage and the checks.
    /// </summary>
    private static readonly StoreOptions NoTimedBackups = new() { BackupInterval = TimeSpan.FromHours(1) };
    /// <summary>
    /// xUnit makes a new instance for each test case, so every row works in its own folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vesk-save-").FullName;
    private string _goodWeapons = "";

    public void Dispose()
    {
        // A folder that cannot be removed for an IOException is left behind, so that cleaning up
        // does not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // The store logs to the log it was opened with (the desktop entry joins it to the engine's).
    private readonly Logger _storeLog = new();

    /// <summary>
    /// One launch of the game on the save in _folder. It must reach the "Game" scene, so a save
    /// that is meant to stop at the splash cannot go through here. The host is disposed before the
    /// store, in reverse order of declaration, so the game shuts down while its store is still
    /// open.
    /// </summary>
    private T WithGame<T>(Func<GameTestHost, SqliteKeyValueStore, T> play)
    {
        // Leaves only this launch's entries for the checks on the store's log.
        _storeLog.Clear();
        using var store = SqliteKeyValueStore.Open(_folder, _storeLog, NoTimedBackups);
        using var t = new GameTestHost(store: store);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        return play(t, store);
    }

    // Two launches of play, each leaving a backup: 1500 gold and stage 5 by the end.
    private void Played()
    {
        // The weapons record as the game itself wrote it, kept to compare with what a later
        // restore brings back.
        _goodWeapons = WithGame((_, s) => s.GetString("Weapons"));
        // The second launch opens the store alone. Money goes in as text and StageNumber as an
        // int, the types that the "8" rows then swap.
        using var store = SqliteKeyValueStore.Open(_folder, new Logger(), NoTimedBackups);
        store.SetString("Money", "1500");
        store.SetInt("StageNumber", 5);
    }

    private string Db => Path.Combine(_folder, SqliteKeyValueStore.FileName);

    // On the closed file, as a stray program or a bad disk would change it.
    private void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled handle could
        // stay open while the test moves, deletes or reopens it.
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Changes values through the store's own setters, for damage that a normal write can express.
    /// Sql is for what those cannot, such as a number too big for an int.
    /// </summary>
    private void WithStore(Action<SqliteKeyValueStore> change)
    {
        using var store = SqliteKeyValueStore.Open(_folder, new Logger(), NoTimedBackups);
        change(store);
    }

    /// <summary>One row (or more) for each way a player lost progress before; the number is the fault's.</summary>
    public static TheoryData<string> Troubles =>
    [
        "1 VN stored as text", "1 VN outside the int range", "1 VN missing beside progress",
        "2 a save of a newer version",
        "3 an unreadable weapons record", "3 a flipped digit in Money",
        "4 a lock file on a full disk",
        "5 a folder where the save should be",
        "6 writes refused while playing",
        "7 a locked backend database",
        "8 Money stored as a whole number", "8 StageNumber stored as text", "8 a stat level at the int maximum",
        "9 a restore cut short by a kill", "9 a mended maximum in the statistics",
    ];

    [Theory]
    [MemberData(nameof(Troubles))]
    public void TheProgressIsStillThereOrKeptAsideWithTheNoticeShown(string trouble)
    {
        Played();
        // Filled only for the newer-version row, which compares the file byte for byte afterwards.
        byte[]? before = null;
        switch (trouble)
        {
            case "1 VN stored as text": WithStore(s => s.SetString("VN", "7")); break;
            // 99999999999 fits SQLite's 64-bit integer but is above int.MaxValue, 2147483647.
            case "1 VN outside the int range": Sql("UPDATE kv SET v = 99999999999 WHERE k = 'VN'"); break;
            case "1 VN missing beside progress": Sql("DELETE FROM kv WHERE k = 'VN'"); break;
            case "2 a save of a newer version":
                Sql("PRAGMA user_version = 99");
                before = File.ReadAllBytes(Db);
                break;
            case "3 an unreadable weapons record": WithStore(s => s.SetString("Weapons", "{\"totalUnlocks\":")); break;
            // 1900 parses as well as 1500 does, so reading the value cannot show that it changed,
            // yet the checks below want 1500 back.
            case "3 a flipped digit in Money": Sql("UPDATE kv SET v = '1900' WHERE k = 'Money'"); break; // still a number
            case "4 a lock file on a full disk":
                // Where the device does not exist the row ends here and passes unchecked.
                if (!File.Exists("/dev/full")) return; // Linux: every write to /dev/full fails with "no space left"
                // The old lock file has to go first, as a link cannot be created over an existing
                // name.
                File.Delete(Path.Combine(_folder, "store.lock"));
                File.CreateSymbolicLink(Path.Combine(_folder, "store.lock"), "/dev/full");
                break;
            case "5 a folder where the save should be":
                // The database is moved and not deleted, only to free its name for the folder; the
                // backups stay where they are.
                File.Move(Db, Db + ".moved");
                Directory.CreateDirectory(Db);
                break;
            case "6 writes refused while playing":
                // Both triggers are needed because a save may insert a new key or update an old
                // one. Reads are not affected, so the game still starts with its values and fails
                // only when it writes.
                Sql("CREATE TRIGGER refuse_insert BEFORE INSERT ON kv BEGIN SELECT RAISE(FAIL, 'refused'); END; "
                    + "CREATE TRIGGER refuse_update BEFORE UPDATE ON kv BEGIN SELECT RAISE(FAIL, 'refused'); END;");
                break;
            case "7 a locked backend database":
                // The lock ends when this call returns, so the launch below meets a free database
                // and only has to show that the progress is unharmed.
                ALockedBackendFailsTheLoginFastAndQuitsWithinASecond();
                break;
            case "8 Money stored as a whole number": WithStore(s => s.SetInt("Money", 1500)); break;
            case "8 StageNumber stored as text": WithStore(s => s.SetString("StageNumber", "5")); break;
            // The temporary PlayerStatValues serves only to supply the key under which the level
            // is stored.
            case "8 a stat level at the int maximum": WithStore(s => s.SetInt(new PlayerStatValues(PlayerStatValues.ATTACK_POWER, s).StoreKey, int.MaxValue)); break;
            case "9 a restore cut short by a kill":
                // Killed after the newest backup was put in place, before the player was told.
                var newest = Directory.GetFiles(Path.Combine(_folder, "backups"), "store-*.db").Max()!;
                // The newest backup is the one whose name sorts last. Copying it over the save and
                // leaving a ".restoring" marker that names it gives the state between the two
                // steps of a restore.
                File.Delete(Db);
                File.Copy(newest, Db);
                File.WriteAllLines(Db + ".restoring", ["", "", newest]);
                break;
            case "9 a mended maximum in the statistics":
                // The search text includes the exact line break and indent of the stored JSON.
                // Replace does nothing when it finds no match, so the next line checks that the -5
                // really went in.
                WithStore(s => s.SetString("accStats", s.GetString("accStats").Replace(
                    "\"maxGoldReached\": {\n    \"Mantissa\": 0", "\"maxGoldReached\": {\n    \"Mantissa\": -5", StringComparison.Ordinal)));
                WithStore(s => Assert.Contains("\"Mantissa\": -5", s.GetString("accStats")));
                break;
        }

        // This row has its own launch because the game must not load: the splash screen has to
        // stay, naming both the reason and the folder.
        if (trouble == "2 a save of a newer version")
        {
            using (var store = SqliteKeyValueStore.Open(_folder, _storeLog, NoTimedBackups))
            using (var t = new GameTestHost(store: store))
            {
                t.Boot();
                Assert.False(t.RunUntilLoaded("Game", 5f));
                Assert.Contains("newer version", t.Engine.Find<Qf.Monetization.QfSplashScreen>()?.ErrorMessage);
                Assert.Contains(_folder, t.Engine.Find<Qf.Monetization.QfSplashScreen>()?.ErrorMessage);
            }
            // Compared after host and store are closed, so a write made while closing would be
            // caught too. A save from a newer version must be left exactly as found.
            Assert.Equal(before, File.ReadAllBytes(Db));
            Assert.False(Directory.Exists(Path.Combine(_folder, Quarantine.FolderName)));
            return;
        }

        WithGame((t, store) =>
        {
            // A notice is put up while a frame runs, so one step comes before its text is read.
            // With no notice the text is empty, and a check for words in it fails plainly.
            t.Step();
            var shown = t.Engine.Find<UIStoreNotice>()?.Showing ?? "";
            var money = PlayerWallet.Get().Money;
            switch (trouble)
            {
                case "1 VN stored as text" or "1 VN outside the int range" or "1 VN missing beside progress":
                    // The wipe of old layouts stays; the progress goes to quarantine first, and the player is told where.
                    Assert.Equal(7, store.GetInt("VN"));
                    // A missing VN has no wrong value to report, so the log entry is expected only
                    // for the two rows that hold one.
                    if (trouble != "1 VN missing beside progress")
                        Assert.True(_storeLog.Contains(LogLevel.Error, "'VN' holds"));
                    var copy = Assert.Single(Directory.GetDirectories(Path.Combine(_folder, Quarantine.FolderName), "wiped-*"));
                    Assert.Contains(copy, shown);
                    Assert.Contains(t.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(copy));
                    // The quarantined copy is opened as a store of its own, which proves that it
                    // is a usable save and not just a file set aside.
                    using (var aside = SqliteKeyValueStore.Open(copy, new Logger(), NoTimedBackups))
                        Assert.Equal("1500", aside.GetString("Money"));
                    break;
                case "3 an unreadable weapons record":
                    Assert.Equal(_goodWeapons, store.GetString("Weapons"));
                    // The broken text is kept under a second key beside the restored record.
                    Assert.Equal("{\"totalUnlocks\":", store.GetString("Weapons.unreadable"));
                    Assert.Contains("restored from the backup", shown);
                    Assert.Contains(_folder, shown);
                    break;
                case "3 a flipped digit in Money":
                    Assert.Equal(1500, money.ToDouble());
                    Assert.Contains("restored from a backup", shown);
                    Assert.True(File.Exists(Path.Combine(_folder, "backups", "kept")));
                    break;
                case "4 a lock file on a full disk":
                    Assert.Equal(1500, money.ToDouble());
                    Assert.True(store.IsSaving);
                    break;
                case "5 a folder where the save should be":
                    // Played on the newest backup, saving nothing, and said so.
                    Assert.Equal(1500, money.ToDouble());
                    Assert.False(store.IsSaving);
                    Assert.Contains("cannot be saved", shown);
                    Assert.Contains(_folder, shown);
                    break;
                case "6 writes refused while playing":
                    // 1500 + 10 must show as 1510 in the wallet although the write is refused:
                    // play goes on in memory while the failure is logged and shown.
                    PlayerWallet.Get().AddMoney(new Quillfern.Framework.Numeric.BigDouble(10));
                    t.Step();
                    Assert.Equal(1510, PlayerWallet.Get().Money.ToDouble());
                    Assert.True(_storeLog.Contains(LogLevel.Error, "Could not save"));
                    // Looked up again, since the text in `shown` was taken before any write had
                    // failed.
                    Assert.Contains("not being saved", t.Engine.Find<UIStoreNotice>()!.Showing);
                    break;
                case "7 a locked backend database":
                    Assert.Equal(1500, money.ToDouble());
                    break;
                case "8 Money stored as a whole number":
                    Assert.Equal(1500, money.ToDouble());
                    // The whole number is accepted as 1500 and reads back as text, with no error
                    // logged. StageNumber as text, below, is treated as damage instead.
                    Assert.Equal("1500", store.GetString("Money"));
                    Assert.Empty(t.Errors);
                    break;
                case "8 StageNumber stored as text":
                    // Taken from the newest backup, as any other damaged value; the text is kept for a person to see.
                    Assert.Equal(5, StageManager.Get()!.StageNumber);
                    Assert.Equal(5, store.GetInt("StageNumber"));
                    Assert.Equal("5", store.GetString("StageNumber.unreadable"));
                    Assert.Contains(t.Errors, e => e.Contains("'StageNumber'") && e.Contains("taken from the backup"));
                    Assert.Contains("could not be read (StageNumber); it was restored from the backup", shown);
                    Assert.DoesNotContain("no backup holds a good copy", shown);
                    Assert.Contains(_folder, shown);
                    break;
                case "8 a stat level at the int maximum":
                    var stat = new PlayerStatValues(PlayerStatValues.ATTACK_POWER, store, t.Engine.Log);
                    // Adding 1 to int.MaxValue would wrap round to -2147483648, so the level has
                    // to stay at the maximum.
                    stat.LevelUp();
                    Assert.Equal(int.MaxValue, store.GetInt(stat.StoreKey));
                    break;
                case "9 a restore cut short by a kill":
                    Assert.Equal(1500, money.ToDouble());
                    Assert.Contains("stopped while it restored", shown);
                    // A marker left in place would make the next launch report the same restore
                    // again.
                    Assert.False(File.Exists(Db + ".restoring"));
                    break;
                case "9 a mended maximum in the statistics":
                    Assert.Contains(t.Errors, e => e.Contains("maxGoldReached"));
                    break;
            }
            return 0;
        });

        if (trouble == "9 a mended maximum in the statistics")
            // Written back when mended: the next launch has nothing to report.
            WithGame((t, _) => { Assert.DoesNotContain(t.Errors, e => e.Contains("maxGoldReached")); return 0; });
    }

    // Another program holds backend.db: the login fails within about a second, with its reason, and closing
    // waits no longer than that for the writes still queued.
    private void ALockedBackendFailsTheLoginFastAndQuitsWithinASecond()
    {
        // Takes an exclusive lock on the backend's database from a second connection and times the
        // backend against it. The limits, 5 s for the login and 3 s for closing, are wider than
        // the second aimed at, so a slow machine does not fail the test.
        var path = Path.Combine(_folder, Vesk.Game.Backend.EmbeddedBackend.FileName);
        using var holder = new SqliteConnection($"Data Source={path};Pooling=False");
        holder.Open();
        // The transaction is never committed. It lives as long as `holder`, which is disposed
        // last, so the lock also covers the queued writes and the closing.
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        var queue = new Vesk.Engine.Threading.MainThreadQueue();
        var log = new Logger();
        var backend = new Vesk.Game.Backend.EmbeddedBackend(_folder, queue, log) { TitleId = "T" };
        string? error = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // An unexpected success also ends the wait: it sets "logged in", which then fails the
        // check for the reason.
        backend.LoginWithCustomId("device-1", true, _ => error = "logged in", e => error = e.Message);
        // No engine runs here to empty the queue, so the test drains it on its own thread until an
        // answer arrives, for 10 s at most.
        while (error == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            queue.Drain(_ => { });
        }
        Assert.Contains("another program is using the file", error);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the login took {clock.Elapsed.TotalSeconds:0.0} s to fail");
        // These writes cannot finish while the lock is held, so Dispose has to give up on them to
        // return in time.
        for (int i = 0; i < 3; i++) backend.WritePlayerEvent("queued", null);
        clock.Restart();
        backend.Dispose();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"closing took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void NoticesShowOneAtATimeOverTheSplashAndTheGameEachClosedWithItsButton()
    {
        var store = new InMemoryKeyValueStore();
        store.Notices.Add("first: restored from the backup");
        using var t = new GameTestHost(store: store);
        t.Boot();
        t.Step();
        // Found while the splash is up and used until the end, so the same notice object has to
        // outlive the change to the game scene.
        var notice = Assert.Single(t.Engine.FindAll<UIStoreNotice>());
        // A notice that does not say where the save is gets the folder added.
        Assert.Equal($"first: restored from the backup\n\nYour save is in {t.Application.DataFolder}.", notice.Showing);
        Assert.True(notice._goPanel!.ActiveInHierarchy);

        // One that comes later (the store failing to write mid-run) waits for the first to be closed.
        Assert.True(t.RunUntilLoaded("Game"));
        // Added while the first is still open. The step gives it a chance to appear, and the first
        // must still be showing afterwards.
        store.Notices.Add("second: not saving");
        t.Step();
        Assert.StartsWith("first: restored from the backup", notice.Showing);
        notice._btnClose!.Click();
        t.Step();
        Assert.StartsWith("second: not saving", notice.Showing);
        notice._btnClose!.Click();
        t.Step();
        // With none left waiting, the text is null and the panel is hidden, not left up empty.
        Assert.Null(notice.Showing);
        Assert.False(notice._goPanel!.ActiveInHierarchy);
    }
}
