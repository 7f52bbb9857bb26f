/*
 * Holds the server's database access: players, sessions, user data, events and the daily
 * partitions events are stored in. Calls that may be repeated or raced lean on ON CONFLICT and on
 * the rows a statement returns, so the database decides who came first. Parameters are unnamed and
 * bind by position, so the order they are added in must match $1, $2 and so on. Session lookups go
 * through an in-memory cache shared by concurrent calls on this instance. Events are filed by day,
 * and KeepPartitionsAsync has to run regularly to make the partitions ahead of need and drop old
 * ones.
 */
using System.Globalization;
using Npgsql;
using NpgsqlTypes;
using Vesk.Wire;

namespace Vesk.Server;

/// <summary>Every query the server makes, as plain parameterized SQL: nothing from a request is ever part of a statement's text.</summary>
public sealed class Store(NpgsqlDataSource db, Metrics metrics)
{
    public NpgsqlDataSource Db => db;

    /// <summary>
    /// NewlyCreated is true only for the call whose own insert made the row, so of two racing first
    /// logins just one sees it.
    /// </summary>
    public sealed record Login(string PlayerId, bool NewlyCreated);

    /// <summary>The player of the custom id, made when <paramref name="create"/> allows; null when there is none.</summary>
    public async Task<Login?> FindOrCreatePlayerAsync(string title, string customId, bool create, CancellationToken cancel)
    {
        await using var conn = await db.OpenConnectionAsync(cancel);
        var found = await Scalar<string>(conn, "SELECT player_id FROM players WHERE title_id = $1 AND custom_id = $2", cancel, title, customId);
        if (found != null) return new Login(found, false);
        if (!create) return null;
        // RETURNING yields no row on a conflict, so null here means the custom id is already
        // taken. The insert waits for a rival insert of the same id to finish, which lets the read
        // below find the rival's row.
        var made = await Scalar<string>(conn,
            "INSERT INTO players (player_id, title_id, custom_id) VALUES ($1, $2, $3) ON CONFLICT (title_id, custom_id) DO NOTHING RETURNING player_id",
            cancel, NewPlayerId(), title, customId);
        if (made != null)
        {
            metrics.RowsWritten("players", 1);
            return new Login(made, true);
        }
        // Another login of the same id made it first.
        found = await Scalar<string>(conn, "SELECT player_id FROM players WHERE title_id = $1 AND custom_id = $2", cancel, title, customId);
        // Null is left only for a row removed between the insert and this read.
        return found == null ? null : new Login(found, false);
    }

    /// <summary>
    /// Takes the token's hash, never the token. The expiry is set from the database's clock, the
    /// same one the lookup query and the cleanup compare with, so clock differences between servers
    /// do not shift it.
    /// </summary>
    public async Task AddSessionAsync(string playerId, byte[] tokenHash, TimeSpan life, CancellationToken cancel)
    {
        await using var cmd = db.CreateCommand("INSERT INTO sessions (token_hash, player_id, expires_at) VALUES ($1, $2, now() + $3)");
        cmd.Parameters.Add(new NpgsqlParameter { Value = tokenHash });
        cmd.Parameters.Add(new NpgsqlParameter { Value = playerId });
        cmd.Parameters.Add(new NpgsqlParameter { Value = life });
        await cmd.ExecuteNonQueryAsync(cancel);
        metrics.RowsWritten("sessions", 1);
    }

