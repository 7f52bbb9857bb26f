using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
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
    internal const int ApplicationId = 0x56534B42;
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

    // A locked file fails the request after this long instead of freezing the login.
    internal const int BusyTimeoutMs = 1000;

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
        try
        {
            return SqliteFile.RetryOnceIfDamaged(ref _connection, Open, work, ex => ReplaceDamaged(SqliteFile.Describe(ex)));
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            Dispose();
            throw Unavailable(SqliteFile.Describe(ex, Folder));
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
            if (!SqliteFile.IsBlank(connection)) throw new IOException("a new backend database could not be made empty");
            CreateSchema(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The message for a file of a newer version of the game, or null (no file, or not a newer one). Reads only.</summary>
    public static string? NewerVersionProblem(string filePath)
    {
        try
        {
            if (!File.Exists(filePath) || SqliteFile.SniffHeader(filePath) != null) return null;
            using var c = SqliteFile.Open(filePath, SqliteOpen.ReadOnly, BusyTimeoutMs, immutable: true);
            var (id, version) = SqliteFile.ReadMarks(c);
            return id == ApplicationId && version > SchemaVersion ? NewerMessage(filePath, version) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            return null; // the login reports what is wrong with it
        }
    }

    private static string NewerMessage(string filePath, long version) =>
        $"The local backend database {filePath} belongs to a newer version of Vesk (layout {version}; this version reads "
        + $"up to {SchemaVersion}). It was left untouched. Start the newer version of the game, or start this one with "
        + "--data-dir to use another folder.";

    /// <summary>Null with an open connection when the file is ours and sound; else what is wrong with it.</summary>
    private string? Check(out SqliteConnection? connection)
    {
        connection = null;
        var header = SniffHeader();
        if (header != null) return header;
        var c = Connect(create: false);
        try
        {
            if (SqliteFile.IsBlank(c)) CreateSchema(c);
            var (id, version) = SqliteFile.ReadMarks(c);
            if (id == ApplicationId && version > SchemaVersion)
            {
                // Not damage: a newer game wrote it. Never moved aside; the requests fail instead.
                c.Dispose();
                throw Unavailable(NewerMessage(FilePath, version));
            }
            if (SqliteFile.CheckOwned(c, ApplicationId, SchemaVersion, findings: 1) is { } problem) return Close(c, problem);
            connection = c;
            return null;
        }
        catch (SqliteException ex) when (SqliteFile.IsDamage(ex))
        {
            return Close(c, SqliteFile.Describe(ex));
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

    // SQLite reads an empty file as an empty database.
    private string? SniffHeader() => SqliteFile.SniffHeader(FilePath, emptyIsProblem: false, minimumLength: 0);

    /// <summary>Moves the file and its side files into a new <c>quarantine/backend-TIME</c> folder and reports it.</summary>
    private void ReplaceDamaged(string problem)
    {
        var folder = Quarantine.MoveAside(Folder, "backend", SqliteFile.WithSideFiles(FilePath));
        _reportProblem($"[Backend] The local backend database {FilePath} could not be read ({problem}); "
            + $"it was moved to {folder} and a new one was started.");
    }

    private SqliteConnection Connect(bool create) =>
        SqliteFile.Open(FilePath, create ? SqliteOpen.ReadWriteCreate : SqliteOpen.ReadWrite, BusyTimeoutMs);

    private static void CreateSchema(SqliteConnection c)
    {
        SqliteFile.CreateSchema(c, Schema, ApplicationId, SchemaVersion);
        SqliteFile.Scalar(c, "PRAGMA journal_mode = WAL");
    }

    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    private static string Stamp(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);
}
