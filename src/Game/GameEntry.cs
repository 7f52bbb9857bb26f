using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Qf.Managers;
using Vesk.Game.Monetization.Simulated;
using Vesk.Game.Analytics;
using Vesk.Game.Backend;
using Vesk.Game.Content;
using Vesk.Game.Run;

namespace Vesk.Game;

/// <summary>What a test or a special host may change in <see cref="GameEntry.Install"/>; the defaults are the shipped game.</summary>
public sealed record GameInstallOptions
{
    /// <summary>The backend client; by default the studio's server when the configuration has backendUrl, else the embedded one.</summary>
    public IBackendClient? Backend { get; init; }

    /// <summary>The folder whose text files become resources; by default the content/Resources copied beside the game.</summary>
    public string? ResourceFolder { get; init; }

    /// <summary>The analytics service; by default analytics.db in the application's data folder.</summary>
    public IAnalyticsService? Analytics { get; init; }

    /// <summary>Makes the simulated ad networks; by default the shipped settings on a worker thread.</summary>
    public Func<GameEngine, AdPlatform>? Ads { get; init; }

    /// <summary>"key=value,..." changes to the shipped ad settings (the command line's --ads).</summary>
    public string? AdOverrides { get; init; }

    /// <summary>The start-up calls into other parts (debug panel, ads, account statistics, weapons).</summary>
    public BootSteps Steps { get; init; } = new();
}

/// <summary>
/// Puts the game on an engine: the framework's ambient engine, scenes, resources, backend and start-up hooks.
/// The host then loads <see cref="FirstScene"/>. One game per process at a time: a second install on another
/// engine needs <see cref="QfRuntime.ResetStatics"/> first (test hosts do it between tests).
/// </summary>
public static class GameEntry
{
    public const string FirstScene = SceneNames.BOOT;

    /// <summary>The shipped resources, copied beside the assembly by the project file (in a macOS bundle, into Contents/Resources).</summary>
    public static string DefaultResourceFolder => Path.Combine(Vesk.Engine.Platform.InstallFolder.Root, "content", "Resources");

    public static void Install(GameEngine engine, GameInstallOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new GameInstallOptions();
        Vesk.Engine.Json.Json.UseGenerated(GameJson.Default);
        QfRuntime.Attach(engine);

        var steps = options.Steps;
        engine.Scenes.Register(SceneNames.BOOT, scene => BootScene.Build(scene, steps));
        engine.Scenes.Register(SceneNames.GLOBAL, scene => GlobalScene.Build(scene, steps));
        engine.Scenes.Register(SceneNames.GAME, GameScene.Build);
        engine.Scenes.Register(SceneNames.MEDIATION_TEST, MediationTestScene.Build);

        engine.Resources.RegisterFolder(options.ResourceFolder ?? DefaultResourceFolder);
        GameResources.Register(engine);

        GameBackend.Install(options.Backend ?? BackendChoice.For(engine));
        QfAnalytics.InstallService(options.Analytics ?? new LocalAnalyticsService(engine.Application.DataFolder, engine.Log,
            new AnalyticsSender(engine.Application.DeviceId, engine.Application.Version, AnalyticsSender.CurrentPlatform())));
        AdPlatform.Install(options.Ads?.Invoke(engine) ?? AdPlatform.CreateDefault(engine, options.AdOverrides));
        Desktop.SettingsApplier.Install(engine);

        engine.AddStartupHook(BigDoubleTools.GenerateBigNumberPrefixsString);
        engine.AddStartupHook(RoutinesRunner.Setup);
        engine.AddStartupHook(TickMaster.Setup);
    }

    /// <summary>The game's figures in the headless report: analytics events by name, and what the ads did.</summary>
    public static void AddReportSections(Vesk.Engine.Hosting.HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.AddReportSection("analytics", w =>
        {
            foreach (var (name, count) in QfAnalytics.SentByName.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(name, count);
        });
        host.AddReportSection("ads", w =>
        {
            var c = AdPlatform.Current?.Counters;
            w.WriteNumber("loadsRequested", c?.LoadsRequested ?? 0);
            w.WriteNumber("loadsFailed", c?.LoadsFailed ?? 0);
            w.WriteNumber("requested", c?.ShowsRequested ?? 0);
            w.WriteNumber("shown", c?.Shown ?? 0);
            w.WriteNumber("failed", c?.ShowsFailed ?? 0);
        });
        RunReport.AddTo(host);
    }

    /// <summary>
    /// Ends the game's services as the process stops: the backend finishes its queued requests (a few
    /// seconds at most) and their answers still reach the game, so a login that was on its way is kept;
    /// the analytics worker writes what it holds (under half a second; what is unsent stays for the next launch) and the ad worker stops.
    /// </summary>
    public static void Shutdown(GameEngine engine)
    {
        if (GameBackend.IsInstalled) GameBackend.Client.Dispose();
        engine.MainThread.Drain(ex => engine.Log.Error($"[GameEntry] an answer that came in while closing failed: {ex}"));
        QfAnalytics.Service?.Flush(LocalAnalyticsService.QuitBudget);
        QfAnalytics.Service?.Dispose();
        AdPlatform.Current?.Dispose();
    }
}