    // Sessions seen lately, by token hash: most calls then skip a query. Held at most CacheFor and never past
    // the session's end; each server keeps its own, so any server can answer any call.
    private static readonly TimeSpan CacheFor = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Bounds memory: on reaching this many entries the whole cache is emptied and refills from
    /// queries.
    /// </summary>
    private const int CacheLimit = 200_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Player, DateTime Until)> _sessions = new(StringComparer.Ordinal);

    /// <summary>The player a live session token belongs to, or null.</summary>
    public async Task<string?> PlayerOfTokenAsync(byte[] tokenHash, CancellationToken cancel)
    {
        // Hex text serves as the key because byte arrays compare by reference and would never
        // match.
        var key = Convert.ToHexString(tokenHash);
        var now = DateTime.UtcNow;
        // A hit does not ask the database, so a session row deleted early can still be accepted
        // here for up to CacheFor.
        if (_sessions.TryGetValue(key, out var seen) && seen.Until > now) return seen.Player;
        await using var cmd = db.CreateCommand("SELECT player_id, expires_at FROM sessions WHERE token_hash = $1 AND expires_at > now()");
        cmd.Parameters.Add(new NpgsqlParameter { Value = tokenHash });
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        // No row means the token is unknown or expired. The miss is not cached, so repeating such
        // a token costs a query each time.
        if (!await r.ReadAsync(cancel))
        {
            _sessions.TryRemove(key, out _);
            return null;
        }
        var player = r.GetString(0);
        var until = r.GetFieldValue<DateTime>(1);
        if (_sessions.Count >= CacheLimit) _sessions.Clear();
        // The earlier of the two ends wins: a session with 10 seconds left is cached for 10, one
        // with a day left for 30.
        _sessions[key] = (player, until < now + CacheFor ? until : now + CacheFor);
        return player;
    }

    /// <summary>Removes sessions past their end; answers how many.</summary>
    public async Task<int> DropExpiredSessionsAsync(CancellationToken cancel)
    {
        // Frees space only: the lookup query already ignores expired rows, and cache entries never
        // outlast the session's end.
        await using var cmd = db.CreateCommand("DELETE FROM sessions WHERE expires_at < now()");
        return await cmd.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Upserts the pairs in one statement and leaves the player's other keys alone. unnest pairs
    /// the two arrays by position, so Keys and Values must enumerate in the same order. Keys must
    /// also be distinct, as ON CONFLICT DO UPDATE fails if one statement touches a row twice. An
    /// empty dictionary writes nothing.
    /// </summary>
    public async Task WriteUserDataAsync(string playerId, IReadOnlyDictionary<string, string> data, CancellationToken cancel)
    {
        await using var cmd = db.CreateCommand(
            "INSERT INTO user_data (player_id, key, value) SELECT $1, k, v FROM unnest($2::text[], $3::text[]) AS d(k, v) " +
            "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_at = now()");
        cmd.Parameters.Add(new NpgsqlParameter { Value = playerId });
        cmd.Parameters.Add(new NpgsqlParameter { Value = data.Keys.ToArray() });
        cmd.Parameters.Add(new NpgsqlParameter { Value = data.Values.ToArray() });
        // The count covers updated rows as well as inserted ones.
        metrics.RowsWritten("user_data", await cmd.ExecuteNonQueryAsync(cancel));
    }

    /// <summary>
    /// A player with no rows, or one who does not exist, gives an empty dictionary rather than
    /// null.
    /// </summary>
    public async Task<Dictionary<string, string>> ReadUserDataAsync(string playerId, CancellationToken cancel)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var cmd = db.CreateCommand("SELECT key, value FROM user_data WHERE player_id = $1");
        cmd.Parameters.Add(new NpgsqlParameter { Value = playerId });
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) data[r.GetString(0)] = r.GetString(1);
        return data;
    }

    /// <summary>Stores the event once: false when its id was stored before (a retry).</summary>
    public async Task<bool> WritePlayerEventAsync(string playerId, PlayerEvent e, DateTimeOffset at, CancellationToken cancel)
    {
        await using var cmd = db.CreateCommand(
            "INSERT INTO player_events (player_id, event_id, day, name, body, at) VALUES ($1, $2, $6, $3, $4, $5) ON CONFLICT DO NOTHING");
        cmd.Parameters.Add(new NpgsqlParameter { Value = playerId });
        cmd.Parameters.Add(new NpgsqlParameter { Value = e.eventId });
        cmd.Parameters.Add(new NpgsqlParameter { Value = e.name });
        // The type is stated because PostgreSQL does not implicitly cast a text parameter to
        // jsonb; a missing body is stored as SQL NULL.
        cmd.Parameters.Add(new NpgsqlParameter { Value = (object?)e.body ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Jsonb });
        // Npgsql accepts a DateTimeOffset for timestamptz only at offset zero.
        cmd.Parameters.Add(new NpgsqlParameter { Value = at.ToUniversalTime() });
        // This is $6, though it stands third in VALUES. The day is the UTC one: 01:30 at +03:00
        // belongs to the day before.
        cmd.Parameters.Add(new NpgsqlParameter { Value = DateOnly.FromDateTime(at.UtcDateTime) });
        int n = await cmd.ExecuteNonQueryAsync(cancel);
        metrics.RowsWritten("player_events", n);
        return n == 1;
    }

    /// <summary>
    /// Stored may be below the batch's size, since events already stored under another batch are
    /// skipped.
    /// </summary>
    public sealed record BatchResult(bool Duplicate, int Stored);

    /// <summary>
    /// Stores a batch's events, each once by (install, uid), in one transaction with the batch's own record:
    /// a batch taken before is answered as a duplicate and stores nothing.
    /// </summary>
    public async Task<BatchResult> WriteBatchAsync(CollectorBatch batch, IReadOnlyList<DateOnly> days, string? playerId, CancellationToken cancel)
    {
        // days runs parallel to batch.events: days[i] is the day of event i, so it needs at least
        // n entries.
        int n = batch.events.Count;
        // One array per column keeps the statement at 21 parameters whatever the batch size; index
        // i is the same event in all of them.
        var uid = new string[n]; var day = new DateOnly[n]; var rowId = new long[n]; var session = new string[n]; var at = new string[n];
        var kind = new string[n]; var name = new string[n]; var eventId = new string[n]; var status = new string?[n]; var adAction = new string?[n];
        var adType = new string?[n]; var network = new string?[n]; var placement = new string?[n]; var source = new string[n]; var stage = new int[n];
        for (int i = 0; i < n; i++)
        {
            var e = batch.events[i];
            uid[i] = e.uid; day[i] = days[i]; rowId[i] = e.id; session[i] = e.session; at[i] = e.at; kind[i] = e.kind; name[i] = e.name;
            eventId[i] = e.eventId; status[i] = e.status; adAction[i] = e.adAction; adType[i] = e.adType; network[i] = e.network;
            placement[i] = e.placement; source[i] = e.source; stage[i] = e.stage;
        }

        // One statement, so one round trip and one commit: the batch's record and its events go in together or not at all.
        await using var insert = db.CreateCommand(
            "WITH b AS (INSERT INTO collector_batches (install_id, batch_id, events) VALUES ($1, $3, $21) ON CONFLICT DO NOTHING RETURNING 1), " +
            "e AS (INSERT INTO analytics_events (install_id, uid, day, player_id, batch_id, row_id, session, at, kind, name, event_id, status, " +
            "ad_action, ad_type, network, placement, source, stage, game_version, platform) " +
            "SELECT $1, uid, day, $2, $3, row_id, session, at, kind, name, event_id, status, ad_action, ad_type, network, placement, source, stage, $4, $5 " +
            "FROM unnest($6::text[], $7::date[], $8::bigint[], $9::text[], $10::text[], $11::text[], $12::text[], $13::text[], $14::text[], " +
            "$15::text[], $16::text[], $17::text[], $18::text[], $19::text[], $20::integer[]) " +
            "AS x(uid, day, row_id, session, at, kind, name, event_id, status, ad_action, ad_type, network, placement, source, stage) " +
            "WHERE EXISTS (SELECT 1 FROM b) ON CONFLICT DO NOTHING RETURNING 1) " +
            "SELECT (SELECT count(*) FROM b), (SELECT count(*) FROM e)");
        // The order here is the numbering: the batch's five shared values are $1 to $5, the column
        // arrays $6 to $20, and n is $21. A new column must be added at the same place here, in
        // the unnest call and in its alias list. In the statement, b returns a row only for a new
        // batch, and e inserts nothing unless b did.
        foreach (object? v in new object?[] { batch.installId, (object?)playerId ?? DBNull.Value, batch.batchId, batch.gameVersion, batch.platform,
                     uid, day, rowId, session, at, kind, name, eventId, status, adAction, adType, network, placement, source, stage, n })
            insert.Parameters.Add(new NpgsqlParameter { Value = v });
        await using var r = await insert.ExecuteReaderAsync(cancel);
        // The outer SELECT has no FROM, so exactly one row of two counts comes back.
        await r.ReadAsync(cancel);
        bool taken = r.GetInt64(0) == 1;
        // For a new batch of 10 events with 3 already stored, the counts are 1 and 7, giving
        // BatchResult(false, 7).
        int stored = (int)r.GetInt64(1);
        if (!taken) return new BatchResult(true, 0);
        metrics.RowsWritten("analytics_events", stored);
        metrics.RowsWritten("collector_batches", 1);
        return new BatchResult(false, stored);
    }

    /// <summary>The tables kept one partition a day.</summary>
    public static readonly string[] DayPartitioned = ["analytics_events", "player_events"];

    /// <summary>
    /// Makes the day partitions of yesterday to the day after tomorrow of each day-partitioned table and drops
    /// those older than its retention in days (0 keeps them all).
    /// </summary>
    public async Task<(int Made, int Dropped)> KeepPartitionsAsync(DateOnly today, int analyticsRetentionDays, int playerEventRetentionDays, CancellationToken cancel)
    {
        int made = 0, dropped = 0;
        await using var conn = await db.OpenConnectionAsync(cancel);
        foreach (var parent in DayPartitioned)
        {
            // A table added to DayPartitioned falls under the analytics retention unless it gets
            // its own case here.
            int retention = parent == "player_events" ? playerEventRetentionDays : analyticsRetentionDays;
            // Names of the partitions attached now, loaded in full so the reader is closed before
            // the connection runs the statements below.
            var existing = new HashSet<string>(StringComparer.Ordinal);
            await using (var cmd = new NpgsqlCommand(
                "SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid JOIN pg_class p ON p.oid = i.inhparent WHERE p.relname = $1", conn))
            {
                cmd.Parameters.Add(new NpgsqlParameter { Value = parent });
                await using var r = await cmd.ExecuteReaderAsync(cancel);
                while (await r.ReadAsync(cancel)) existing.Add(r.GetString(0));
            }
            // Four days, from yesterday to two days ahead; the upper bound of a partition is
            // exclusive, so neighbours do not overlap.
            for (int d = -1; d <= 2; d++)
            {
                var day = today.AddDays(d);
                var table = PartitionName(parent, day);
                if (existing.Contains(table)) continue;
                // The names and bounds are made here from a fixed table name and dates, never from a request.
                var sql = $"CREATE TABLE IF NOT EXISTS {table} PARTITION OF {parent} FOR VALUES FROM ('{day:yyyy-MM-dd}') TO ('{day.AddDays(1):yyyy-MM-dd}')";
                // No transaction is open, so a refused CREATE does not spoil the connection or
                // undo partitions already made.
                try
                {
                    await using var cmd = new NpgsqlCommand(sql, conn);
                    await cmd.ExecuteNonQueryAsync(cancel);
                    made++;
                }
                catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.CheckViolation)
                {
                    // The default partition already holds rows of that day (a clock far ahead): they stay there.
                }
            }
            if (retention <= 0) continue;
            // The partition exactly at the limit stays: with 90 days, the one 90 days old is kept
            // and the one 91 days old goes. Even a retention of 1 keeps yesterday, so a partition
            // made above is never old enough to drop.
            var oldest = today.AddDays(-retention);
            foreach (var table in existing)
            {
                // Names that do not end in a date, such as a default partition's, are skipped;
                // only a name that passes this check reaches the DROP text. IF EXISTS covers
                // another server dropping it first.
                if (!TryPartitionDay(parent, table, out var day) || day >= oldest) continue;
                await using var cmd = new NpgsqlCommand($"DROP TABLE IF EXISTS {table}", conn);
                await cmd.ExecuteNonQueryAsync(cancel);
                dropped++;
            }
        }
        return (made, dropped);
    }

    /// <summary>
    /// TryPartitionDay reads this format back, so change the two together; partitions already named
    /// the old way would no longer be recognised. Parents must be lower-case, because PostgreSQL
    /// folds the unquoted name and the existing-name check is case-sensitive.
    /// </summary>
    public static string PartitionName(string parent, DateOnly day) => parent + "_" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    private static bool TryPartitionDay(string parent, string table, out DateOnly day)
    {
        day = default;
        var prefix = parent + "_";
        // Exactly eight characters must follow the prefix and form a real date:
        // "player_events_default" fails on length, and a month of 13 fails to parse.
        return table.StartsWith(prefix, StringComparison.Ordinal) && table.Length == prefix.Length + 8 &&
               DateOnly.TryParseExact(table[prefix.Length..], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>
    /// Eight random bytes become 16 upper-case hex digits.
    /// </summary>
    private static string NewPlayerId() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// Returns the first column of the first row; no row, an SQL NULL and a value that is not a T
    /// all come back as null.
    /// </summary>
    private static async Task<T?> Scalar<T>(NpgsqlConnection conn, string sql, CancellationToken cancel, params object[] args) where T : class
    {
        await using var cmd = new NpgsqlCommand(sql, conn);
        foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
        return await cmd.ExecuteScalarAsync(cancel) as T;
    }
}
