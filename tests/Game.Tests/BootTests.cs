using Qf.Managers;
using Quillfern.Framework.Core;
using Qf.Monetization;
using Vesk.Engine.Storage;
using Vesk.Game;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class BootTests
{
    /// <summary>Boots, noting when the boot's first frame ran and when each scene loaded (in game seconds).</summary>
    private static List<(string Scene, double At)> BootAndRecord(GameTestHost t, out double firstFrameAt, float seconds = 5f)
    {
        var loads = new List<(string, double)>();
        t.Engine.Scenes.SceneLoaded += s => loads.Add((s.Name, t.Engine.Time.ScaledTime));
        t.Boot();
        t.Step();
        firstFrameAt = t.Engine.Time.ScaledTime;
        t.Host.RunUntil(() => t.LoadedScenes.Contains("Game"), (int)(seconds / GameTestHost.Dt), GameTestHost.Dt);
        return loads;
    }

    [Theory]
    [InlineData(false)] // the login answers on the next frame, before the wipe
    [InlineData(true)] // the login answers after the global set-up
    public void AFreshStartWipesOldDataLogsInAndLoadsGameThreeSecondsAfterTheFirstFrame(bool slowLogin)
    {
        using var t = new GameTestHost();
        t.Fake!.HoldAnswers = slowLogin;
        t.Store.SetString("Money", "5"); // an old layout: no "VN"
        t.Store.SetInt("StageNumber", 4);

        var loads = BootAndRecord(t, out var firstFrame);
        Assert.True(t.Engine.FindAll<QfSplashScreen>().Count == 0, "the splash is still up");
        Assert.NotNull(QfConfigs.Get()); // kept with the boot, for the readers in "Game"
        if (slowLogin)
        {
            Assert.False(t.Store.HasKey(GameBoot.PlayerIdKey));
            t.Fake.Release();
            t.Step();
        }

        Assert.Equal(["Boot", "Global", "Game"], loads.Select(l => l.Scene));
        var gameAt = loads[^1].At - firstFrame;
        Assert.InRange(gameAt, 3.0, 3.0 + 2.5 * GameTestHost.Dt);
        Assert.Equal([("vesk", "device-1", true)], t.Fake.Logins);
        Assert.Equal(7, t.Store.GetInt("VN"));
        Assert.False(t.Store.HasKey("Money"));
        Assert.False(t.Store.HasKey("StageNumber"));
        // A quick login wrote "PGUI" before the wipe took it; it is only the device identifier, so nothing is lost.
        Assert.Equal(slowLogin, t.Store.HasKey(GameBoot.PlayerIdKey));
        if (slowLogin) Assert.Equal("device-1", t.Store.GetString(GameBoot.PlayerIdKey));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void AStartWithTheCurrentDataVersionKeepsEveryKeyAndLogsInWithTheStoredIdentifier()
    {
        using var t = new GameTestHost();
        t.Store.SetInt("VN", 7);
        t.Store.SetString("PGUI", "player-from-last-time");
        t.Store.SetString("Money", "12.5e3");
        t.Store.SetInt("StageNumber", 9);
        var before = t.Store.Snapshot();

        BootAndRecord(t, out _);

        Assert.Contains("Game", t.LoadedScenes);
        foreach (var (key, value) in before) Assert.Equal(value, t.Store.Snapshot()[key]);
        Assert.Equal("player-from-last-time", Assert.Single(t.Fake!.Logins).CustomId);
        Assert.NotNull(TickMaster.Host); // the start-up hooks set up the framework's hosts
        Assert.NotNull(RoutinesRunner.RunRoutine(Idle()));
        Assert.Empty(t.Errors);

        static System.Collections.IEnumerator Idle() { yield break; }
    }

    [Fact]
    public void AFailingLoginIsLoggedOnceAndTheGameStillLoads()
    {
        using var t = new GameTestHost();
        t.Fake!.LoginFailure = "no network";
        t.Store.SetInt("VN", 7);

        BootAndRecord(t, out _);
        t.Step(60);

        Assert.Contains("Game", t.LoadedScenes);
        Assert.Equal(["[Backend] Login Error. = no network"], t.Errors);
        Assert.False(t.Store.HasKey("PGUI"));
    }

    [Fact]
    public void TheGlobalSetUpRunsOnceAndItsStepsInOrder()
    {
        var steps = new List<string>();
        GameTestHost? host = null;
        using var t = host = new GameTestHost(steps: new BootSteps
        {
            StartDebugPanel = () => steps.Add("debug"),
            InitializeAdsManager = () => steps.Add("ads"),
            InitializeAccountStats = () => steps.Add($"stats, VN {host!.Store.GetInt("VN")}"),
            InitializeWeapons = () => throw new InvalidOperationException("broken weapons"),
        });

        BootAndRecord(t, out _);
        t.Engine.Scenes.LoadNow("Game"); // a replay reloads "Game"
        t.Step();

        // The shipped file has debugMode off; a broken step is logged and the start goes on.
        Assert.Equal(["ads", "stats, VN 7"], steps);
        Assert.Equal(["Game"], t.LoadedScenes);
        var error = Assert.Single(t.Errors);
        Assert.StartsWith("[GameGlobal] the weapon collection failed to start: System.InvalidOperationException: broken weapons", error);
    }

    [Fact]
    public void AStepLeftOutIsLoggedByNameNotSkipped()
    {
        using var t = new GameTestHost(steps: new BootSteps { InitializeAdsManager = null! });
        BootAndRecord(t, out _);

        Assert.Contains("Game", t.LoadedScenes);
        Assert.Equal(["[GameBoot] the ads manager has no start-up step; it was not started"], t.Errors);
    }

    [Fact]
    public void TheShippedGameBootsWithItsOwnBackendAndKeepsItsAccount()
    {
        // The real thing: shipped configuration, progression, embedded backend in the data folder, a SQLite store.
        string folder;
        string playerId;
        using (var store = SqliteKeyValueStore.Open(Directory.CreateTempSubdirectory("vesk-store-").FullName, new()))
        using (var t = new GameTestHost(store: store, install: false))
        {
            folder = store.DataFolder;
            var backend = new Vesk.Game.Backend.EmbeddedBackend(t.DataFolder, t.Engine.MainThread, t.Engine.Log);
            Vesk.Game.GameEntry.Install(t.Engine, new Vesk.Game.GameInstallOptions { Backend = backend });
            t.Boot();
            Assert.True(t.RunUntilLoaded("Game"));
            Assert.True(t.PumpUntil(() => backend.IsLoggedIn));
            playerId = backend.PlayerId!;
            Assert.Empty(t.Errors);
            Assert.Equal(7, store.GetInt("VN"));
            Assert.True(store.HasKey("accStats"));

            // The account is in the backend's file: another client finds it without creating one.
            var second = new Vesk.Game.Backend.EmbeddedBackend(t.DataFolder, t.Engine.MainThread, t.Engine.Log);
            Vesk.Game.Backend.BackendLogin? again = null;
            second.TitleId = "vesk";
            second.LoginWithCustomId("device-1", createAccount: false, l => again = l, e => Assert.Fail(e.Message));
            Assert.True(t.PumpUntil(() => again != null));
            second.Dispose();
            Assert.Equal(playerId, again!.PlayerId);
        }
        Directory.Delete(folder, recursive: true);
    }
}
