using System.Diagnostics;
using System.Globalization;

namespace Vesk.Game.Bot;

/// <summary>
/// The process's resident memory, as <see cref="Process.WorkingSet64"/> and <see cref="Process.PeakWorkingSet64"/>
/// give it, but read straight from procfs where there is one: the bot samples it at every stage won, and a
/// <see cref="Process"/> snapshot parses several files (and loads a good deal of code) each time.
/// </summary>
internal static class ProcessMemory
{
    public static long WorkingSetBytes()
    {
        // statm: size resident shared text lib data dt, in pages; resident is the figure stat's rss gives.
        if (ReadProc("/proc/self/statm") is { } statm)
        {
            var fields = statm.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length > 1 && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out long pages))
                return pages * Environment.SystemPageSize;
        }
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    public static long PeakWorkingSetBytes()
    {
        if (ReadProc("/proc/self/status") is { } status)
        {
            foreach (var line in status.Split('\n'))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim();
                if (kb.EndsWith(" kB", StringComparison.Ordinal)
                    && long.TryParse(kb[..^3].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long k)) return k * 1024;
            }
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    private static string? ReadProc(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
