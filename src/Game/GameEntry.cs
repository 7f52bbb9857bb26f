using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Game.Backend;
using Vesk.Game.Content;

namespace Vesk.Game;

/// <summary>What a test or a special host may change in <see cref="GameEntry.Install"/>; the defaults are the shipped game.</summary>
public sealed record GameInstallOptions
{
    /// <summary>The backend client; by default the embedded one, in the application's data folder.</summary>
    public IBackendClient? Backend { get; init; }

    /// <summary>The folder whose text files become resources; by default the content/Resources copied beside the game.</summary>
    public string? ResourceFolder { get; init; }
}

/// <summary>
/// Puts the game on an engine: the framework's ambient engine, scenes, resources, backend and start-up hooks.
/// The host then loads <see cref="FirstScene"/>. One game per process at a time: a second install on another
/// engine needs <see cref="QfRuntime.ResetStatics"/> first (test hosts do it between tests).
/// </summary>
public static class GameEntry
{
    public const string FirstScene = BootScene.Name;

    /// <summary>The shipped resources, copied beside the assembly by the project file.</summary>
    public static string DefaultResourceFolder => Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    public static void Install(GameEngine engine, GameInstallOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new GameInstallOptions();
        QfRuntime.Attach(engine);

        engine.Scenes.Register(BootScene.Name, BootScene.Build);
        engine.Scenes.Register(GlobalScene.Name, GlobalScene.Build);
        engine.Scenes.Register(GameScene.Name, GameScene.Build);

        engine.Resources.RegisterFolder(options.ResourceFolder ?? DefaultResourceFolder);
        Content.Art.ArtResources.Register(engine.Resources);

        GameBackend.Install(options.Backend ?? new EmbeddedBackend(engine.Application.DataFolder, engine.MainThread, engine.Log));
        ProgressionBoot.Install();
        Settings.SettingsApplier.Install(engine);

        engine.AddStartupHook(BigDoubleTools.GenerateBigNumberPrefixsString);
        engine.AddStartupHook(RoutinesRunner.Setup);
        engine.AddStartupHook(TickMaster.Setup);
    }

    /// <summary>
    /// Ends the game's services as the process stops: the backend finishes its queued requests (a few
    /// seconds at most) and their answers still reach the game, so a login that was on its way is kept.
    /// </summary>
    public static void Shutdown(GameEngine engine)
    {
        if (GameBackend.IsInstalled) GameBackend.Client.Dispose();
        engine.MainThread.Drain(ex => engine.Log.Error($"[GameEntry] an answer that came in while closing failed: {ex}"));
    }
}
