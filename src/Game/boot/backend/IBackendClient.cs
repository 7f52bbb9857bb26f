namespace Vesk.Game.Backend;

/// <summary>
/// The game's backend service. Every call returns at once: the work happens elsewhere (a worker thread,
/// the network) and exactly one of the callbacks is run later, on the main thread, through the engine's
/// main-thread queue — never inside the call itself. Failures arrive as a <see cref="BackendError"/> with a
/// message; nothing throws for a backend problem, and nothing waits on a frame.
/// </summary>
public interface IBackendClient : IDisposable
{
    /// <summary>The title (game) whose accounts the calls address; taken when a call is made.</summary>
    string TitleId { get; set; }

    /// <summary>True once a login has succeeded (set on the main thread just before its success callback).</summary>
    bool IsLoggedIn { get; }

    /// <summary>Logs in with the game's own identifier for the player; with <paramref name="createAccount"/> an unknown one gets a new account.</summary>
    void LoginWithCustomId(string customId, bool createAccount, Action<BackendLogin> onSuccess, Action<BackendError> onError);

    /// <summary>Stores each key → text of <paramref name="data"/> (JSON, as the game writes it) on the logged-in player.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> data, Action? onSuccess = null, Action<BackendError>? onError = null);

    /// <summary>Records a named event of the logged-in player; the body (or none) is written as a JSON object.</summary>
    void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object?>? body, Action? onSuccess = null, Action<BackendError>? onError = null);
}

/// <param name="PlayerId">The backend's own identifier of the account.</param>
/// <param name="NewlyCreated">The login made the account.</param>
public sealed record BackendLogin(string PlayerId, bool NewlyCreated);

public enum BackendErrorCode
{
    /// <summary>The request itself is wrong (empty title or identifier, bad event name).</summary>
    InvalidRequest,
    /// <summary>No account for the identifier and creating one was not asked for.</summary>
    AccountNotFound,
    /// <summary>The call needs a logged-in player.</summary>
    NotLoggedIn,
    /// <summary>The service could not be reached or could not keep the data (disk, network, shut down).</summary>
    Unavailable,
}

public sealed record BackendError(BackendErrorCode Code, string Message)
{
    public override string ToString() => Message;
}
