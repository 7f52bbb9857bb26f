using Microsoft.Data.Sqlite;
using Vesk.Engine.Storage;
using Vesk.Wire;

namespace Vesk.Game.Analytics;

/// <summary>
/// analytics.db: one row per event with a permanent random uid, in one of three states: waiting, acknowledged
/// by the collector, or rejected by it (kept, never sent again). Rows waiting are taken in batches whose id is
/// written beside them, so a retry sends the same batch id. The file is held to <see cref="MaxRows"/>:
/// acknowledged rows go first, then the oldest. Used by the analytics worker only (and read-only by the
/// summary). A file that is not ours or is damaged is moved to quarantine/ and a new one started.
/// </summary>
internal sealed class AnalyticsDatabase : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>About 10 MB of events; a player never gets near it unless the collector is gone for months.</summary>
    public const int MaxRows = 50_000;

    public const int Waiting = 0, Acknowledged = 1, Rejected = 2;

    /// <summary>"VSKA" in the file header.</summary>
    private const int ApplicationId = 0x56534B41;
    private const int SchemaVersion = 2;

    private const string Schema = """
        CREATE TABLE events (
            id INTEGER PRIMARY KEY, session TEXT NOT NULL, at TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL,
            event_id TEXT NOT NULL, status TEXT, ad_action TEXT, ad_type TEXT, network TEXT, placement TEXT,
            source TEXT NOT NULL, stage INTEGER NOT NULL, sent INTEGER NOT NULL DEFAULT 0, uid TEXT, batch TEXT);
        CREATE INDEX events_unsent ON events (sent, id);
        """;

    private static readonly SqliteLayout Layout = new(ApplicationId, SchemaVersion, Schema)
    {
        RequireWriteAheadLog = true,
        Upgrade = Upgrade,
    };

    private readonly Action<string> _reportProblem;
    /// <summary>
    /// Null until the first piece of work, and again after a failure or Dispose.
    /// </summary>
    private SqliteConnection? _connection;

    private readonly int _maxRows;

    public AnalyticsDatabase(string filePath, Action<string> reportProblem, int maxRows = MaxRows)
    {
        FilePath = Path.GetFullPath(filePath);
        _reportProblem = reportProblem;
        _maxRows = maxRows;
    }

    public string FilePath { get; }

    /// <summary>Rows removed to keep the file to its bound: (acknowledged, not yet sent), since the last call.</summary>
    public (int Acknowledged, int Unsent) TakePruned()
    {
        var pruned = _pruned;
        _pruned = default;
        return pruned;
    }

    private (int Acknowledged, int Unsent) _pruned;

    public void Insert(IReadOnlyList<AnalyticsRow> rows)
    {
        if (rows.Count == 0) return;
        Run(c =>
        {
            using var tx = c.BeginTransaction();
            using var command = c.CreateCommand();
            command.Transaction = tx;
            command.CommandText = """
                INSERT INTO events (uid, session, at, kind, name, event_id, status, ad_action, ad_type, network, placement, source, stage)
                VALUES ($uid, $session, $at, $kind, $name, $id, $status, $action, $type, $network, $placement, $source, $stage)
                """;
            var p = new[] { "$uid", "$session", "$at", "$kind", "$name", "$id", "$status", "$action", "$type", "$network", "$placement", "$source", "$stage" }
                .Select(n => command.Parameters.Add(n, SqliteType.Text)).ToArray();
            foreach (var row in rows)
            {
                var e = row.Event;
                object?[] values = [NewUid(), row.Session, row.At, e.Kind.ToString(), e.Name, e.Id, e.Status?.ToString(), e.Action?.ToString(),
                    e.AdType?.ToString(), e.Network, e.Placement, e.Source, e.Stage];
                for (int i = 0; i < p.Length; i++) p[i].Value = values[i] ?? DBNull.Value;
                command.ExecuteNonQuery();
            }
            Prune(c, tx);
            tx.Commit();
            return 0;
        });
    }

    // Over the bound: acknowledged rows first (oldest first), then the oldest of the rest.
    private void Prune(SqliteConnection c, SqliteTransaction tx)
    {
        long over = Convert.ToInt64(SqliteFile.Scalar(c, "SELECT count(*) FROM events", tx), System.Globalization.CultureInfo.InvariantCulture) - _maxRows;
        if (over <= 0) return;
        int acknowledged = Delete(c, tx, $"DELETE FROM events WHERE id IN (SELECT id FROM events WHERE sent = {Acknowledged} ORDER BY id LIMIT {over})");
        int unsent = over > acknowledged ? Delete(c, tx, $"DELETE FROM events WHERE id IN (SELECT id FROM events ORDER BY id LIMIT {over - acknowledged})") : 0;
        _pruned = (_pruned.Acknowledged + acknowledged, _pruned.Unsent + unsent);
    }

    private static int Delete(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// The next batch to post: the rows of a batch tried before (same id, same rows), or else up to
    /// <paramref name="limit"/> of the oldest waiting rows under a new id. Null when nothing waits.
    /// </summary>
    public (string BatchId, List<CollectorEvent> Events)? NextBatch(int limit) => Run(c =>
    {
        string? batch = SqliteFile.Scalar(c, $"SELECT batch FROM events WHERE sent = {Waiting} AND batch IS NOT NULL ORDER BY id LIMIT 1") as string;
        if (batch == null)
        {
            batch = NewUid();
            using var claim = c.CreateCommand();
            claim.CommandText = $"UPDATE events SET batch = $batch WHERE id IN (SELECT id FROM events WHERE sent = {Waiting} AND batch IS NULL ORDER BY id LIMIT $limit)";
            claim.Parameters.AddWithValue("$batch", batch);
            claim.Parameters.AddWithValue("$limit", limit);
            if (claim.ExecuteNonQuery() == 0) return ((string, List<CollectorEvent>)?)null;
        }
        using var command = c.CreateCommand();
        command.CommandText = $"SELECT id, uid, session, at, kind, name, event_id, status, ad_action, ad_type, network, placement, source, stage FROM events WHERE sent = {Waiting} AND batch = $batch ORDER BY id";
        command.Parameters.AddWithValue("$batch", batch);
        using var reader = command.ExecuteReader();
        var list = new List<CollectorEvent>();
        while (reader.Read())
            list.Add(new CollectorEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                reader.GetString(5), reader.GetString(6), Text(reader, 7), Text(reader, 8), Text(reader, 9), Text(reader, 10), Text(reader, 11),
                reader.GetString(12), reader.GetInt32(13)));
        return (batch, list);
    });

    /// <summary>The collector took the batch (<see cref="Acknowledged"/>) or refused it for good (<see cref="Rejected"/>).</summary>
    public void Settle(string batchId, int state) => Run(c =>
    {
        using var command = c.CreateCommand();
        command.CommandText = $"UPDATE events SET sent = $state WHERE batch = $batch AND sent = {Waiting}";
        command.Parameters.AddWithValue("$state", state);
        command.Parameters.AddWithValue("$batch", batchId);
        return command.ExecuteNonQuery();
    });

    public void Dispose()
    {
        // Clearing the field lets this run more than once: Run calls it after a failure, and both
        // the worker and the service call it at shutdown.
        _connection?.Dispose();
        _connection = null;
    }

    private static string NewUid() => Guid.NewGuid().ToString("N");

    private static string? Text(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    // A file found damaged on the way is replaced and the work tried once more; other faults throw to the worker.
    private T Run<T>(Func<SqliteConnection, T> work)
    {
        try
        {
            return SqliteFile.RetryOnceIfDamaged(ref _connection, Open, work,
                ex => Report(SqliteFile.Describe(ex), SqliteFile.MoveOwnedAside(FilePath, "analytics")));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private SqliteConnection Open() => SqliteFile.OpenOwned(FilePath, Layout, "analytics", Report);

    private void Report(string problem, string folder) =>
        _reportProblem($"[Analytics] {FilePath} could not be read ({problem}); it was moved to {folder} and a new one was started.");

    // Layout 1 had no uids and no batch ids: every row kept gets a uid of its own.
    private static void Upgrade(SqliteConnection c, long from)
    {
        using var tx = c.BeginTransaction();
        SqliteFile.Execute(c, """
            ALTER TABLE events ADD COLUMN uid TEXT;
            ALTER TABLE events ADD COLUMN batch TEXT;
            UPDATE events SET uid = lower(hex(randomblob(16)));
            """ + $"PRAGMA user_version = {SchemaVersion};", tx);
        tx.Commit();
    }

    /// <summary>
    /// Opens an existing file to read (the summary); null when there is none. In a folder SQLite cannot write
    /// its side files in, the main file is read as it is.
    /// </summary>
    public static SqliteConnection? OpenToRead(string filePath)
    {
        if (!File.Exists(filePath)) return null;
        try
        {
            var c = SqliteFile.Open(filePath, SqliteOpen.ReadOnly, 1000);
            try
            {
                SqliteFile.Scalar(c, "SELECT count(*) FROM sqlite_schema");
                return c;
            }
            catch
            {
                c.Dispose();
                throw;
            }
        }
        catch (SqliteException ex) when (SqliteFile.IsEnvironmental(ex))
        {
            return SqliteFile.Open(filePath, SqliteOpen.ReadOnly, 1000, immutable: true);
        }
    }
}

/// <summary>
/// Session and time are fixed when the event is queued, so At tells when it was sent, not when the
/// worker wrote it.
/// </summary>
internal readonly record struct AnalyticsRow(AnalyticsEvent Event, string Session, string At);
