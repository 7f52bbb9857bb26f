using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Vesk.Engine.Storage;

namespace Vesk.Game.Backend;

/// <summary>
/// The embedded backend's SQLite file; used by its worker thread only. Opened on the first request and
/// checked; a file that is not ours or is damaged goes to <c>quarantine/</c> beside the store's and a
/// fresh one is made. A fault of the surroundings (permissions, full disk) fails the request and keeps the file.
/// </summary>
internal sealed partial class BackendDatabase : IDisposable
{
    /// <summary>"VSKB" in the file header.</summary>
    private const int ApplicationId = 0x56534B42;
    private const int SchemaVersion = 1;

    private const string Schema = """
        CREATE TABLE accounts (
            title_id TEXT NOT NULL, custom_id TEXT NOT NULL, player_id TEXT NOT NULL UNIQUE,
            created_at TEXT NOT NULL, last_login_at TEXT NOT NULL, login_count INTEGER NOT NULL,
            PRIMARY KEY (title_id, custom_id)) WITHOUT ROWID;
        CREATE TABLE user_data (
            player_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL, updated_at TEXT NOT NULL,
            PRIMARY KEY (player_id, key)) WITHOUT ROWID;
        CREATE TABLE player_events (
            id INTEGER PRIMARY KEY, player_id TEXT NOT NULL, name TEXT NOT NULL, body TEXT, created_at TEXT NOT NULL);
        """;

    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();
    private static int _nativeReady;

    private readonly Action<string> _reportProblem;
    private SqliteConnection? _connection;

    public BackendDatabase(string filePath, Action<string> reportProblem)
    {
        FilePath = Path.GetFullPath(filePath);
        _reportProblem = reportProblem;
    }

    public string FilePath { get; }

    private string Folder => Path.GetDirectoryName(FilePath)!;

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Runs <paramref name="work"/> on the open file; a file found damaged on the way is replaced and the work tried once more.</summary>
    private T Run<T>(Func<SqliteConnection, T> work)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return work(_connection ??= Open());
            }
            catch (SqliteException ex) when (IsDamage(ex) && attempt == 0)
            {
                Dispose();
                ReplaceDamaged($"{ex.Message} (SQLite code {ex.SqliteExtendedErrorCode})");
            }
            catch (SqliteException ex)
            {
                Dispose();
                throw Unavailable($"{ex.Message} (SQLite code {ex.SqliteExtendedErrorCode})");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Dispose();
                throw Unavailable(ex.Message);
            }
        }
    }

    private static BackendException Unavailable(string problem) =>
        new(new BackendError(BackendErrorCode.Unavailable, $"the local backend database cannot be used: {problem}"));

    private SqliteConnection Open()
    {
        Directory.CreateDirectory(Folder);
        if (File.Exists(FilePath))
        {
            var problem = Check(out var checkedConnection);
            if (problem == null) return checkedConnection!;
            ReplaceDamaged(problem);
        }
        var connection = Connect(create: true);
        try
        {
            if (!IsBlank(connection)) throw new IOException("a new backend database could not be made empty");
            CreateSchema(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Null with an open connection when the file is ours and sound; else what is wrong with it.</summary>
    private string? Check(out SqliteConnection? connection)
    {
        connection = null;
        var header = SniffHeader();
        if (header != null) return header;
        var c = Connect(create: false);
        try
        {
            if (IsBlank(c))
            {
                CreateSchema(c);
                connection = c;
                return null;
            }
            long id = Convert.ToInt64(Scalar(c, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            if (id != ApplicationId) return Close(c, $"the file is another program's database (application id {id})");
            long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version != SchemaVersion) return Close(c, $"the file has an unknown layout ({version})");
            if (Scalar(c, "PRAGMA quick_check(1)") as string != "ok") return Close(c, "the integrity check failed");
            connection = c;
            return null;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return Close(c, $"{ex.Message} (SQLite code {ex.SqliteExtendedErrorCode})");
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static string Close(SqliteConnection c, string problem)
    {
        c.Dispose();
        return problem;
    }

    private string? SniffHeader()
    {
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0) return null; // SQLite reads an empty file as an empty database
        Span<byte> head = stackalloc byte[SqliteHeader.Length];
        int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return read == head.Length && head.SequenceEqual(SqliteHeader) ? null : "the file is not a database";
    }

    /// <summary>Moves the file and its side files into a new <c>quarantine/backend-TIME</c> folder and reports it.</summary>
    private void ReplaceDamaged(string problem)
    {
        var folder = Quarantine.MoveAside(Folder, "backend", [FilePath, FilePath + "-wal", FilePath + "-shm", FilePath + "-journal"]);
        _reportProblem($"[Backend] The local backend database {FilePath} could not be read ({problem}); "
            + $"it was moved to {folder} and a new one was started.");
    }

    private SqliteConnection Connect(bool create)
    {
        if (Interlocked.Exchange(ref _nativeReady, 1) == 0) Batteries_V2.Init();
        // No pooling, so closing really closes the file and it can be moved aside.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 2000; PRAGMA trusted_schema = OFF; PRAGMA synchronous = NORMAL;");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    private static bool IsBlank(SqliteConnection c) =>
        Convert.ToInt64(Scalar(c, "PRAGMA application_id"), CultureInfo.InvariantCulture) == 0
        && Scalar(c, "SELECT count(*) FROM sqlite_schema") is 0L;

    private static void CreateSchema(SqliteConnection c)
    {
        using (var tx = c.BeginTransaction())
        {
            Execute(c, Schema, tx);
            Execute(c, $"PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {SchemaVersion};", tx);
            tx.Commit();
        }
        Scalar(c, "PRAGMA journal_mode = WAL");
    }

    private static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    private static string Stamp(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);
}
