/*
 * Stores analytics events in a SQLite file and hands the unacknowledged ones back in id order for
 * posting. Insert, Unsent and MarkSent each pass their SQL to Run, which opens the connection on
 * first need through Open and keeps it in _connection for later calls. Open accepts an existing
 * file only after a header sniff and an ownership check; a file that fails either goes to
 * quarantine and an empty one takes its place. Callers go round in a fixed order: insert, read a
 * batch with Unsent, post it, then MarkSent with that batch's first and last id.
 */
using Microsoft.Data.Sqlite;
using Vesk.Engine.Storage;

namespace Vesk.Game.Analytics;

/// <summary>
/// analytics.db: one row per event, marked when the collector has acknowledged it. Used by the analytics
/// worker only (and read-only by the summary). A file that is not ours or is damaged is moved to quarantine/
/// and a new one started.
/// </summary>
internal sealed class AnalyticsDatabase : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>"VSKA" in the file header.</summary>
    private const int ApplicationId = 0x56534B41;
    /// <summary>
    /// Written into a new file and compared again on each open. A file whose version CheckOwned
    /// rejects is quarantined, not migrated, so raising this number sets existing events aside.
    /// </summary>
    private const int SchemaVersion = 1;

    /// <summary>
    /// The nullable columns are those that only some kinds fill: a design event leaves status,
    /// network and placement null. The index leads with sent, so finding the oldest unsent rows
    /// need not walk the acknowledged ones.
    /// </summary>
    private const string Schema = """
        CREATE TABLE events (
            id INTEGER PRIMARY KEY, session TEXT NOT NULL, at TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL,
            event_id TEXT NOT NULL, status TEXT, ad_action TEXT, ad_type TEXT, network TEXT, placement TEXT,
            source TEXT NOT NULL, stage INTEGER NOT NULL, sent INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX events_unsent ON events (sent, id);
        """;

    private readonly Action<string> _reportProblem;
    /// <summary>
    /// Null until the first piece of work, and again after a failure or Dispose.
    /// </summary>
    private SqliteConnection? _connection;

    public AnalyticsDatabase(string filePath, Action<string> reportProblem)
    {
        // Made absolute once, so a later change of working directory cannot move the database and
        // the folder part can be taken from it.
        FilePath = Path.GetFullPath(filePath);
        _reportProblem = reportProblem;
    }

    public string FilePath { get; }

    public void Insert(IReadOnlyList<AnalyticsRow> rows)
    {
        // Returns before Run, so an empty batch neither opens nor creates the file.
        if (rows.Count == 0) return;
        Run(c =>
        {
            // One transaction for the whole batch: if any row fails, leaving the scope without
            // Commit rolls back all of them, which is why the worker counts the full batch as
            // dropped.
            using var tx = c.BeginTransaction();
            using var command = c.CreateCommand();
            command.Transaction = tx;
            command.CommandText = """
                INSERT INTO events (session, at, kind, name, event_id, status, ad_action, ad_type, network, placement, source, stage)
                VALUES ($session, $at, $kind, $name, $id, $status, $action, $type, $network, $placement, $source, $stage)
                """;
            // The order here must match the values array below, since they are paired by index.
            // $id is the event's own text id; the row id is left out and SQLite assigns it.
            var p = new[] { "$session", "$at", "$kind", "$name", "$id", "$status", "$action", "$type", "$network", "$placement", "$source", "$stage" }
                .Select(n => command.Parameters.Add(n, SqliteType.Text)).ToArray();
            foreach (var row in rows)
            {
                var e = row.Event;
                // Enums are stored by member name, and the summary's SQL compares kind with
                // 'Progression' and 'Ad', so renaming a member changes what is counted.
                object?[] values = [row.Session, row.At, e.Kind.ToString(), e.Name, e.Id, e.Status?.ToString(), e.Action?.ToString(),
                    e.AdType?.ToString(), e.Network, e.Placement, e.Source, e.Stage];
                for (int i = 0; i < p.Length; i++) p[i].Value = values[i] ?? DBNull.Value;
                command.ExecuteNonQuery();
            }
            tx.Commit();
            return 0;
        });
    }

    /// <summary>The oldest rows the collector has not acknowledged, as JSON-ready records.</summary>
    public List<CollectorEvent> Unsent(int limit) => Run(c =>
    {
        using var command = c.CreateCommand();
        // The reader below takes columns by position, so a change to this list must be repeated
        // there. Lowest ids come first, which MarkSent's range relies on.
        command.CommandText = "SELECT id, session, at, kind, name, event_id, status, ad_action, ad_type, network, placement, source, stage FROM events WHERE sent = 0 ORDER BY id LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var list = new List<CollectorEvent>();
        while (reader.Read())
            list.Add(new CollectorEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
                reader.GetString(5), Text(reader, 6), Text(reader, 7), Text(reader, 8), Text(reader, 9), Text(reader, 10), reader.GetString(11), reader.GetInt32(12)));
        return list;
    });

    /// <summary>
    /// A range is enough because Unsent returned the lowest unsent ids: after a batch of 101 to
    /// 200, no unsent row inside that span was left out, and rows inserted since have higher ids.
    /// </summary>
    public void MarkSent(long firstId, long lastId) => Run(c =>
    {
        using var command = c.CreateCommand();
        command.CommandText = "UPDATE events SET sent = 1 WHERE id BETWEEN $a AND $b";
        command.Parameters.AddWithValue("$a", firstId);
        command.Parameters.AddWithValue("$b", lastId);
        return command.ExecuteNonQuery();
    });

    public void Dispose()
    {
        // Clearing the field lets this run more than once: Run calls it after a failure, and both
        // the worker and the service call it at shutdown.
        _connection?.Dispose();
        _connection = null;
    }

    private static string? Text(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    // A file found damaged on the way is replaced and the work tried once more; other faults throw to the worker.
    private T Run<T>(Func<SqliteConnection, T> work)
    {
        try
        {
            // The work may run twice, the second time against a new empty file, so each lambda
            // must build its command and results afresh.
            return SqliteFile.RetryOnceIfDamaged(ref _connection, Open, work, ex => ReplaceDamaged(SqliteFile.Describe(ex)));
        }
        catch
        {
            // Drops the connection after any fault, so the next call starts with a newly opened
            // and checked file.
            Dispose();
            throw;
        }
    }

    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (File.Exists(FilePath))
        {
            SqliteConnection? sound = null;
            // An empty file passes the sniff. Check runs only when the sniff finds nothing, so a
            // null problem means that sound has been set.
            var problem = SqliteFile.SniffHeader(FilePath, emptyIsProblem: false, minimumLength: 0) ?? Check(out sound);
            if (problem == null) return sound!;
            ReplaceDamaged(problem);
        }
        var connection = SqliteFile.Open(FilePath, SqliteOpen.ReadWriteCreate, 1000);
        try
        {
            // Reached with no file or just after the old one was moved. Content here means the
            // path still holds someone's data, so it throws rather than build tables over it.
            if (!SqliteFile.IsBlank(connection)) throw new IOException("a new analytics database could not be made empty");
            CreateSchema(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private string? Check(out SqliteConnection? connection)
    {
        connection = null;
        var c = SqliteFile.Open(FilePath, SqliteOpen.ReadWrite, 1000);
        try
        {
            // A blank file gets its schema before the ownership check, which would otherwise look
            // for an id that nobody has written yet.
            if (SqliteFile.IsBlank(c)) CreateSchema(c);
            var problem = SqliteFile.CheckOwned(c, ApplicationId, SchemaVersion);
            if (problem == null)
            {
                connection = c;
                return null;
            }
            // Closed before returning, because the caller moves the file next.
            c.Dispose();
            return problem;
        }
        catch (SqliteException ex) when (SqliteFile.IsDamage(ex))
        {
            // Damage becomes a reason for quarantine; any other fault is rethrown below and leaves
            // the file where it is.
            c.Dispose();
            return SqliteFile.Describe(ex);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private void ReplaceDamaged(string problem)
    {
        // Side files move along with the database, so a leftover write-ahead log does not end up
        // beside the new file of the same name.
        var folder = Quarantine.MoveAside(Path.GetDirectoryName(FilePath)!, "analytics", SqliteFile.WithSideFiles(FilePath));
        _reportProblem($"[Analytics] {FilePath} could not be read ({problem}); it was moved to {folder} and a new one was started.");
    }

    private static void CreateSchema(SqliteConnection c)
    {
        SqliteFile.CreateSchema(c, Schema, ApplicationId, SchemaVersion);
        SqliteFile.UseWriteAheadLog(c);
    }

    /// <summary>Opens an existing file to read (the summary); null when there is none.</summary>
    public static SqliteConnection? OpenToRead(string filePath) =>
        File.Exists(filePath) ? SqliteFile.Open(filePath, SqliteOpen.ReadOnly, 1000) : null;
}

/// <summary>
/// Session and time are fixed when the event is queued, so At tells when it was sent, not when the
/// worker wrote it.
/// </summary>
internal readonly record struct AnalyticsRow(AnalyticsEvent Event, string Session, string At);

/// <summary>One event as the collector receives it.</summary>
public sealed record CollectorEvent(long id, string session, string at, string kind, string name, string eventId, string? status,
    string? adAction, string? adType, string? network, string? placement, string source, int stage);
