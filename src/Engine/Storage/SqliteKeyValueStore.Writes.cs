using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Vesk.Engine.Storage;

public sealed partial class SqliteKeyValueStore
{
    // Statements prepared once and driven through the raw API: a set binds, steps and resets with no
    // allocation. Busy waits are ours too (see StepWaiting).
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    private bool _resyncNeeded;
    private bool _selfCheckpointing;

    private void PrepareStatements(SqliteConnection connection)
    {
        var db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, 0);
        _upsert = Prepare(db, "INSERT INTO kv (k, v, c) VALUES (?1, ?2, ?3) ON CONFLICT (k) DO UPDATE SET v = excluded.v, c = excluded.c");
        _delete = Prepare(db, "DELETE FROM kv WHERE k = ?1");
        _deleteAll = Prepare(db, "DELETE FROM kv");
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var stmt);
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
        return stmt;
    }

    // An open statement keeps the file open after the connection is closed.
    private void FinalizeStatements()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
    }

    private void Save(string key, in StoredValue value)
    {
        if (_connection is null) return;
        if (_resyncNeeded) { Resync(); return; }
        var stmt = _upsert!;
        Bind(stmt, key, value);
        Step(stmt);
    }

    private void SaveDelete(string key)
    {
        if (_connection is null) return;
        if (_resyncNeeded) { Resync(); return; }
        raw.sqlite3_bind_text16(_delete!, 1, key.AsSpan());
        Step(_delete!);
    }

    private void SaveDeleteAll()
    {
        if (_connection is null) return;
        if (_resyncNeeded) { Resync(); return; }
        Step(_deleteAll!);
    }

    private static void Bind(sqlite3_stmt stmt, string key, in StoredValue value)
    {
        raw.sqlite3_bind_text16(stmt, 1, key.AsSpan());
        if (value.Text is { } text) raw.sqlite3_bind_text16(stmt, 2, text.AsSpan());
        else raw.sqlite3_bind_int(stmt, 2, value.Int);
        raw.sqlite3_bind_int64(stmt, 3, value.Checksum(key));
    }

    private void Step(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_BUSY) rc = StepWaiting(stmt);
        raw.sqlite3_reset(stmt);
        if (rc == raw.SQLITE_DONE) Committed();
        else WriteFailed(rc);
    }

    /// <summary>
    /// The writer is only ever busy while the background thread finishes a full checkpoint after a long burst.
    /// SQLite's own busy handler sleeps in steps of up to 100 ms; polling finely ends the wait with the checkpoint.
    /// </summary>
    private static int StepWaiting(sqlite3_stmt stmt)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var spinner = new SpinWait();
        int rc;
        do
        {
            spinner.SpinOnce();
            raw.sqlite3_reset(stmt);
            rc = raw.sqlite3_step(stmt);
        }
        while (rc == raw.SQLITE_BUSY
               && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < StoreFile.MainBusyTimeoutMs);
        return rc;
    }

    // As StepWaiting: the background checkpoint may hold the write lock for a moment.
    private static int BeginWaiting(sqlite3 db)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var spinner = new SpinWait();
        int rc;
        while ((rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE")) == raw.SQLITE_BUSY
               && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < StoreFile.MainBusyTimeoutMs)
            spinner.SpinOnce();
        return rc;
    }

    private void Committed()
    {
        var worker = _worker!;
        worker.NoteWrite();
        if (worker.Failed && !_selfCheckpointing)
        {
            // No background thread: let SQLite checkpoint on commit rather than grow the log without end.
            _selfCheckpointing = true;
            raw.sqlite3_wal_autocheckpoint(_connection!.Handle, 1000);
        }
    }

    private void WriteFailed(int rc)
    {
        if (!_resyncNeeded)
        {
            int primary = rc & 0xFF;
            var why = primary == raw.SQLITE_FULL || (primary == raw.SQLITE_IOERR && SqliteFile.IsOutOfSpace(_paths.Folder))
                ? "the disk is full"
                : raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string();
            _log.Error($"[Store] Could not save: {why} (code {rc}). "
                + "Progress is kept in memory and saved again as soon as writing works.");
            Notices.Add($"Your progress is not being saved right now: {why} (the save is in {_paths.Folder}). "
                + "The game keeps playing and saves again as soon as writing works.");
        }
        _resyncNeeded = true;
    }

    /// <summary>
    /// After a failed write the file may lack some values: rewrite all of them in one transaction.
    /// True when the file again holds exactly what memory holds.
    /// </summary>
    private bool Resync()
    {
        if (WriteAllAtOnce(_values) != null) return false;
        _resyncNeeded = false;
        _worker?.NoteWrite();
        _log.Info("[Store] Saving works again; every value is saved.");
        return true;
    }

    // The file's rows replaced by these in one transaction: null when committed, else SQLite's reason (rolled back).
    private string? WriteAllAtOnce(IReadOnlyDictionary<string, StoredValue> values)
    {
        var db = _connection!.Handle!;
        if (BeginWaiting(db) != raw.SQLITE_OK) return raw.sqlite3_errmsg(db).utf8_to_string();
        bool ok = raw.sqlite3_exec(db, "DELETE FROM kv") == raw.SQLITE_OK;
        foreach (var (key, value) in values)
        {
            if (!ok) break;
            Bind(_upsert!, key, value);
            ok = raw.sqlite3_step(_upsert!) == raw.SQLITE_DONE;
            raw.sqlite3_reset(_upsert!);
        }
        if (ok && raw.sqlite3_exec(db, "COMMIT") == raw.SQLITE_OK) return null;
        string why = raw.sqlite3_errmsg(db).utf8_to_string();
        raw.sqlite3_exec(db, "ROLLBACK");
        return why;
    }
}
