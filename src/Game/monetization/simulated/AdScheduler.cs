using System.Diagnostics;
using Vesk.Engine.Diagnostics;

namespace Vesk.Game.Monetization.Simulated;

/// <summary>Where the simulated networks do their work and raise their events: off the main thread, after a delay.</summary>
public interface IAdScheduler : IDisposable
{
    void Schedule(double delaySeconds, Action work);

    /// <summary>Called once a frame on the main thread; a stepped scheduler runs its due work here.</summary>
    void Pump();
}

/// <summary>One worker thread that runs work when it falls due (wall-clock time); what throws is logged.</summary>
public sealed class ThreadedAdScheduler : IAdScheduler
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long due, long order)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private readonly Logger _log;
    private long _order;
    private bool _stopped;

    public ThreadedAdScheduler(Logger log)
    {
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "Simulated ad networks" };
        _thread.Start();
    }

    public void Schedule(double delaySeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        long due = _clock.ElapsedTicks + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopped) return;
            _queue.Enqueue(work, (due, _order++));
            Monitor.Pulse(_gate);
        }
    }

    public void Pump() { }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_queue.TryPeek(out _, out var key))
                    {
                        long wait = key.due - _clock.ElapsedTicks;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency) + TimeSpan.FromMilliseconds(1));
                    }
                    else Monitor.Wait(_gate);
                }
                work = _queue.Dequeue();
            }
            try { work(); }
            catch (Exception ex) { _log.Error($"[Ads] simulated network work failed: {ex}"); }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(2));
    }
}

/// <summary>
/// For tests: work waits until it is due on a clock the test moves (<see cref="Advance"/>); with no delays
/// everything runs at the next <see cref="Pump"/>, in the order it was scheduled, on the calling thread.
/// </summary>
public sealed class SteppedAdScheduler : IAdScheduler
{
    private readonly PriorityQueue<Action, (double due, long order)> _queue = new();
    private long _order;

    /// <summary>The scheduler's clock, in seconds.</summary>
    public double Now { get; private set; }

    /// <summary>When false, work waits for <see cref="RunDue"/> instead of the frame's pump: a network gone quiet.</summary>
    public bool RunOnPump { get; set; } = true;

    public int Pending => _queue.Count;

    public void Schedule(double delaySeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work, (Now + Math.Max(0, delaySeconds), _order++));
    }

    public void Pump()
    {
        if (RunOnPump) RunDue();
    }

    /// <summary>Runs what is due, including work that falls due while running (bounded, in case work schedules itself).</summary>
    public int RunDue()
    {
        int ran = 0;
        while (ran < 10_000 && _queue.TryPeek(out _, out var key) && key.due <= Now)
        {
            _queue.Dequeue()();
            ran++;
        }
        return ran;
    }

    public void Advance(double seconds)
    {
        Now += Math.Max(0, seconds);
        RunDue();
    }

    public void Dispose() => _queue.Clear();
}
