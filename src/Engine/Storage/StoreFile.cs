using Microsoft.Data.Sqlite;

namespace Vesk.Engine.Storage;

/// <summary>Opening, checking and creating one store file.</summary>
internal static class StoreFile
{
    /// <summary>"VESK" in the file header: tells our file from any other SQLite database.</summary>
    public const int ApplicationId = 0x5645534B;
    public const int SchemaVersion = 1;
    /// <summary>
    /// The longest a write waits for the background thread's full checkpoint (only after long bursts; it
    /// takes a few milliseconds, more on a slow disk) before it fails and is kept for a later retry.
    /// </summary>
    public const int MainBusyTimeoutMs = 250;
    public const int BackgroundBusyTimeoutMs = 2000;

    private const string Schema =
        "CREATE TABLE kv (k TEXT NOT NULL PRIMARY KEY, v NOT NULL CHECK (typeof(v) IN ('integer', 'text'))) WITHOUT ROWID";

    /// <summary>
    /// Opens a connection with the store's settings on top of the common ones: automatic checkpoints are off
    /// because the background thread runs them.
    /// </summary>
    public static SqliteConnection Connect(string path, bool create, int busyTimeoutMs) =>
        SqliteFile.Open(path, create ? SqliteOpen.ReadWriteCreate : SqliteOpen.ReadWrite, busyTimeoutMs,
            "PRAGMA wal_autocheckpoint = 0;");

    public static void Execute(SqliteConnection connection, string sql) => SqliteFile.Execute(connection, sql);

    private static object? Scalar(SqliteConnection connection, string sql) => SqliteFile.Scalar(connection, sql);

    /// <summary>Builds an empty store under a temporary name and renames it into place.</summary>
    public static void CreateEmpty(StorePaths paths)
    {
        StorePaths.DeleteWithSideFiles(paths.NewFile);
        using (var connection = Connect(paths.NewFile, create: true, MainBusyTimeoutMs))
        {
            Execute(connection, $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion}; {Schema};");
            SetWal(connection);
        }
        File.Move(paths.NewFile, paths.Database);
    }

    private static void SetWal(SqliteConnection connection) => SqliteFile.UseWriteAheadLog(connection);

    /// <summary>
    /// Opens the file and checks it (header, owner mark, schema version, quick check, every row readable).
    /// Nothing is written before the checks pass, so a foreign file stays as it was.
    /// </summary>
    public static StoreLoad Load(string path, int busyTimeoutMs = MainBusyTimeoutMs)
    {
        string? problem;
        try
        {
            problem = SniffHeader(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return StoreLoad.Fail($"the save file cannot be read ({ex.Message})", environmental: true);
        }
        if (problem != null) return StoreLoad.Fail(problem, environmental: false);

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, create: false, busyTimeoutMs);
            problem = CheckMarks(connection);
            if (problem != null)
            {
                connection.Dispose();
                return StoreLoad.Fail(problem, environmental: false);
            }
            var values = ReadRows(connection, out int skipped);
            SetWal(connection);
            return StoreLoad.Ok(connection, values, skipped);
        }
        catch (SqliteException ex)
        {
            connection?.Dispose();
            return StoreLoad.Fail($"{ex.Message} (SQLite code {ex.SqliteExtendedErrorCode})", IsEnvironmental(ex));
        }
        catch (IOException ex)
        {
            connection?.Dispose();
            return StoreLoad.Fail(ex.Message, environmental: true);
        }
    }

    private static string? SniffHeader(string path) =>
        SqliteFile.SniffHeader(path)?.Replace("the file", "the save file", StringComparison.Ordinal);

    private static string? CheckMarks(SqliteConnection connection)
    {
        var (id, version) = SqliteFile.ReadMarks(connection);
        if (id != ApplicationId) return $"the file is another program's database (application id {id})";
        if (version > SchemaVersion) return $"the save file was written by a newer version of the game (layout {version})";
        if (version < 1) return "the save file has no store layout";

        if (SqliteFile.QuickCheck(connection) is { } damage) return damage;

        if (Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'kv'") is not 1L)
            return "the save file has no value table";
        return null;
    }

    private static Dictionary<string, StoredValue> ReadRows(SqliteConnection connection, out int skipped)
    {
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT k, v, typeof(v) FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) { skipped++; continue; }
            var key = reader.GetString(0);
            switch (reader.GetString(2))
            {
                case "integer":
                    long n = reader.GetInt64(1);
                    if (n is < int.MinValue or > int.MaxValue) { skipped++; continue; }
                    values[key] = new StoredValue((int)n);
                    break;
                case "text":
                    values[key] = new StoredValue(reader.GetString(1));
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        return values;
    }

    private static bool IsEnvironmental(SqliteException ex) => SqliteFile.IsEnvironmental(ex);
}

/// <summary>The outcome of <see cref="StoreFile.Load"/>: an open, checked connection with its rows, or the problem.</summary>
internal sealed class StoreLoad
{
    private StoreLoad() { }

    public SqliteConnection? Connection { get; private init; }
    public Dictionary<string, StoredValue>? Values { get; private init; }
    public int SkippedRows { get; private init; }
    public string? Problem { get; private init; }

    /// <summary>The fault lies outside the file (permissions, disk): moving the file aside would not help.</summary>
    public bool Environmental { get; private init; }

    public bool Succeeded => Connection != null;

    public static StoreLoad Ok(SqliteConnection c, Dictionary<string, StoredValue> v, int skipped) =>
        new() { Connection = c, Values = v, SkippedRows = skipped };

    public static StoreLoad Fail(string problem, bool environmental) =>
        new() { Problem = problem, Environmental = environmental };
}
