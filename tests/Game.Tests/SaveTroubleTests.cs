using Qf.Managers;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Tests.Game;

// Saves that came back wrong, opened with the real store and started the way the game starts: the
// player's progress is still there, or kept aside and told on screen.
[Collection(GameStaticsCollection.Name)]
public sealed class SaveTroubleTests : IDisposable
{
    private static readonly StoreOptions NoTimedBackups = new() { BackupInterval = TimeSpan.FromHours(1) };
    private readonly string _folder = Directory.CreateTempSubdirectory("vesk-save-").FullName;
    private string _goodWeapons = "";

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    // The store logs to the log it was opened with (the desktop entry joins it to the engine's).
    private readonly Logger _storeLog = new();

    private T WithGame<T>(Func<GameTestHost, SqliteKeyValueStore, T> play)
    {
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
        _goodWeapons = WithGame((_, s) => s.GetString("Weapons"));
        using var store = SqliteKeyValueStore.Open(_folder, new Logger(), NoTimedBackups);
        store.SetString("Money", "1500");
        store.SetInt("StageNumber", 5);
    }

    public static TheoryData<string> Troubles => ["VN as text", "weapons record unreadable", "Money as a whole number", "StageNumber as text"];

    [Theory]
    [MemberData(nameof(Troubles))]
    public void TheProgressIsStillThereOrKeptAsideWithTheNoticeShown(string trouble)
    {
        Played();
        using (var store = SqliteKeyValueStore.Open(_folder, new Logger(), NoTimedBackups))
        {
            switch (trouble)
            {
                case "VN as text": store.SetString("VN", "7"); break;
                case "weapons record unreadable": store.SetString("Weapons", "{\"totalUnlocks\":"); break;
                case "Money as a whole number": store.SetInt("Money", 1500); break;
                case "StageNumber as text": store.SetString("StageNumber", "5"); break;
            }
        }

        WithGame((t, store) =>
        {
            t.Step();
            var shown = t.Engine.Find<UIStoreNotice>()?.Showing ?? "";
            switch (trouble)
            {
                case "VN as text":
                    // The wipe of old layouts stays; the progress goes to quarantine first.
                    Assert.Equal(7, store.GetInt("VN"));
                    Assert.True(_storeLog.Contains(LogLevel.Error, "'VN' holds a text, not an integer"));
                    var copy = Assert.Single(Directory.GetDirectories(Path.Combine(_folder, Quarantine.FolderName), "wiped-*"));
                    Assert.Contains(copy, shown);
                    using (var aside = SqliteKeyValueStore.Open(copy, new Logger(), NoTimedBackups))
                        Assert.Equal("1500", aside.GetString("Money"));
                    break;
                case "weapons record unreadable":
                    Assert.Equal(_goodWeapons, store.GetString("Weapons"));
                    Assert.Equal("{\"totalUnlocks\":", store.GetString("Weapons.unreadable"));
                    Assert.Contains("restored from the backup", shown);
                    break;
                case "Money as a whole number":
                    Assert.Equal(new Quillfern.Framework.Numeric.BigDouble(1500), PlayerWallet.Get().Money);
                    Assert.Equal("1500", store.GetString("Money"));
                    Assert.Empty(t.Errors);
                    break;
                case "StageNumber as text":
                    Assert.Equal(0, StageManager.Get()!.StageNumber);
                    Assert.Equal("5", store.GetString("StageNumber.unreadable"));
                    Assert.Contains(t.Errors, e => e.Contains("'StageNumber'"));
                    Assert.Contains("StageNumber", shown);
                    break;
            }
            return 0;
        });
    }

    [Fact]
    public void ASaveOfANewerVersionStopsTheStartOnTheSplashAndIsLeftAsItWas()
    {
        Played();
        var db = Path.Combine(_folder, SqliteKeyValueStore.FileName);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 99";
            cmd.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(db);
        using (var store = SqliteKeyValueStore.Open(_folder, new Logger(), NoTimedBackups))
        using (var t = new GameTestHost(store: store))
        {
            t.Boot();
            Assert.False(t.RunUntilLoaded("Game", 5f));
            Assert.Contains("newer version", t.Engine.Find<Qf.Monetization.QfSplashScreen>()?.ErrorMessage);
        }
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void NoticesShowOneAtATimeOverTheSplashAndTheGameEachClosedWithItsButton()
    {
        var store = new InMemoryKeyValueStore();
        store.Notices.Add("first: restored from the backup");
        using var t = new GameTestHost(store: store);
        t.Boot();
        t.Step();
        var notice = Assert.Single(t.Engine.FindAll<UIStoreNotice>());
        Assert.Equal("first: restored from the backup", notice.Showing);
        Assert.True(notice._goPanel!.ActiveInHierarchy);

        // One that comes later (the store failing to write mid-run) waits for the first to be closed.
        Assert.True(t.RunUntilLoaded("Game"));
        store.Notices.Add("second: not saving");
        t.Step();
        Assert.Equal("first: restored from the backup", notice.Showing);
        notice._btnClose!.Click();
        t.Step();
        Assert.Equal("second: not saving", notice.Showing);
        notice._btnClose!.Click();
        t.Step();
        Assert.Null(notice.Showing);
        Assert.False(notice._goPanel!.ActiveInHierarchy);
    }
}
