using System.Globalization;
using System.Threading.Channels;
using Vesk.Engine.Diagnostics;

namespace Vesk.Game.Analytics;

/// <summary>
/// The game's own analytics service: events go into a bounded queue (the main thread never waits) and one
/// worker appends them to analytics.db; with a collector URL the worker also posts them in JSON batches
/// (<see cref="AnalyticsCollector"/>). A full queue drops new events and says so once per overflow. Nothing
/// on the worker can end the process: a failure is logged once per outage, the events it holds are kept
/// for the next try, and at exit the worker gets <see cref="QuitBudget"/> before the game goes on closing.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const int QueueCapacity = 4096;
    private const int BatchSize = 256;

    /// <summary>How long quitting waits for the worker; what is not posted by then stays in analytics.db.</summary>
    public static readonly TimeSpan QuitBudget = TimeSpan.FromMilliseconds(400);

    private readonly Channel<AnalyticsRow> _queue = Channel.CreateBounded<AnalyticsRow>(
        new BoundedChannelOptions(QueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly AnalyticsDatabase _db;
    private readonly Logger _log;
    private readonly AnalyticsSender _sender;
    private volatile string? _token;
    private bool _fileTrouble;
    private bool _workerTrouble;
    private int _pruned;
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

    public LocalAnalyticsService(string dataFolder, Logger log, AnalyticsSender? sender = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _sender = sender ?? AnalyticsSender.Unknown;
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
                if (AnalyticsCollector.TryCreate(collectorUrl, _log, _sender, _token, out var collector)) _collector = collector;
            }
            _worker = new Thread(Work) { IsBackground = true, Name = "Analytics" };
            _worker.Start();
        }
    }

    /// <summary>
    /// Sets or replaces the bearer token the collector gets with every post (null or empty: none), from any
    /// thread, before or after <see cref="Start"/>. Never logged.
    /// </summary>
    public void SetCollectorToken(string? token)
    {
        lock (_gate)
        {
            _token = token;
            _collector?.SetToken(token);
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

    /// <summary>Waits (at most <paramref name="timeout"/>) until every event sent so far is in the file.</summary>
    public void Flush(TimeSpan timeout)
    {
        if (_worker == null || !_worker.IsAlive) return;
        _idle.Wait(timeout);
    }

    /// <summary>Asks the worker for one round of posts whatever the pause, and waits for it (bounded).</summary>
    internal void PostNow(TimeSpan timeout)
    {
        if (_worker == null || !_worker.IsAlive) return;
        var until = DateTime.UtcNow + timeout;
        _idle.Wait(timeout);
        if (_collector == null) return;
        int passes = Volatile.Read(ref _passes);
        _forcePost = true;
        _wake.Set();
        while (Volatile.Read(ref _passes) <= passes + 1 && DateTime.UtcNow < until && _worker.IsAlive) Thread.Sleep(2);
    }

    /// <summary>
    /// Stops at once: a post under way is cancelled, the worker gets <see cref="QuitBudget"/> to write what
    /// it holds, and whatever is not posted stays in analytics.db for the next launch.
    /// </summary>
    public void Dispose()
    {
        Thread? worker;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            worker = _worker;
        }
        _stopping = true;
        _queue.Writer.TryComplete();
        _collector?.Cancel();
        _wake.Set();
        bool ended = worker == null || worker.Join(QuitBudget);
        _collector?.Dispose();
        if (ended) _db.Dispose();
        if (Volatile.Read(ref _pruned) > 0)
            _log.Info($"[Analytics] {Volatile.Read(ref _pruned)} old events were removed this session to keep {_db.FilePath} to {AnalyticsDatabase.MaxRows} events");
    }

    private void Work()
    {
        var reader = _queue.Reader;
        var batch = new List<AnalyticsRow>(BatchSize);
        while (true)
        {
            // Wake for new events, or every second for retries.
            _wake.WaitOne(TimeSpan.FromSeconds(1));
            try
            {
                Pass(reader, batch);
                if (_workerTrouble) _log.Info("[Analytics] The analytics worker works again");
                _workerTrouble = false;
            }
            catch (Exception ex) when (ex is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
            {
                FileTrouble(ex);
            }
            catch (Exception ex)
            {
                // Nothing here may end the game: say it once per outage and try again on the next pass.
                if (!_workerTrouble) _log.Error($"[Analytics] The analytics worker failed ({ex.GetType().Name}: {ex.Message}); events are kept and tried again");
                _workerTrouble = true;
            }
            Interlocked.Increment(ref _passes);
            if (_stopping && ((reader.Completion.IsCompleted && batch.Count == 0) || _fileTrouble))
            {
                try { _db.Dispose(); }
                catch (Exception) { }
                return;
            }
        }
    }

    private void Pass(ChannelReader<AnalyticsRow> reader, List<AnalyticsRow> batch)
    {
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
                // Kept in memory and written on a later pass; new events wait in the queue meanwhile.
                FileTrouble(ex);
                if (_stopping) Interlocked.Add(ref _dropped, batch.Count);
                return;
            }
            FileWorks();
            var (acknowledged, unsent) = _db.TakePruned();
            if (acknowledged + unsent > 0 && Interlocked.Add(ref _pruned, acknowledged + unsent) == acknowledged + unsent)
                _log.Warning($"[Analytics] {_db.FilePath} is at its limit of {AnalyticsDatabase.MaxRows} events: the oldest are removed "
                    + $"(acknowledged ones first; {unsent} not yet sent were among the first {acknowledged + unsent})");
            Done(batch.Count);
            batch.Clear();
        }
        if (_collector != null && !_stopping)
        {
            if (_forcePost)
            {
                _forcePost = false;
                _collector.FlushOnce(_db, AnalyticsCollector.Timeout);
            }
            else _collector.SendDue(_db);
            FileWorks();
        }
    }

    // One line per outage of the file, whichever use of it failed first.
    private void FileTrouble(Exception ex)
    {
        if (!_fileTrouble)
            _log.Error($"[Analytics] {_db.FilePath} cannot be used ({Vesk.Engine.Storage.SqliteFile.Describe(ex, Path.GetDirectoryName(_db.FilePath))}); "
                + "events are kept and written when it works again");
        _fileTrouble = true;
    }

    private void FileWorks()
    {
        if (_fileTrouble) _log.Info($"[Analytics] {_db.FilePath} works again");
        _fileTrouble = false;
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
