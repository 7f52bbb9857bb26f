using System.Globalization;
using System.Threading.Channels;
using Vesk.Engine.Diagnostics;

namespace Vesk.Game.Analytics;

/// <summary>
/// The game's own analytics service: events go into a bounded queue (the main thread never waits) and one
/// worker appends them to analytics.db; with a collector URL the worker also posts them in JSON batches
/// (<see cref="AnalyticsCollector"/>). A full queue drops new events and says so once per overflow.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const int QueueCapacity = 4096;
    private const int BatchSize = 256;

    private readonly Channel<AnalyticsRow> _queue = Channel.CreateBounded<AnalyticsRow>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly AnalyticsDatabase _db;
    private readonly Logger _log;
    private readonly string _session = Guid.NewGuid().ToString("N")[..12];
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly AutoResetEvent _wake = new(false);
    private int _passes;
    private volatile bool _forcePost;
    private volatile bool _stopping;
    private readonly object _gate = new();
    private Thread? _worker;
    private AnalyticsCollector? _collector;
    private int _pending;
    private int _dropped;
    private bool _overflowing;
    private bool _disposed;

    public LocalAnalyticsService(string dataFolder, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _db = new AnalyticsDatabase(Path.Combine(dataFolder, AnalyticsDatabase.FileName), problem => _log.Error(problem));
    }

    public string FilePath => _db.FilePath;

    /// <summary>Events lost to a full queue.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>The collector, when one was configured (tests read its state).</summary>
    public AnalyticsCollector? Collector => _collector;

    public void Start(string? collectorUrl)
    {
        lock (_gate)
        {
            if (_worker != null || _disposed) return;
            if (!string.IsNullOrWhiteSpace(collectorUrl))
            {
                if (AnalyticsCollector.TryCreate(collectorUrl, _log, out var collector)) _collector = collector;
            }
            _worker = new Thread(Work) { IsBackground = true, Name = "Analytics" };
            _worker.Start();
        }
    }

    public void Send(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_disposed) return;
        lock (_gate)
        {
            _idle.Reset();
            _pending++;
        }
        if (_queue.Writer.TryWrite(new AnalyticsRow(e, _session, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture))))
        {
            if (_overflowing) _overflowing = false;
            _wake.Set();
            return;
        }
        Done(1);
        Interlocked.Increment(ref _dropped);
        if (_overflowing) return;
        _overflowing = true;
        _log.Warning($"[Analytics] The event queue is full ({QueueCapacity} waiting); new events are dropped until it drains");
    }

    /// <summary>Waits until every event sent so far is in the file (and, with a collector, until one post has been tried).</summary>
    public void Flush(TimeSpan timeout)
    {
        if (_worker == null || !_worker.IsAlive) return;
        var until = DateTime.UtcNow + timeout;
        _idle.Wait(timeout);
        if (_collector == null) return;
        // The worker owns the file: ask it for one more round of posts and wait for it.
        int passes = Volatile.Read(ref _passes);
        _forcePost = true;
        _wake.Set();
        while (Volatile.Read(ref _passes) <= passes + 1 && DateTime.UtcNow < until && _worker.IsAlive) Thread.Sleep(2);
    }

    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            if (_disposed) return;
            worker = _worker;
        }
        if (worker != null) Flush(TimeSpan.FromSeconds(2));
        lock (_gate) _disposed = true;
        _stopping = true;
        _queue.Writer.TryComplete();
        _wake.Set();
        worker?.Join(TimeSpan.FromSeconds(3));
        _collector?.Dispose();
        if (worker == null || !worker.IsAlive) _db.Dispose();
    }

    private void Work()
    {
        var reader = _queue.Reader;
        var batch = new List<AnalyticsRow>(BatchSize);
        while (true)
        {
            // Wake for new events, or every second for the collector's retries.
            _wake.WaitOne(TimeSpan.FromSeconds(1));
            while (true)
            {
                while (batch.Count < BatchSize && reader.TryRead(out var row)) batch.Add(row);
                if (batch.Count == 0) break;
                try
                {
                    _db.Insert(batch);
                }
                catch (Exception ex)
                {
                    Interlocked.Add(ref _dropped, batch.Count);
                    _log.Error($"[Analytics] {batch.Count} events could not be written to {_db.FilePath}: {ex.Message}");
                }
                Done(batch.Count);
                batch.Clear();
            }
            if (_collector != null)
            {
                if (_forcePost)
                {
                    _forcePost = false;
                    _collector.FlushOnce(_db, AnalyticsCollector.Timeout);
                }
                else _collector.SendDue(_db);
            }
            Interlocked.Increment(ref _passes);
            if (_stopping && reader.Completion.IsCompleted)
            {
                _db.Dispose();
                return;
            }
        }
    }

    private void Done(int count)
    {
        lock (_gate)
        {
            _pending -= count;
            if (_pending <= 0)
            {
                _pending = 0;
                _idle.Set();
            }
        }
    }
}
