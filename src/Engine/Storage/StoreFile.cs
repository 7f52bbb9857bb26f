using Microsoft.Data.Sqlite;
using SQLitePCL;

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

    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();
    private static int _nativeReady;

    public static void EnsureNative()
    {
        if (Interlocked.Exchange(ref _nativeReady, 1) == 0) Batteries_V2.Init();
    }

    /// <summary>
    /// Opens a connection with our settings. Pooling is off so closing really closes the file (a pooled handle
    /// would keep it open and block moving it aside); the busy timeout is short because the default 30 s
    /// would freeze the game; automatic checkpoints are off because the background thread runs them.
    /// </summary>
    public static SqliteConnection Connect(string path, bool create, int busyTimeoutMs)
    {
        EnsureNative();
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            Execute(connection,
                $"PRAGMA busy_timeout = {busyTimeoutMs}; PRAGMA foreign_keys = OFF; PRAGMA trusted_schema = OFF; "
                + "PRAGMA cell_size_check = ON; PRAGMA synchronous = NORMAL; PRAGMA temp_store = MEMORY; "
                + "PRAGMA wal_autocheckpoint = 0;");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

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

    private static void SetWal(SqliteConnection connection)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"the save file cannot use its write-ahead log (journal mode stays '{mode}')");
    }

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

    private static string? SniffHeader(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0) return "the save file is empty";
        Span<byte> head = stackalloc byte[100];
        int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        head = head[..read];
        if (!head.ContainsAnyExcept((byte)0)) return "the save file is filled with zeros";
        if (!head.StartsWith(SqliteHeader)) return "the save file is not a database";
        if (stream.Length < 512) return $"the save file is cut short ({stream.Length} bytes)";
        return null;
    }

    private static string? CheckMarks(SqliteConnection connection)
    {
        long id = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"));
        if (id != ApplicationId) return $"the file is another program's database (application id {id})";
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"));
        if (version > SchemaVersion) return $"the save file was written by a newer version of the game (layout {version})";
        if (version < 1) return "the save file has no store layout";

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check(5)";
            using var reader = command.ExecuteReader();
            var lines = new List<string>();
            while (reader.Read()) lines.Add(reader.GetString(0));
            if (lines is not ["ok"]) return "the integrity check failed: " + string.Join("; ", lines);
        }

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

    /// <summary>Faults of the surroundings (permissions, full disk, locks) rather than of the file's content.</summary>
    private static bool IsEnvironmental(SqliteException ex)
    {
        int primary = ex.SqliteErrorCode;
        if (primary == raw.SQLITE_IOERR) return ex.SqliteExtendedErrorCode != raw.SQLITE_IOERR_SHORT_READ;
        return primary is raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_FULL
            or raw.SQLITE_NOMEM or raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_AUTH;
    }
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
