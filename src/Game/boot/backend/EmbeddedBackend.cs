using System.Collections.Concurrent;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;
using Vesk.Engine.Threading;

namespace Vesk.Game.Backend;

/// <summary>
/// The backend that ships with the game: accounts, user data and player events in <c>backend.db</c> in the
/// data folder, so the game logs in and keeps its data with no server. One worker thread does the SQLite
/// work in order; every answer comes back through the main-thread queue. A damaged database is moved to
/// <c>quarantine/</c> and a new one started (logged as an error), never a crash.
/// </summary>
public sealed class EmbeddedBackend : IBackendClient
{
    public const string FileName = "backend.db";

    // A locked file fails each queued write within about a second: quitting never hangs on it.
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(1);

    private readonly MainThreadQueue _mainThread;
    private readonly BlockingCollection<Action> _jobs = new();
    private readonly BackendDatabase _database;
    private readonly Thread _worker;
    private string? _playerId;
    private int _disposed;

    /// <param name="notices">Where a moved-aside database is also told to the player (the store's notices).</param>
    public EmbeddedBackend(string dataFolder, MainThreadQueue mainThread, Logger log, StoreNotices? notices = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _database = new BackendDatabase(Path.Combine(dataFolder, FileName), problem =>
        {
            notices?.Add(problem.StartsWith("[Backend] ", StringComparison.Ordinal) ? problem["[Backend] ".Length..] : problem);
            _mainThread.Post(() => log.Error(problem));
        });
        _worker = new Thread(Work) { IsBackground = true, Name = "vesk-backend" };
        _worker.Start();
        // A normal exit still writes what was asked for last (a player event on quit, say).
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string TitleId { get; set; } = "";

    public bool IsLoggedIn => _playerId != null;

    /// <summary>The logged-in account's identifier, or null.</summary>
    public string? PlayerId => _playerId;

    public string DatabasePath => _database.FilePath;

    /// <summary>Why the database in <paramref name="dataFolder"/> must not be used (a newer version of the game wrote it), or null.</summary>
    public static string? NewerVersionProblem(string dataFolder) =>
        BackendDatabase.NewerVersionProblem(Path.Combine(dataFolder, FileName));

    public void LoginWithCustomId(string customId, bool createAccount, Action<BackendLogin> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        var title = TitleId ?? "";
        if (BackendCalls.LoginProblem(title, customId) is { } problem)
        {
            Fail(onError, BackendErrorCode.InvalidRequest, problem);
            return;
        }
        Submit(db => db.Login(title, customId, createAccount), login =>
        {
            _playerId = login.PlayerId;
            onSuccess(login);
        }, onError);
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action? onSuccess = null, Action<BackendError>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!TryGetPlayer(onError, out var player)) return;
        var copy = BackendCalls.CopyUserData(data);
        if (copy == null)
        {
            Fail(onError, BackendErrorCode.InvalidRequest, BackendCalls.UserDataProblem);
            return;
        }
        Submit(db => db.UpdateUserData(player, copy), _ => onSuccess?.Invoke(), onError);
    }

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object?>? body, Action? onSuccess = null, Action<BackendError>? onError = null)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Fail(onError, BackendErrorCode.InvalidRequest, "a player event needs a name");
            return;
        }
        if (!TryGetPlayer(onError, out var player)) return;
        if (!BackendCalls.TryWriteBody(eventName, body, out var json, out var problem))
        {
            Fail(onError, BackendErrorCode.InvalidRequest, problem);
            return;
        }
        var time = DateTime.UtcNow;
        Submit(db => db.AppendEvent(player, eventName, json, time), _ => onSuccess?.Invoke(), onError);
    }

    /// <summary>Finishes the queued work (waiting a few seconds at most), then closes the database.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _jobs.CompleteAdding();
        if (Thread.CurrentThread != _worker) _worker.Join(ShutdownWait);
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private bool TryGetPlayer(Action<BackendError>? onError, out string player)
    {
        player = _playerId ?? "";
        if (player.Length > 0) return true;
        Fail(onError, BackendErrorCode.NotLoggedIn, "no player is logged in to the backend");
        return false;
    }

    private void Submit<T>(Func<BackendDatabase, T> work, Action<T> onSuccess, Action<BackendError>? onError)
    {
        void Job()
        {
            T result;
            try { result = work(_database); }
            catch (BackendException ex)
            {
                Answer(onError, ex.Error);
                return;
            }
            catch (Exception ex)
            {
                Answer(onError, new BackendError(BackendErrorCode.Unavailable, $"the local backend failed: {ex.Message}"));
                return;
            }
            _mainThread.Post(() => onSuccess(result));
        }

        if (Volatile.Read(ref _disposed) == 0)
        {
            try
            {
                _jobs.Add(Job);
                return;
            }
            catch (InvalidOperationException) { } // closed between the check and the add
        }
        Fail(onError, BackendErrorCode.Unavailable, "the backend is shut down");
    }

    private void Fail(Action<BackendError>? onError, BackendErrorCode code, string message) =>
        Answer(onError, new BackendError(code, message));

    private void Answer(Action<BackendError>? onError, BackendError error)
    {
        if (onError != null) _mainThread.Post(() => onError(error));
    }

    private void Work()
    {
        try
        {
            foreach (var job in _jobs.GetConsumingEnumerable()) job();
        }
        finally
        {
            _database.Dispose();
        }
    }
}

internal sealed class BackendException(BackendError error) : Exception(error.Message)
{
    public BackendError Error { get; } = error;
}
