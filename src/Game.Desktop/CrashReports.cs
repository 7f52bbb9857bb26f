using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Vesk.Desktop;

/// <summary>
/// An exception nothing caught, on any thread, leaves <c>logs/crash-TIME.txt</c> (time, version, system, the
/// exception, the last log lines) before the process ends. The next launch finds the reports not yet shown
/// and tells the player where they are.
/// </summary>
internal static class CrashReports
{
    private const string SeenFile = "crash-reports.seen";
    private static int _installed;

    public static void Install(string logsFolder, string version, Func<IReadOnlyList<string>> recentLines)
    {
        if (Interlocked.Exchange(ref _installed, 1) != 0) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var path = Write(logsFolder, version, e.ExceptionObject as Exception, recentLines);
            Console.Error.WriteLine(path != null
                ? $"vesk: the game stopped on an error it did not expect; a report is in {path}"
                : "vesk: the game stopped on an error it did not expect (no report could be written)");
        };
    }

    /// <summary>Writes one report; its path, or null when it could not be written.</summary>
    public static string? Write(string logsFolder, string version, Exception? exception, Func<IReadOnlyList<string>> recentLines)
    {
        try
        {
            Directory.CreateDirectory(logsFolder);
            var now = DateTime.Now;
            var path = Path.Combine(logsFolder, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt");
            for (int i = 2; File.Exists(path); i++)
                path = Path.Combine(logsFolder, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{i}.txt");
            var text = new StringBuilder()
                .Append("Vesk crash report\n")
                .Append(CultureInfo.InvariantCulture, $"time: {now:yyyy-MM-dd HH:mm:ss zzz}\n")
                .Append(CultureInfo.InvariantCulture, $"version: {version}\n")
                .Append(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}\n")
                .Append(CultureInfo.InvariantCulture, $"thread: {Thread.CurrentThread.Name ?? "(unnamed)"}\n\n")
                .Append(exception?.ToString() ?? "(no exception object)").Append("\n\nlast log lines:\n");
            IReadOnlyList<string> lines;
            try { lines = recentLines(); }
            catch (Exception) { lines = []; }
            foreach (var line in lines) text.Append(line).Append('\n');
            File.WriteAllText(path, text.ToString());
            return path;
        }
        catch (Exception)
        {
            return null; // the process is ending anyway
        }
    }

    /// <summary>Reports written since the last launch that told the player; marks them as told.</summary>
    public static IReadOnlyList<string> TakeUnseen(string logsFolder)
    {
        try
        {
            if (!Directory.Exists(logsFolder)) return [];
            var seenPath = Path.Combine(logsFolder, SeenFile);
            var seen = File.Exists(seenPath) ? File.ReadAllLines(seenPath).ToHashSet(StringComparer.Ordinal) : [];
            var unseen = Directory.GetFiles(logsFolder, "crash-*.txt")
                .Where(f => !seen.Contains(Path.GetFileName(f)))
                .Order(StringComparer.Ordinal).ToList();
            if (unseen.Count > 0) File.AppendAllLines(seenPath, unseen.Select(Path.GetFileName)!);
            return unseen;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
