namespace Vesk.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, long Frame);

/// <summary>
/// Per-engine log. Everything written is kept in a bounded ring (test hosts and the headless report
/// read it) and forwarded to the sinks (console, file) that the host attaches.
/// </summary>
public sealed class Logger
{
    private const int Capacity = 4096;
    private readonly LogEntry[] _ring = new LogEntry[Capacity];
    private readonly object _gate = new();
    private int _start;
    private int _count;
    private readonly List<Action<LogEntry>> _sinks = new();

    /// <summary>Frame number stamped on new entries; the engine keeps it current.</summary>
    public long Frame { get; set; }

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void AddSink(Action<LogEntry> sink) { lock (_gate) _sinks.Add(sink); }

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context, Frame);
        Action<LogEntry>[] sinks;
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            _ring[(_start + _count) % Capacity] = entry;
            if (_count < Capacity) _count++;
            else _start = (_start + 1) % Capacity;
            sinks = _sinks.Count == 0 ? Array.Empty<Action<LogEntry>>() : _sinks.ToArray();
        }
        foreach (var sink in sinks) sink(entry);
    }

    /// <summary>A copy of the kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                var copy = new LogEntry[_count];
                for (int i = 0; i < _count; i++) copy[i] = _ring[(_start + i) % Capacity];
                return copy;
            }
        }
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) { _start = 0; _count = 0; ErrorCount = 0; WarningCount = 0; }
    }
}
