using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Storage;

/// <summary>
/// The store's background thread, with its own connection: write-ahead-log checkpoints and backups, so the
/// game's writes only ever append to the log. The main thread never waits for it, except at dispose.
/// </summary>
internal sealed class StoreWorker
{
    private readonly StorePaths _paths;
    private readonly Logger _log;
    private readonly StoreOptions _options;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _wake = new(false);
    private volatile bool _stopping;
    private volatile bool _failed;
    private long _writes;
    private long _signalledAt;
    private bool _checkpointFailing;
    private bool _backupFailing;

    public StoreWorker(StorePaths paths, Logger log, StoreOptions options)
    {
        _paths = paths;
        _log = log;
        _options = options;
        _thread = new Thread(Run) { IsBackground = true, Name = "Vesk store", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>The worker could not open its connection: the main connection should checkpoint by itself.</summary>
    public bool Failed => _failed;

    private long _backupsWritten;
    private long _fullCheckpoints;

    public long BackupsWritten => Interlocked.Read(ref _backupsWritten);
    public long FullCheckpoints => Interlocked.Read(ref _fullCheckpoints);

    public void Start() => _thread.Start();

    /// <summary>Main thread, after each committed write.</summary>
    public void NoteWrite()
    {
        long n = Interlocked.Increment(ref _writes);
        if (n - _signalledAt >= _options.CheckpointAfterWrites)
        {
            _signalledAt = n;
            _wake.Set();
        }
    }

    /// <summary>Takes a last checkpoint and backup and ends the thread.</summary>
    public void Stop()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }

    private void Run()
    {
        SqliteConnection connection;
        try
        {
            connection = StoreFile.Connect(_paths.Database, create: false, StoreFile.BackgroundBusyTimeoutMs);
        }
        catch (Exception ex)
        {
            _failed = true;
            _log.Error($"[Store] The background saver could not start; backups are off this session: {ex.Message}");
            return;
        }

        using (connection)
        {
            long checkpointed = 0, backedUp = 0;
            var clock = Stopwatch.StartNew();
            var nextBackup = _options.BackupInterval;
            while (true)
            {
                var wait = nextBackup - clock.Elapsed;
                if (wait > _options.CheckpointInterval) wait = _options.CheckpointInterval;
                if (wait > TimeSpan.Zero) _wake.Wait(wait);
                _wake.Reset();
                bool stopping = _stopping;

                long writes = Interlocked.Read(ref _writes);
                if (writes != checkpointed && Checkpoint(connection)) checkpointed = writes;

                if (stopping || clock.Elapsed >= nextBackup)
                {
                    if (writes != backedUp && Backup(connection)) backedUp = writes;
                    nextBackup = clock.Elapsed + _options.BackupInterval;
                }
                if (stopping) break;
            }
        }
    }

    private bool Checkpoint(SqliteConnection connection)
    {
        // Passive: copies what it can without taking the writer's lock, so the game never waits on it.
        var db = connection.Handle;
        int rc = raw.sqlite3_wal_checkpoint_v2(db, null, raw.SQLITE_CHECKPOINT_PASSIVE, out int logPages, out _);
        if (rc == raw.SQLITE_OK && logPages > _options.LogPagesLimit)
        {
            rc = raw.sqlite3_wal_checkpoint_v2(db, null, raw.SQLITE_CHECKPOINT_FULL, out _, out _);
            if (rc == raw.SQLITE_BUSY) rc = raw.SQLITE_OK; // the game kept the writer: try again next round
            Interlocked.Increment(ref _fullCheckpoints);
        }
        if (rc == raw.SQLITE_OK)
        {
            _checkpointFailing = false;
            return true;
        }
        // A passive checkpoint is busy while the writer holds the read mark it needs: next round.
        if (rc == raw.SQLITE_BUSY) return false;
        if (!_checkpointFailing)
        {
            _checkpointFailing = true;
            _log.Error($"[Store] Checkpoint failed: {raw.sqlite3_errmsg(connection.Handle).utf8_to_string()} (code {rc})");
        }
        return false;
    }

    private bool Backup(SqliteConnection connection)
    {
        try
        {
            StoreBackups.Write(connection, _paths, _options.BackupGenerations);
            Interlocked.Increment(ref _backupsWritten);
            _backupFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (!_backupFailing)
            {
                _backupFailing = true;
                _log.Error($"[Store] A backup in {_paths.Backups} failed: {SqliteFile.Describe(ex, _paths.Folder)}");
            }
            return false;
        }
    }
}
