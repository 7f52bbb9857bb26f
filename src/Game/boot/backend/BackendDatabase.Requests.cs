/*
 * Runs the three requests of the local backend against its SQLite file: login, storing user data
 * and appending player events. Each request is a delegate handed to Run, which supplies the open
 * connection and may run the delegate a second time on a fresh file if the first is found damaged.
 * So all the work of a request sits in one transaction, and leaving before Commit rolls it back.
 * Login hands out the player id that the two write requests take, and both check it against
 * accounts before they write.
 */
using Microsoft.Data.Sqlite;

namespace Vesk.Game.Backend;

internal sealed partial class BackendDatabase
{
    public BackendLogin Login(string titleId, string customId, bool createAccount) => Run(c =>
    {
        // Not deferred, so the write lock is taken here: the lookup and the insert or update that
        // depends on it see the same accounts, with no other writer in between.
        using var tx = c.BeginTransaction(deferred: false);
        var now = Stamp(DateTime.UtcNow);
        using (var find = Command(c, tx, "SELECT player_id FROM accounts WHERE title_id = $t AND custom_id = $c"))
        {
            find.Parameters.AddWithValue("$t", titleId);
            find.Parameters.AddWithValue("$c", customId);
            // ExecuteScalar gives null when no row matches, so the pattern fails for an unknown
            // account and control falls through to creation.
            if (find.ExecuteScalar() is string existing)
            {
                using var touch = Command(c, tx,
                    "UPDATE accounts SET last_login_at = $now, login_count = login_count + 1 WHERE title_id = $t AND custom_id = $c");
                touch.Parameters.AddWithValue("$now", now);
                touch.Parameters.AddWithValue("$t", titleId);
                touch.Parameters.AddWithValue("$c", customId);
                touch.ExecuteNonQuery();
                tx.Commit();
                return new BackendLogin(existing, NewlyCreated: false);
            }
        }
        if (!createAccount)
            throw new BackendException(new BackendError(BackendErrorCode.AccountNotFound,
                $"no account for the custom identifier '{customId}' in title '{titleId}'"));

        // Eight random bytes as 16 hex digits; the UNIQUE constraint on player_id makes the insert
        // fail rather than share an id between two accounts.
        var playerId = NewPlayerId();
        using (var insert = Command(c, tx,
            "INSERT INTO accounts (title_id, custom_id, player_id, created_at, last_login_at, login_count) VALUES ($t, $c, $p, $now, $now, 1)"))
        {
            insert.Parameters.AddWithValue("$t", titleId);
            insert.Parameters.AddWithValue("$c", customId);
            insert.Parameters.AddWithValue("$p", playerId);
            insert.Parameters.AddWithValue("$now", now);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
        return new BackendLogin(playerId, NewlyCreated: true);
    });

    /// <summary>
    /// All entries are stored or none. Keys already stored but absent from data keep their values.
    /// The result is always true; failure comes as an exception.
    /// </summary>
    public bool UpdateUserData(string playerId, IReadOnlyCollection<KeyValuePair<string, string>> data) => Run(c =>
    {
        using var tx = c.BeginTransaction(deferred: false);
        RequireAccount(c, tx, playerId);
        var now = Stamp(DateTime.UtcNow);
        using var upsert = Command(c, tx,
            "INSERT INTO user_data (player_id, key, value, updated_at) VALUES ($p, $k, $v, $now) "
            + "ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at");
        // The key and value parameters are created once and refilled for each entry, so one
        // command serves the whole loop.
        var key = upsert.Parameters.Add("$k", SqliteType.Text);
        var value = upsert.Parameters.Add("$v", SqliteType.Text);
        upsert.Parameters.AddWithValue("$p", playerId);
        upsert.Parameters.AddWithValue("$now", now);
        foreach (var (k, v) in data)
        {
            key.Value = k;
            value.Value = v;
            upsert.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    });

    /// <summary>
    /// The time comes from the caller, so an event that waited in the queue keeps the moment it was
    /// asked for.
    /// </summary>
    public bool AppendEvent(string playerId, string name, string? bodyJson, DateTime utc) => Run(c =>
    {
        using var tx = c.BeginTransaction(deferred: false);
        RequireAccount(c, tx, playerId);
        using var insert = Command(c, tx, "INSERT INTO player_events (player_id, name, body, created_at) VALUES ($p, $n, $b, $t)");
        insert.Parameters.AddWithValue("$p", playerId);
        insert.Parameters.AddWithValue("$n", name);
        // An event without a body is stored as SQL NULL; the provider rejects a parameter whose
        // value is a plain null.
        insert.Parameters.AddWithValue("$b", (object?)bodyJson ?? DBNull.Value);
        insert.Parameters.AddWithValue("$t", Stamp(utc));
        insert.ExecuteNonQuery();
        tx.Commit();
        return true;
    });

    // A database replaced after a login no longer knows that player: say so instead of writing orphan rows.
    private static void RequireAccount(SqliteConnection c, SqliteTransaction tx, string playerId)
    {
        using var find = Command(c, tx, "SELECT 1 FROM accounts WHERE player_id = $p");
        find.Parameters.AddWithValue("$p", playerId);
        // SELECT 1 yields a value for any matching row, so null can only mean that the account is
        // absent.
        if (find.ExecuteScalar() == null)
            throw new BackendException(new BackendError(BackendErrorCode.NotLoggedIn,
                $"the backend no longer knows player {playerId}; log in again"));
    }

    /// <summary>
    /// The provider refuses to execute a command that does not carry the connection's open
    /// transaction.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        return command;
    }
}
