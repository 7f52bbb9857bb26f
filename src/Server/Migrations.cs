/*
 * Collects the embedded SQL files into a list ordered by number, then runs the ones the database
 * has not recorded. ApplyAsync holds one connection from lock to unlock, because the advisory lock
 * belongs to the database session that took it. Exec carries the statements on that connection,
 * with or without a transaction. A failing file rolls back alone and ends the run, while files
 * committed before it stay applied.
 */
using System.Reflection;
using Npgsql;

namespace Vesk.Server;

/// <summary>
/// Brings the schema up to date from the numbered .sql files built into the server: each file not yet
/// recorded in schema_migrations runs in its own transaction with its record. Several servers starting at
/// once take turns on an advisory lock, so each file runs once.
/// </summary>
public static class Migrations
{
    private const long LockKey = 0x7665736b_6d696772; // "veskmigr"

    public static IReadOnlyList<(int Version, string Name, string Sql)> Files()
    {
        var asm = typeof(Migrations).Assembly;
        var list = new List<(int, string, string)>();
        foreach (var res in asm.GetManifestResourceNames())
        {
            if (!res.StartsWith("migrations/", StringComparison.Ordinal) || !res.EndsWith(".sql", StringComparison.Ordinal)) continue;
            var name = res["migrations/".Length..];
            // The leading digits are the version: "0012_x.sql" gives "0012", parsed as 12, so
            // "12_y.sql" would clash with it.
            var digits = new string(name.TakeWhile(char.IsAsciiDigit).ToArray());
            if (digits.Length == 0) throw new InvalidOperationException($"migration {name} does not start with its number");
            using var reader = new StreamReader(asm.GetManifestResourceStream(res)!);
            list.Add((int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture), name, reader.ReadToEnd()));
        }
        // Sorting by number puts 2 before 10, which text order would not, and places equal numbers
        // side by side for the check below.
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        for (int i = 1; i < list.Count; i++)
            if (list[i].Item1 == list[i - 1].Item1) throw new InvalidOperationException($"two migrations share the number {list[i].Item1}");
        return list;
    }

    /// <summary>Applies what is missing; answers the names of the files it ran.</summary>
    public static async Task<IReadOnlyList<string>> ApplyAsync(NpgsqlDataSource db, CancellationToken cancel = default)
    {
        var ran = new List<string>();
        await using var conn = await db.OpenConnectionAsync(cancel);
        await Exec(conn, null, "SELECT pg_advisory_lock($1)", cancel, LockKey);
        try
        {
            await Exec(conn, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, name text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now())", cancel);
            var done = new HashSet<int>();
            // Read only once the lock is held, so files another server has just committed are
            // seen. The reader must close before the connection can run the next command.
            await using (var cmd = new NpgsqlCommand("SELECT version FROM schema_migrations", conn))
            await using (var r = await cmd.ExecuteReaderAsync(cancel))
                while (await r.ReadAsync(cancel)) done.Add(r.GetInt32(0));
            foreach (var (version, name, sql) in Files())
            {
                if (done.Contains(version)) continue;
                await using var tx = await conn.BeginTransactionAsync(cancel);
                await Exec(conn, tx, sql, cancel);
                await Exec(conn, tx, "INSERT INTO schema_migrations (version, name) VALUES ($1, $2)", cancel, version, name);
                await tx.CommitAsync(cancel);
                ran.Add(name);
            }
        }
        finally
        {
            // Unlocks even when the caller has cancelled, since disposing only returns the
            // connection to its pool.
            await Exec(conn, null, "SELECT pg_advisory_unlock($1)", CancellationToken.None, LockKey);
        }
        return ran;
    }

    private static async Task Exec(NpgsqlConnection conn, NpgsqlTransaction? tx, string sql, CancellationToken cancel, params object[] args)
    {
        await using var cmd = new NpgsqlCommand(sql, conn, tx);
        foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
        await cmd.ExecuteNonQueryAsync(cancel);
    }
}
