using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Hosting;
using Vesk.Engine.Platform;
using Vesk.Engine.Raylib;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Analytics;
using Vesk.Game.Backend;

namespace Vesk.Desktop;

/// <summary>
/// <c>vesk</c>: the game in a window, or headless with <c>--headless</c>. Exit codes: 0 fine, 1 the run
/// logged errors or failed, 2 bad options or no display, 3 another copy holds the data folder, 4 the save
/// belongs to a newer version of the game.
/// </summary>
public static partial class Program
{
    public const int Ok = 0, Failed = 1, Usage = 2, Locked = 3, NewerSave = 4;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"vesk: {ex.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return Usage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return Ok;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"vesk {DesktopApplication.VersionOf(typeof(Program).Assembly)}");
            return Ok;
        }
        if (options.WriteIconPath != null) return WriteIcon(options.WriteIconPath);
        // Checked before anything else: opening a window without a display kills the process.
        if (!options.Headless && !options.TransfersSave && !options.AnalyticsSummary && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"vesk: {noDisplay}");
            return Usage;
        }

        // Headless, the game's code compiles on a spare core from the start (the window waits for its first frame).
        if (options.Headless) WarmUp(window: false);

        // What is logged before the engine exists (and the store's background saver, later) joins the
        // engine's log, so the report and the exit code count it.
        var bootLog = new Logger();
        var relay = new LogRelay(ConsoleSink);
        bootLog.AddSink(relay.Write);
        string dataFolder;
        try
        {
            // A tour starts from a fresh save of its own unless told where.
            dataFolder = options.TourDir != null && !options.DataDirGiven
                ? DataFolder.Resolve(["--data-dir", Directory.CreateTempSubdirectory("vesk-tour-").FullName])
                : DataFolder.Resolve(args);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException)
        {
            Console.Error.WriteLine($"vesk: {ex.Message}");
            return Usage;
        }

        if (options.AnalyticsSummary)
        {
            try
            {
                Console.Write(AnalyticsSummary.Format(AnalyticsSummary.Read(dataFolder), dataFolder));
                return Ok;
            }
            catch (Exception ex) when (ex is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vesk: the analytics file could not be read: {ex.Message}");
                return Failed;
            }
        }

        // What this kind of launch compiled last time is compiled on spare cores from here on.
        if (!options.TransfersSave) StartupProfile.Start(Path.Combine(dataFolder, "cache"), options.Headless ? "headless" : "window");
        StartDiagnostics(dataFolder);
        SqliteKeyValueStore store;
        try
        {
            // The window and the fonts come up while the store opens.
            var opening = Task.Run(() => SqliteKeyValueStore.Open(dataFolder, bootLog));
            if (!options.Headless && !options.TransfersSave) RaylibHost.OpenEarly(Path.Combine(dataFolder, "cache"));
            store = opening.GetAwaiter().GetResult();
        }
        catch (StoreLockedException ex)
        {
            TellLocked(ex, options);
            return Locked;
        }

        using (store)
        {
            // A save of a newer version is neither exported from nor imported over.
            if (options.TransfersSave && store.Notices.NewerVersion != null) return NewerSave;
            if (options.TransfersSave)
                return Guarded("moving the save", () => SaveFiles.Run(options, store, dataFolder, new DesktopApplication(dataFolder, bootLog).Version));
            var app = new DesktopApplication(dataFolder, bootLog);
            var engine = new GameEngine(store, app, options.Seed);
            relay.Attach(engine.Log);
            engine.Log.AddSink(ConsoleSink);
            TellAboutCrashes(store.Notices, engine.Log);
            using var stopSignals = ListenForStopSignals(engine);
            if (options.CrashTest) StartCrashTest();
            if (store.Notices.NewerVersion == null && EmbeddedBackend.NewerVersionProblem(dataFolder) is { } newerBackend)
            {
                engine.Log.Error($"[Backend] {newerBackend}");
                store.Notices.RefuseNewerVersion(newerBackend);
            }
            int code = options.Headless ? Guarded("the headless run", () => RunHeadless(engine, options, store))
                : options.TourDir != null ? RunTour(engine, options, store)
                : RunWindow(engine, options, store);
            return store.Notices.NewerVersion != null ? NewerSave : code;
        }
    }

    // Compiles the game's code on a background thread; a window starts it after its first frame, so the
    // window, the fonts and the store have the processor while the player waits for a picture.
    private static void WarmUp(bool window) =>
        CodeWarmup.Start([typeof(GameEntry).Assembly, typeof(Quillfern.Framework.Numeric.BigDouble).Assembly, typeof(GameEngine).Assembly,
            .. window ? [typeof(RaylibHost).Assembly] : Array.Empty<System.Reflection.Assembly>()]);

    private static bool Boot(GameEngine engine, DesktopOptions options)
    {
        try
        {
            string? ads = options.TourDir == null ? options.AdOverrides
                : options.AdOverrides == null ? Vesk.Game.Bot.ScreenTour.TourAds : Vesk.Game.Bot.ScreenTour.TourAds + "," + options.AdOverrides;
            GameEntry.Install(engine, new GameInstallOptions
            {
                AdOverrides = ads,
                // The bot plays headless at hundreds of times real time: its ad networks run on the game's clock.
                Ads = options.Bot ? Vesk.Game.Bot.BotRunOptions.Ads(ads) : null,
            });
            // As the debug switch does: no backend events while the game plays itself.
            if (options.AutoPlay)
            {
                CheatsManager.autoPlay = true;
                Qf.Managers.QfAnalytics.IS_ACTIVE = false;
            }
            var first = options.Scene ?? GameEntry.FirstScene;
            if (!engine.Scenes.IsRegistered(first))
            {
                engine.Log.Error($"[Boot] the game registered no scene named \"{first}\"");
                return false;
            }
            engine.Scenes.LoadNow(first);
            return true;
        }
        catch (Exception ex)
        {
            engine.Log.Error($"[Boot] installing the game failed: {ex}");
            return false;
        }
    }

    private static int RunHeadless(GameEngine engine, DesktopOptions options, SqliteKeyValueStore store)
    {
        var host = new HeadlessHost(engine);
        GameEntry.AddReportSections(host);
        bool booted = Boot(engine, options);
        // A newer save stops the start on the splash: show it for a frame, then stop.
        if (booted && engine.Store.Notices.NewerVersion != null) host.Step(2);
        else if (booted && options.Bot)
        {
            var bot = new Vesk.Game.Bot.BotRunner(host, new Vesk.Game.Bot.BotRunOptions
            {
                Stages = options.BotStages ?? 10,
                MissRate = options.BotMissRate ?? 0,
                UsePad = options.BotPad,
                Seed = options.Seed ?? 1,
                PacingChartPath = options.PacingPath,
            }, Console.Out);
            bot.Run();
        }
        else if (booted)
        {
            // Without --frames a headless run stops when the game quits (or after ten minutes of game frames).
            long frames = options.Frames ?? 36_000;
            while (frames > 0 && !host.QuitRequested)
            {
                int chunk = (int)Math.Min(frames, 1000);
                host.Step(chunk);
                frames -= chunk;
            }
        }
        if (booted) GameEntry.Shutdown(engine);
        // Closed before the report: the last backup and the last writes happen here, and their errors count.
        store.Dispose();
        bool reported = WriteReport(host, options.ReportPath);
        return booted && reported && engine.Log.ErrorCount == 0 ? Ok : Failed;
    }

    private static int RunWindow(GameEngine engine, DesktopOptions options, SqliteKeyValueStore store)
    {
        if (OpenWindow(engine, WindowSettings.HostOptions(engine)) is not { } host) return Usage;
        using (host)
        {
            using var memory = SettledMemory.Install(engine);
            bool booted = Boot(engine, options);
            engine.MainThread.Post(() => WarmUp(window: true)); // drained as the second frame starts
            WindowSettings.Follow(host);
            if (options.ScreenshotPath != null) host.ScreenshotAt(options.ScreenshotPath, options.Frames!.Value);
            host.Run(options.Frames);
            WindowSettings.Remember(host);
            bool? screenshotOk = host.LastScreenshotOk;
            // The window goes at once; the services close behind it.
            host.Dispose();
            if (booted) GameEntry.Shutdown(engine);
            store.Dispose();
            if (options.ScreenshotPath != null && screenshotOk != true) return Failed;
            // An automated picture of a game that could not start (or logged errors) is no success.
            if (options.ScreenshotPath != null && engine.Log.ErrorCount > 0) return Failed;
            return booted ? Ok : Failed;
        }
    }

    // The bot plays in the window from the tour's stage; one picture per screen goes to the folder.
    private static int RunTour(GameEngine engine, DesktopOptions options, SqliteKeyValueStore store)
    {
        var dir = Path.GetFullPath(options.TourDir!);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vesk: could not make the tour folder {dir}: {ex.Message}");
            return Failed;
        }
        // A steady step whatever the wall clock does: the pictures come out the same on a slow machine.
        var tourWindow = new RaylibHostOptions
        {
            Icon = (AppIcon.Render(64), 64), TargetFps = 0, VSync = false, PauseWhenUnfocused = false, FixedDelta = 1f / 60f,
        };
        if (OpenWindow(engine, tourWindow) is not { } host) return Usage;
        using (host)
        {
            Vesk.Game.Bot.ScreenTour.Prepare(engine.Store);
            using var memory = SettledMemory.Install(engine);
            bool booted = Boot(engine, options);
            engine.MainThread.Post(() => WarmUp(window: true));
            var tour = new Vesk.Game.Bot.ScreenTour(engine, name =>
            {
                host.ScreenshotAt(Path.Combine(dir, name + ".png"), host.FramesRun + 1);
                Console.WriteLine($"tour: {name}");
            }, options.BotPad);
            // Ten minutes of game time at most.
            for (long frame = 0; booted && !tour.Done && !host.CloseRequested && frame < 36_000; frame++)
            {
                tour.BeforeFrame();
                host.Step();
            }
            host.Run(3); // the last picture
            if (booted) GameEntry.Shutdown(engine);
            store.Dispose();
            int missing = Vesk.Game.Bot.ScreenTour.ShotNames.Count(n => !File.Exists(Path.Combine(dir, n + ".png")));
            Console.WriteLine($"tour: {Vesk.Game.Bot.ScreenTour.ShotNames.Count - missing} of {Vesk.Game.Bot.ScreenTour.ShotNames.Count} pictures in {dir}; the save it played is in {engine.Application.DataFolder}");
            return booted && tour.Done && tour.Failure == null && missing == 0 ? Ok : Failed;
        }
    }

    // The window, or null with the reason on the console when no display can take one.
    private static RaylibHost? OpenWindow(GameEngine engine, RaylibHostOptions hostOptions)
    {
        try
        {
            return RaylibHost.Open(engine, hostOptions);
        }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"vesk: {ex.Message}");
            return null;
        }
    }

    private static int WriteIcon(string path)
    {
        try
        {
            File.WriteAllBytes(path, AppIcon.FileFor(path));
            return Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vesk: could not write the icon to {path}: {ex.Message}");
            return Failed;
        }
    }

    private static bool WriteReport(HeadlessHost host, string? path)
    {
        if (path == null) return true;
        try
        {
            host.WriteReport(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vesk: could not write the report to {path}: {ex.Message}");
            return false;
        }
    }

    private static void ConsoleSink(LogEntry e)
    {
        WriteToLogFile(e);
        var writer = e.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(e.Level == LogLevel.Info ? e.Message : $"{e.Level.ToString().ToLowerInvariant()}: {e.Message}");
    }
}
