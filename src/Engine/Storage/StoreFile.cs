using Microsoft.Data.Sqlite;

namespace Vesk.Engine.Storage;

/// <summary>Opening, checking and creating one store file.</summary>
internal static partial class StoreFile
{
    /// <summary>"VESK" in the file header: tells our file from any other SQLite database.</summary>
    public const int ApplicationId = 0x5645534B;

    /// <summary>Layout 2 keeps a check value beside every row; layout 1 files are brought up to it on open.</summary>
    public const int SchemaVersion = 2;

    /// <summary>
    /// The longest a write waits for the background thread's full checkpoint (only after long bursts; it
    /// takes a few milliseconds, more on a slow disk) before it fails and is kept for a later retry.
    /// </summary>
    public const int MainBusyTimeoutMs = 250;
    public const int BackgroundBusyTimeoutMs = 2000;

    private const string Schema =
        "CREATE TABLE kv (k TEXT NOT NULL PRIMARY KEY, v NOT NULL CHECK (typeof(v) IN ('integer', 'text')), c INTEGER) WITHOUT ROWID";

    // The owner mark, the layout version and the tables of a new store file.
    private static readonly string CreateTables = $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion}; {Schema};";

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
        try
        {
            using (var connection = Connect(paths.NewFile, create: true, MainBusyTimeoutMs))
            {
                Execute(connection, CreateTables);
                SetWal(connection);
            }
            File.Move(paths.NewFile, paths.Database);
        }
        catch
        {
            TryDeleteWithSideFiles(paths.NewFile);
            throw;
        }
    }

    /// <summary>Writes <paramref name="values"/> as a new store file at <paramref name="path"/> (one transaction, no log).</summary>
    public static void WriteCopy(string path, IEnumerable<KeyValuePair<string, StoredValue>> values)
    {
        using var connection = SqliteFile.Open(path, SqliteOpen.ReadWriteCreate, MainBusyTimeoutMs);
        Execute(connection, CreateTables);
        using var tx = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT INTO kv (k, v, c) VALUES ($k, $v, $c)";
        var k = insert.Parameters.Add("$k", SqliteType.Text);
        var v = insert.Parameters.Add("$v", SqliteType.Text);
        var c = insert.Parameters.Add("$c", SqliteType.Integer);
        foreach (var (key, value) in values)
        {
            k.Value = key;
            v.Value = value.Boxed;
            v.SqliteType = value.Text is null ? SqliteType.Integer : SqliteType.Text;
            c.Value = value.Checksum(key);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public static void TryDeleteWithSideFiles(string file)
    {
        try { StorePaths.DeleteWithSideFiles(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void SetWal(SqliteConnection connection) => SqliteFile.UseWriteAheadLog(connection);

    /// <summary>
    /// Opens the file and checks it (header, owner mark, layout version, quick check, every row readable and
    /// matching its check value). Nothing is written before the checks pass, so a foreign file, or one of a
    /// newer version of the game, stays as it was.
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
            return StoreLoad.Fail($"the save file cannot be read ({SqliteFile.Describe(ex, Path.GetDirectoryName(path))})", environmental: true);
        }
        if (problem != null) return StoreLoad.Fail(problem, environmental: false);

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path, create: false, busyTimeoutMs);
            var marks = CheckMarks(connection, out bool newer);
            if (marks != null)
            {
                connection.Dispose();
                return newer ? StoreLoad.Newer(marks) : StoreLoad.Fail(marks, environmental: false);
            }
            Upgrade(connection);
            var rows = ReadRows(connection);
            SetWal(connection);
            return StoreLoad.Ok(connection, rows);
        }
        catch (SqliteException ex)
        {
            connection?.Dispose();
            return StoreLoad.Fail(SqliteFile.Describe(ex, Path.GetDirectoryName(path)), IsEnvironmental(ex));
        }
        catch (IOException ex)
        {
            connection?.Dispose();
            return StoreLoad.Fail(SqliteFile.Describe(ex, Path.GetDirectoryName(path)), environmental: true);
        }
    }

    /// <summary>
    /// Reads a store without writing anything (for a folder the game cannot write to, and for backups):
    /// the rows, or the problem. With the side files out of reach, the main file alone is read.
    /// </summary>
    public static StoreLoad ReadOnly(string path, bool isBackup = false)
    {
        try
        {
            if (SniffHeader(path) is { } problem) return StoreLoad.Fail(problem, environmental: false);
            // A backup is never written once in place: reading it as immutable leaves no side files beside it.
            foreach (bool immutable in isBackup ? (bool[])[true] : [false, true])
            {
                try
                {
                    using var connection = SqliteFile.Open(path, SqliteOpen.ReadOnly, MainBusyTimeoutMs, immutable: immutable);
                    var marks = CheckMarks(connection, out bool newer);
                    if (marks != null) return newer ? StoreLoad.Newer(marks) : StoreLoad.Fail(marks, environmental: false);
                    return StoreLoad.ReadOnlyRows(ReadRows(connection));
                }
                catch (SqliteException ex) when (!immutable && IsEnvironmental(ex))
                {
                }
            }
            return StoreLoad.Fail("the save file cannot be read", environmental: true);
        }
        catch (SqliteException ex)
        {
            return StoreLoad.Fail(SqliteFile.Describe(ex, Path.GetDirectoryName(path)), IsEnvironmental(ex));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return StoreLoad.Fail(SqliteFile.Describe(ex, Path.GetDirectoryName(path)), environmental: true);
        }
    }

    private static string? SniffHeader(string path) =>
        SqliteFile.SniffHeader(path)?.Replace("the file", "the save file", StringComparison.Ordinal);

    private static string? CheckMarks(SqliteConnection connection, out bool newer)
    {
        newer = false;
        var (id, version) = SqliteFile.ReadMarks(connection);
        if (id != ApplicationId) return $"the file is another program's database (application id {id})";
        if (version > SchemaVersion)
        {
            newer = true;
            return $"the save file was written by a newer version of the game (layout {version}; this version reads up to {SchemaVersion})";
        }
        if (version < 1) return "the save file has no store layout";
        if (SqliteFile.QuickCheck(connection) is { } damage) return damage;
        if (Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'kv'") is not 1L)
            return "the save file has no value table";
        return null;
    }

    /// <summary>Layout 1 had no check values: add the column and fill it, in one transaction.</summary>
    private static void Upgrade(SqliteConnection connection)
    {
        if (Convert.ToInt64(Scalar(connection, "PRAGMA user_version")) >= SchemaVersion) return;
        using var tx = connection.BeginTransaction();
        SqliteFile.Execute(connection, "ALTER TABLE kv ADD COLUMN c INTEGER", tx);
        var rows = new List<(string Key, StoredValue Value)>();
        using (var read = connection.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = "SELECT k, v FROM kv WHERE typeof(k) = 'text' AND typeof(v) IN ('integer', 'text')";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetFieldType(1) == typeof(string)) rows.Add((reader.GetString(0), new StoredValue(reader.GetString(1))));
                else if (reader.GetInt64(1) is var n and >= int.MinValue and <= int.MaxValue) rows.Add((reader.GetString(0), new StoredValue((int)n)));
            }
        }
        using (var update = connection.CreateCommand())
        {
            update.Transaction = tx;
            update.CommandText = "UPDATE kv SET c = $c WHERE k = $k";
            var c = update.Parameters.Add("$c", SqliteType.Integer);
            var k = update.Parameters.Add("$k", SqliteType.Text);
            foreach (var (key, value) in rows)
            {
                c.Value = value.Checksum(key);
                k.Value = key;
                update.ExecuteNonQuery();
            }
        }
        SqliteFile.Execute(connection, $"PRAGMA user_version = {SchemaVersion}", tx);
        tx.Commit();
    }

    private static bool IsEnvironmental(SqliteException ex) => SqliteFile.IsEnvironmental(ex);
}
