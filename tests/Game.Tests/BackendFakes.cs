using Vesk.Engine.Threading;
using Vesk.Game.Backend;

namespace Vesk.Tests.Game;

/// <summary>
/// A backend in memory. Answers go through the main-thread queue like the real ones — at once, or, with
/// <see cref="HoldAnswers"/>, when <see cref="Release"/> is called. <see cref="LoginFailure"/> makes logins fail.
/// </summary>
public sealed class FakeBackend(MainThreadQueue mainThread) : IBackendClient
{
    private readonly List<Action> _held = new();

    public string TitleId { get; set; } = "";
    public bool IsLoggedIn { get; private set; }
    public bool HoldAnswers { get; set; }
    public string? LoginFailure { get; set; }
    public bool Disposed { get; private set; }

    /// <summary>(title, custom id, create flag) of every login asked for.</summary>
    public List<(string Title, string CustomId, bool Create)> Logins { get; } = new();
    public List<IReadOnlyDictionary<string, string>> UserData { get; } = new();
    public List<(string Name, IReadOnlyDictionary<string, object?>? Body)> Events { get; } = new();

    public void LoginWithCustomId(string customId, bool createAccount, Action<BackendLogin> onSuccess, Action<BackendError> onError)
    {
        Logins.Add((TitleId, customId, createAccount));
        // Read at the call, not when the answer runs, so changing LoginFailure while a login is
        // held does not alter that login's result.
        var failure = LoginFailure;
        Answer(() =>
        {
            if (failure != null)
            {
                onError(new BackendError(BackendErrorCode.Unavailable, failure));
                return;
            }
            // Set just before the callback, so code in onSuccess already sees a logged-in client.
            IsLoggedIn = true;
            onSuccess(new BackendLogin("player-" + customId, NewlyCreated: true));
        });
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action? onSuccess = null, Action<BackendError>? onError = null)
    {
        // A copy keeps the record as it was at the call if the caller changes its dictionary
        // later. It is recorded even when no player is logged in.
        UserData.Add(new Dictionary<string, string>(data));
        AnswerLoggedIn(onSuccess, onError);
    }

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object?>? body, Action? onSuccess = null, Action<BackendError>? onError = null)
    {
        Events.Add((eventName, body == null ? null : new Dictionary<string, object?>(body)));
        AnswerLoggedIn(onSuccess, onError);
    }

    /// <summary>Posts the held answers to the main-thread queue.</summary>
    public void Release()
    {
        foreach (var answer in _held) mainThread.Post(answer);
        _held.Clear();
    }

    public void Dispose() => Disposed = true;

    private void AnswerLoggedIn(Action? onSuccess, Action<BackendError>? onError)
    {
        // The login state counts as of the request: data sent while the login is still held is
        // answered with NotLoggedIn, even if Release then delivers the login first.
        bool loggedIn = IsLoggedIn;
        Answer(() =>
        {
            if (loggedIn) onSuccess?.Invoke();
            else onError?.Invoke(new BackendError(BackendErrorCode.NotLoggedIn, "no player is logged in"));
        });
    }

    private void Answer(Action answer)
    {
        if (HoldAnswers) _held.Add(answer);
        else mainThread.Post(answer);
    }
}
