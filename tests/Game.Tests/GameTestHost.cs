using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Hosting;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Monetization.Simulated;
using Vesk.Game.Analytics;
using Vesk.Game.Backend;

namespace Vesk.Tests.Game;

/// <summary>Tests that use the game's statics (singletons, static events, the backend) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>
/// A headless engine with an in-memory store (unless given one), a data folder of its own and the game
/// installed on it, statics reset before and after. The backend is a <see cref="FakeBackend"/> unless given.
/// <para><paramref name="config"/> replaces the shipped qfGeneralConfigs.json (the other shipped resources stay);
/// <see cref="NoConfig"/> removes it.</para>
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public const string NoConfig = "\0none";

    /// <summary>A configuration file that is listed but cannot be read (a link to nowhere).</summary>
    public const string UnreadableConfig = "\0unreadable";
    public const float Dt = HeadlessHost.DefaultDelta;

    // The host whose statics are live; a second one would reset them under it.
    private static GameTestHost? _live;
    private bool _disposed;

    public GameTestHost(IBackendClient? backend = null, IKeyValueStore? store = null, string? config = null,
        bool install = true, string deviceId = "device-1", BootSteps? steps = null, IAnalyticsService? analytics = null, AdSettings? ads = null)
    {
        if (_live is { _disposed: false })
        {
            _live = null; // only this test fails, not every one after it
            throw new InvalidOperationException("another GameTestHost is still open: dispose it before making the next, which resets the game's statics");
        }
        _live = this;
        QfRuntime.ResetStatics();
        DataFolder = Directory.CreateTempSubdirectory("vesk-test-").FullName;
        Application = new HeadlessApplication(deviceId, "1.2.3-test", DataFolder);
        Store = store ?? new InMemoryKeyValueStore();
        Host = new HeadlessHost(new GameEngine(Store, Application, seed: 1));
        Fake = backend as FakeBackend;
        if (backend == null) backend = Fake = new FakeBackend(Engine.MainThread);
        Backend = backend;

        if (!install) return;
        string? resources = null;
        if (config != null)
        {
            resources = Path.Combine(DataFolder, "resources");
            CopyFolder(GameEntry.DefaultResourceFolder, resources);
            var file = Path.Combine(resources, "qfGeneralConfigs.json");
            if (config == NoConfig) File.Delete(file);
            else if (config == UnreadableConfig)
            {
                File.Delete(file);
                File.CreateSymbolicLink(file, Path.Combine(DataFolder, "nowhere.json"));
            }
            else File.WriteAllText(file, config);
        }
        Analytics = analytics ?? (Recorded = new RecordingAnalyticsService());
        AdSettings = ads ?? AdSettings.AlwaysFill();
        GameEntry.Install(Engine, new GameInstallOptions
        {
            Backend = Backend,
            ResourceFolder = resources,
            Analytics = Analytics,
            Ads = engine => new AdPlatform(engine, AdSettings, AdScheduler),
            Steps = steps ?? new(),
        });
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public IKeyValueStore Store { get; }
    public HeadlessApplication Application { get; }
    public IBackendClient Backend { get; }

    public IAnalyticsService Analytics { get; private set; } = null!;

    /// <summary>The analytics service when it is the recording one (the default).</summary>
    public RecordingAnalyticsService? Recorded { get; private set; }

    /// <summary>The ad networks' settings and their stepped scheduler: with no delays, work runs at the next frame.</summary>
    public AdSettings AdSettings { get; private set; } = null!;
    public SteppedAdScheduler AdScheduler { get; } = new();
    public AdPlatform Ads => AdPlatform.Current!;

    /// <summary>The backend when it is the fake one.</summary>
    public FakeBackend? Fake { get; }

    /// <summary>A temporary folder, deleted on dispose.</summary>
    public string DataFolder { get; }

    public IEnumerable<string> Errors => Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> LoadedScenes => Engine.Scenes.LoadedNames();

    /// <summary>Loads the game's first scene, as the desktop host does.</summary>
    public void Boot() => Engine.Scenes.LoadNow(GameEntry.FirstScene);

    public int Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>Steps until <paramref name="scene"/> is loaded; false if it never was within <paramref name="seconds"/> of game time.</summary>
    public bool RunUntilLoaded(string scene, float seconds = 10f) =>
        Host.RunUntil(() => LoadedScenes.Contains(scene), (int)(seconds / Dt), Dt);

    /// <summary>Steps frames until <paramref name="condition"/> holds, letting other threads work; false after 10 s of real time.</summary>
    public bool PumpUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
            Step();
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_live == this) _live = null;
        QfRuntime.ResetStatics();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
