using Npgsql;

namespace Vesk.Tests.Server;

/// <summary>
/// The PostgreSQL the tests use: VESK_TEST_PG's server when set (CI starts one), or else a throwaway cluster
/// started once for the test run. Each caller gets a database of its own. A missing PostgreSQL fails the tests.
/// </summary>
public static class Postgres
{
    private static readonly Lazy<string> Server = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);
    private static ThrowawayPostgres? _own;

    /// <summary>A new, empty database; its connection string.</summary>
    public static string NewDatabase()
    {
        var name = "t_" + Guid.NewGuid().ToString("N")[..12];
        using (var conn = new NpgsqlConnection(Server.Value))
        {
            conn.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn); // the name is made above, not given
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(Server.Value) { Database = name }.ConnectionString;
    }

    private static string Open()
    {
        var given = Environment.GetEnvironmentVariable("VESK_TEST_PG");
        if (!string.IsNullOrWhiteSpace(given)) return given;
        _own = ThrowawayPostgres.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => _own.Dispose();
        return _own.ConnectionString;
    }
}
