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

    private SqliteConnection Open() =>
        SqliteFile.OpenOwned(FilePath, Layout, "backend", (problem, folder) => Report(problem, folder));

    private SqliteLayout Layout => new(ApplicationId, SchemaVersion, Schema)
    {
        BusyTimeoutMs = BusyTimeoutMs,
        Findings = 1,
        // Not damage: a newer game wrote it. Never moved aside; the requests fail instead.
        Newer = version => Unavailable(NewerMessage(FilePath, version)),
    };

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

    private void ReplaceDamaged(string problem) => Report(problem, SqliteFile.MoveOwnedAside(FilePath, "backend"));

    private void Report(string problem, string folder) =>
        _reportProblem($"[Backend] The local backend database {FilePath} could not be read ({problem}); "
            + $"it was moved to {folder} and a new one was started.");

    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    private static string Stamp(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);
}
