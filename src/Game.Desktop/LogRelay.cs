using Vesk.Engine.Diagnostics;

namespace Vesk.Desktop;

/// <summary>
/// Carries the entries of the log used before the engine exists into the engine's log: printed at once,
/// kept until the engine's log is attached, then forwarded (from any thread).
/// </summary>
internal sealed class LogRelay(Action<LogEntry> print)
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _pending = new();
    private Logger? _target;

    public void Write(LogEntry entry)
    {
        Logger? target;
        lock (_gate)
        {
            target = _target;
            if (target == null)
            {
                _pending.Add(entry);
                print(entry);
                return;
            }
        }
        target.Write(entry.Level, entry.Message, entry.Context);
    }

    /// <summary>Replays what came before into <paramref name="target"/> (attach before its console sink: they were printed).</summary>
    public void Attach(Logger target)
    {
        lock (_gate)
        {
            foreach (var e in _pending) target.Write(e.Level, e.Message, e.Context);
            _pending.Clear();
            _target = target;
        }
    }
}
