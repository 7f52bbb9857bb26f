using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Raylib;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Content;

namespace Vesk.Tests.EndToEnd;

/// <summary>
/// What the in-process window tests share: a data folder of their own, the game's statics reset around each
/// test, and the game installed on a fresh engine in a window.
/// </summary>
public abstract class InProcessWindowTest : IDisposable
{
    protected string DataFolder { get; }

    protected InProcessWindowTest(string name) => DataFolder = Directory.CreateTempSubdirectory($"vesk-{name}-").FullName;

    public void Dispose()
    {
        QfRuntime.ResetStatics();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The game installed in a window, nothing loaded yet; its pictures go to <paramref name="shotFolder"/>.</summary>
    protected (GameEngine Engine, RaylibHost Host) OpenGame(string shotFolder, int seed, IKeyValueStore? store = null, GameInstallOptions? options = null)
    {
        QfRuntime.ResetStatics();
        Directory.CreateDirectory(shotFolder);
        var engine = new GameEngine(store ?? new InMemoryKeyValueStore(), new HeadlessApplication("window-test", "1.0-test", DataFolder), seed: seed);
        var host = WindowShots.OpenWindow(engine);
        GameEntry.Install(engine, options);
        return (engine, host);
    }

    /// <summary>"Game" loaded straight: no boot and no splash, the once-per-launch set-up of "Global" done by hand.</summary>
    protected (GameEngine Engine, RaylibHost Host) OpenGameScene(string shotFolder, IKeyValueStore store)
    {
        var (engine, host) = OpenGame(shotFolder, seed: 3, store);
        PlayerAccountStats.Get().Initialize();
        ProgressionObjects.AddWeaponsManager(engine).Initialize();
        engine.Scenes.LoadNow(SceneNames.GAME);
        return (engine, host);
    }
}
