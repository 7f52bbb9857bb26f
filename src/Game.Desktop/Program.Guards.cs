using System.Runtime.InteropServices;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Platform;
using Vesk.Engine.Raylib;
using Vesk.Engine.Storage;

namespace Vesk.Desktop;

// What keeps the process from ending badly: the log file, crash reports, stop signals, a refusal the player
// can see, and a last catch around the one-shot commands.
public static partial class Program
{
    private static LogFile? _logFile;
    private static string? _logsFolder;

    /// <summary>The log file and the crash handler of this data folder.</summary>
    private static void StartDiagnostics(string dataFolder)
    {
        _logFile = LogFile.Open(dataFolder);
        _logsFolder = Path.Combine(dataFolder, LogFile.FolderName);
        CrashReports.Install(_logsFolder, DesktopApplication.VersionOf(typeof(Program).Assembly), () => _logFile?.Recent() ?? []);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => _logFile?.Dispose();
    }

    private static void WriteToLogFile(LogEntry e) => _logFile?.Write(e);

    /// <summary>Reports left by a crash since the last launch: the player is told where they are.</summary>
    private static void TellAboutCrashes(StoreNotices notices, Logger log)
    {
        if (_logsFolder == null) return;
        var reports = CrashReports.TakeUnseen(_logsFolder);
        if (reports.Count == 0) return;
        string where = reports.Count == 1 ? reports[0] : $"{reports.Count} reports in {_logsFolder}, the last {reports[^1]}";
        log.Warning($"[Crash] The game stopped on an unexpected error last time; the report is in {where}");
        notices.Add($"Vesk stopped unexpectedly last time. A report was kept in {where}; your progress is saved.");
    }

    /// <summary>
    /// SIGTERM, SIGHUP (a session logout) and SIGINT ask the game to quit as its own Quit does: the frame loop
    /// ends and the normal shutdown runs (settings, last backup). A second signal ends the process at once.
    /// </summary>
    private static IDisposable ListenForStopSignals(GameEngine engine)
    {
        var registrations = new List<IDisposable>();
        if (OperatingSystem.IsWindows()) return new Registrations(registrations);
        int received = 0;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref received) > 1) return; // the default: end now
                context.Cancel = true;
                engine.Log.Info($"[Desktop] {context.Signal} received: closing as Quit does");
                engine.MainThread.Post(engine.Application.Quit);
            }));
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<IDisposable> items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var item in items) item.Dispose();
        }
    }

    /// <summary>
    /// Another copy holds the data folder: said on the console and, for a window start, in a small window
    /// (started from a menu, nobody sees the console). With --screenshot that window is saved and closed.
    /// </summary>
    private static void TellLocked(StoreLockedException ex, DesktopOptions options)
    {
        Console.Error.WriteLine($"vesk: {ex.Message}");
        bool windowStart = !options.Headless && !options.TransfersSave && !options.AnalyticsSummary && options.TourDir == null;
        if (windowStart) MessageWindow.Show("Vesk is already running", $"Vesk is already running.\n\n{ex.Message}", options.ScreenshotPath);
    }

    /// <summary>
    /// A one-shot command (an export, an import, a report, a pacing chart) that runs out of memory or disk
    /// ends with a message and exit code 1, never an abort.
    /// </summary>
    private static int Guarded(string what, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (Exception ex) when (ex is OutOfMemoryException or IOException or UnauthorizedAccessException or InsufficientExecutionStackException or ArgumentException)
        {
            Console.Error.WriteLine($"vesk: {what} failed: {SqliteFile.Describe(ex)}");
            return Failed;
        }
    }

    // --crash-test: an exception nobody catches, on a worker thread, to check that a report is left.
    private static void StartCrashTest() =>
        new Thread(() => throw new InvalidOperationException("crash test: an exception nobody catches on a worker thread"))
        { IsBackground = true, Name = "CrashTest" }.Start();
}
