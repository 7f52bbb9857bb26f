using Microsoft.Data.Sqlite;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Storage;

/// <summary>
/// The game's save: one SQLite file, <c>store.db</c>, in the data folder. Reads come from memory; every set
/// and delete is committed before it returns (write-ahead log, synchronous=NORMAL: a killed process keeps every
/// acknowledged value, a power cut may lose the last moments but never the file). Checkpoints and backups run
/// on a background thread. Main thread only. Open it with <see cref="Open"/>.
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "store.db";

    private readonly Dictionary<string, StoredValue> _values;
    // Rows of a kind the game never writes (key → what they hold): left in the file, reported when read.
    private readonly Dictionary<string, string> _unreadable;
    private HashSet<string>? _mismatchLogged;
    private readonly Logger _log;
    private readonly StorePaths _paths;
    private readonly StoreLock? _lock;
    private SqliteConnection? _connection;
    private StoreWorker? _worker;
    private bool _disposed;

    private SqliteKeyValueStore(StorePaths paths, StoreLock? folderLock, SqliteConnection? connection,
        StoreRows rows, StoreOpenReport report, Logger log, StoreOptions options, StoreNotices notices)
    {
        _paths = paths;
        _lock = folderLock;
        _connection = connection;
        _values = rows.Values;
        _unreadable = rows.Unreadable;
        _log = log;
        Report = report;
        Notices = notices;
        if (report.NeedsAttention && report.Outcome != StoreOpenOutcome.NewerVersion) notices.Add(report.Message);
        if (connection == null) return;
        try
        {
            PrepareStatements(connection);
        }
        catch
        {
            FinalizeStatements();
            connection.Dispose();
            throw;
        }
        _worker = new StoreWorker(paths, log, options);
        _worker.Start();
    }

    /// <summary>What the open found; show <see cref="StoreOpenReport.Message"/> when it needs attention.</summary>
    public StoreOpenReport Report { get; }

    public string DataFolder => _paths.Folder;

    /// <summary>False when values are only in memory (the file could not be opened or the last write failed).</summary>
    public bool IsSaving => _connection != null && !_resyncNeeded;

    public StoreNotices Notices { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public StoredKind KindOf(string key) => _values.TryGetValue(key, out var v) ? v.Kind : StoredKind.None;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_values.TryGetValue(key, out var v))
        {
            if (v.Text is null) return v.Int;
            Mismatch(key, "a text", "an integer");
        }
        else if (_unreadable.TryGetValue(key, out var held)) Mismatch(key, held, "an integer the game can read");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var v))
        {
            if (v.Text is { } text) return text;
            Mismatch(key, "an integer", "a text");
        }
        else if (_unreadable.TryGetValue(key, out var held)) Mismatch(key, held, "a text the game can read");
        return defaultValue;
    }

    // Once per key: a caller that reads every frame must not flood the log.
    private void Mismatch(string key, string found, string expected)
    {
        if ((_mismatchLogged ??= new(StringComparer.Ordinal)).Add(key))
            _log.Error($"[Store] '{key}' holds {found}, not {expected}; the default is used.");
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var stored = new StoredValue(value);
        _values[key] = stored;
        Save(key, stored);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var stored = new StoredValue(value);
        _values[key] = stored;
        Save(key, stored);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.Remove(key) | _unreadable.Remove(key)) SaveDelete(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
        _unreadable.Clear();
        SaveDeleteAll();
    }

    public void ReplaceAll(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var next = new Dictionary<string, StoredValue>(values.Count, StringComparer.Ordinal);
        foreach (var (key, value) in values)
            next[key] = value switch
            {
                int i => new StoredValue(i),
                string text => new StoredValue(text),
                _ => throw new ArgumentException($"'{key}' holds neither an int nor a string", nameof(values)),
            };
        if (_connection is null) throw new IOException($"the save in {_paths.Folder} is not open for writing");
        if (WriteAllAtOnce(next) is { } why) throw new IOException($"the save could not be written: {why}");
        _values.Clear();
        foreach (var (key, value) in next) _values[key] = value;
        _unreadable.Clear();
        _resyncNeeded = false;
        _worker?.NoteWrite();
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var copy = new Dictionary<string, object>(_values.Count, StringComparer.Ordinal);
        foreach (var (key, value) in _values) copy[key] = value.Boxed;
        return copy;
    }

    /// <summary>Takes a last backup, closes the file and releases the data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (_connection != null && _resyncNeeded && !Resync())
                _log.Error("[Store] Some progress could not be saved before quitting: the disk refused the last writes.");
            _worker?.Stop();
            _worker = null;
            ReleaseKeptBackupsIfClean();
            FinalizeStatements();
            _connection?.Dispose();
            _connection = null;
        }
        finally
        {
            _lock?.Dispose(_log);
        }
    }

    /// <summary>Background work so far: backups taken, and full checkpoints forced by long write bursts.</summary>
    public StoreActivity Activity => _worker is { } w ? new(w.BackupsWritten, w.FullCheckpoints) : default;

    /// <summary>Runs SQL on the main connection; tests use it to provoke failing writes.</summary>
    internal void ExecuteForTests(string sql) => StoreFile.Execute(_connection!, sql);
}
