using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Vesk.Game.Analytics;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Threading;
using Vesk.Wire;

namespace Vesk.Game.Backend;

/// <summary>
/// The backend on the studio's server (<c>backendUrl</c> in the general configuration). Play never waits on the
/// network: user data and player events go into the outbox file first (answered as soon as they are on disk)
/// and one worker thread delivers them in order, with a jittered, growing pause while the server does not
/// answer. A login that fails for want of the server is answered as unavailable and tried again in the
/// background; what was written meanwhile waits in the outbox, also across restarts.
/// </summary>
public sealed class RemoteBackend : IBackendClient
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ShutdownBudget = TimeSpan.FromSeconds(2);
    private const int MaxAnswerBytes = 16 * 1024;
    private static readonly JsonSerializerOptions AnswerJson = new(JsonSerializerDefaults.Web);

    private readonly Uri _server;
    private readonly MainThreadQueue _mainThread;
    private readonly Logger _log;
    private readonly HttpClient _http;
    private readonly BlockingCollection<Action> _jobs = new();
    private readonly Thread _worker;
    private readonly BackendOutbox _outbox;
    private readonly Random _jitter = new();
    private readonly ConcurrentDictionary<string, int> _eventsQueued = new(StringComparer.Ordinal);
    private string? _playerId;
    private bool _loginAsked;
    private int _disposed;

    // The worker's own.
    private (string Title, string CustomId, bool Create)? _wantedLogin;
    private string? _token;
    private TimeSpan _pause = FirstPause;
    private DateTime _nextTry = DateTime.MinValue;
    private bool _down;

    /// <param name="server">The server's root address (http or https).</param>
    public RemoteBackend(Uri server, string dataFolder, MainThreadQueue mainThread, Logger log, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _server = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // No redirects: a captive portal's page would answer a call as if the server had taken it.
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = Timeout }) { Timeout = Timeout };
        _outbox = new BackendOutbox(dataFolder, problem => _mainThread.Post(() => _log.Error(problem)));
        _worker = new Thread(Work) { IsBackground = true, Name = "vesk-remote-backend" };
        _worker.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string TitleId { get; set; } = "";

    public bool IsLoggedIn => _playerId != null;

    public string? PlayerId => _playerId;

    /// <summary>Told on the worker thread whenever a login gives a new session token (the analytics collector takes it).</summary>
    public event Action<string>? SessionTokenChanged;

    /// <summary>Calls in the outbox not yet delivered.</summary>
    public int Pending => Volatile.Read(ref _pendingCount) + Volatile.Read(ref _onTheirWay);
    private int _pendingCount;
    private int _onTheirWay; // asked for, not yet in the outbox

    /// <summary>Player events taken into the outbox this process, by name.</summary>
    public IReadOnlyDictionary<string, int> EventsQueued => _eventsQueued;

    public void LoginWithCustomId(string customId, bool createAccount, Action<BackendLogin> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        var title = TitleId ?? "";
        if (BackendCalls.LoginProblem(title, customId) is { } problem) { Fail(onError, BackendErrorCode.InvalidRequest, problem); return; }
        _loginAsked = true;
        Submit(onError, () =>
        {
            _wantedLogin = (title, customId, createAccount);
            _nextTry = DateTime.MinValue;
            var (login, error) = TryLogin();
            if (login != null) _mainThread.Post(() => onSuccess(login));
            else _mainThread.Post(() => onError(error!));
            Drain();
        });
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action? onSuccess = null, Action<BackendError>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!CanWrite(onError)) return;
        var copy = BackendCalls.CopyUserData(data);
        if (copy == null) { Fail(onError, BackendErrorCode.InvalidRequest, BackendCalls.UserDataProblem); return; }
        Queue(new OutboxEntry { kind = OutboxEntry.UserDataKind, data = copy }, onSuccess, onError);
    }

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object?>? body, Action? onSuccess = null, Action<BackendError>? onError = null)
    {
        if (string.IsNullOrEmpty(eventName)) { Fail(onError, BackendErrorCode.InvalidRequest, "a player event needs a name"); return; }
        if (!CanWrite(onError)) return;
        if (!BackendCalls.TryWriteBody(eventName, body, out var json, out var problem)) { Fail(onError, BackendErrorCode.InvalidRequest, problem); return; }
        _eventsQueued.AddOrUpdate(eventName, 1, (_, n) => n + 1);
        Queue(new OutboxEntry { kind = OutboxEntry.EventKind, eventId = Guid.NewGuid().ToString("N"), name = eventName, body = json, at = DateTime.UtcNow.ToString("O") },
            onSuccess, onError);
    }

    /// <summary>Delivers what it can within a couple of seconds, then stops; the rest waits in the outbox for the next start.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _jobs.CompleteAdding();
        // A call cut off here was not marked delivered: it goes again at the next start, and its id keeps it single.
        if (Thread.CurrentThread != _worker) _worker.Join(ShutdownBudget);
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private bool CanWrite(Action<BackendError>? onError)
    {
        if (_loginAsked) return true;
        Fail(onError, BackendErrorCode.NotLoggedIn, "no player is logged in to the backend");
        return false;
    }

    private void Queue(OutboxEntry entry, Action? onSuccess, Action<BackendError>? onError)
    {
        Interlocked.Increment(ref _onTheirWay);
        Submit(e => { Interlocked.Decrement(ref _onTheirWay); onError?.Invoke(e); }, () => Take(entry, onSuccess, onError));
    }

    private void Take(OutboxEntry entry, Action? onSuccess, Action<BackendError>? onError)
    {
        bool kept = _outbox.Add(entry, out _);
        Interlocked.Decrement(ref _onTheirWay);
        if (kept)
        {
            Interlocked.Exchange(ref _pendingCount, _outbox.Count);
            if (onSuccess != null) _mainThread.Post(onSuccess);
        }
        else Answer(onError, new BackendError(BackendErrorCode.Unavailable, "the outbox in the data folder cannot be written"));
        Drain();
    }

    private void Submit(Action<BackendError>? onError, Action job)
    {
        if (Volatile.Read(ref _disposed) == 0)
        {
            try { _jobs.Add(job); return; }
            catch (InvalidOperationException) { }
        }
        Fail(onError, BackendErrorCode.Unavailable, "the backend is shut down");
    }

    private void Work()
    {
        try
        {
            while (!_jobs.IsCompleted)
            {
                var wait = _nextTry - DateTime.UtcNow;
                if (wait < TimeSpan.Zero || _outbox.Count == 0 && _token != null) wait = TimeSpan.FromMilliseconds(-1);
                if (wait > LongestPause) wait = LongestPause;
                Action? job = null;
                try { _jobs.TryTake(out job, wait); }
                catch (InvalidOperationException) { break; }
                if (job != null) job();
                else Drain();
            }
            // Closing: one more round unless the server is known to be away (that would only hold the exit up).
            if (!_down)
            {
                var until = DateTime.UtcNow + ShutdownBudget;
                _nextTry = DateTime.MinValue;
                while (_outbox.Count > 0 && DateTime.UtcNow < until && Drain()) { }
            }
        }
        catch (Exception ex)
        {
            _mainThread.Post(() => _log.Error($"[Backend] the remote backend's worker stopped: {ex.Message}; what it holds stays in {BackendOutbox.FileName}"));
        }
        finally
        {
            _outbox.Dispose();
            _http.Dispose();
        }
    }

    /// <summary>Delivers the outbox in order while the server takes it; false when it stopped on a failure.</summary>
    private bool Drain()
    {
        while (true)
        {
            Interlocked.Exchange(ref _pendingCount, _outbox.Count);
            if (DateTime.UtcNow < _nextTry) return false;
            if (_token == null)
            {
                if (_wantedLogin == null) return false;
                if (TryLogin().Login == null) return false;
            }
            var entry = _outbox.Peek;
            if (entry == null) return true;
            var outcome = Deliver(entry);
            switch (outcome)
            {
                case Outcome.Done:
                    _outbox.Done(rejected: false);
                    Recovered();
                    break;
                case Outcome.Rejected:
                    _outbox.Done(rejected: true);
                    break;
                case Outcome.Unauthorized:
                    _token = null; // expired: log in again and go on
                    break;
                default:
                    return false;
            }
        }
    }

    private enum Outcome { Done, Rejected, Unauthorized, Retry }

    private Outcome Deliver(OutboxEntry entry)
    {
        HttpRequestMessage request = entry.kind == OutboxEntry.UserDataKind
            ? new HttpRequestMessage(HttpMethod.Put, new Uri(_server, "v1/user-data")) { Content = JsonContent.Create(new UserData(entry.data!)) }
            : new HttpRequestMessage(HttpMethod.Post, new Uri(_server, "v1/events")) { Content = JsonContent.Create(new PlayerEvent(entry.eventId!, entry.name!, entry.body, entry.at!)) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        var (status, problem) = Send(request);
        if (status is >= 200 and < 300) return Outcome.Done;
        if (status == 401) return Outcome.Unauthorized;
        if (status is 400 or 403 or 404 or 413 or 422)
        {
            _mainThread.Post(() => _log.Warning($"[Backend] the server refused a {entry.kind} call for good ({status}); it is kept in {BackendOutbox.RejectedFileName}"));
            return Outcome.Rejected;
        }
        Failed(problem ?? $"it answered {status}");
        return Outcome.Retry;
    }

    private (BackendLogin? Login, BackendError? Error) TryLogin()
    {
        var (title, customId, create) = _wantedLogin!.Value;
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_server, "v1/login")) { Content = JsonContent.Create(new LoginRequest(title, customId, create)) };
        var (status, problem, answer) = Send<LoginAnswer>(request);
        if (status is >= 200 and < 300 && answer is { playerId.Length: > 0, sessionToken.Length: > 0 })
        {
            _token = answer.sessionToken;
            var login = new BackendLogin(answer.playerId, answer.newlyCreated);
            _mainThread.Post(() => _playerId = login.PlayerId);
            Recovered();
            try { SessionTokenChanged?.Invoke(answer.sessionToken); }
            catch (Exception ex) { _mainThread.Post(() => _log.Error($"[Backend] handing the session token on failed: {ex.Message}")); }
            return (login, null);
        }
        BackendError error;
        if (status is 400 or 403 or 404)
        {
            // It will not get better by asking again: the calls wait in the outbox for a later start.
            _wantedLogin = null;
            error = new BackendError(status == 404 ? BackendErrorCode.AccountNotFound : BackendErrorCode.InvalidRequest,
                status == 403 ? $"the server does not serve the title '{title}'" : $"the server refused the login ({status})");
        }
        else
        {
            Failed(problem ?? $"it answered {status}");
            error = new BackendError(BackendErrorCode.Unavailable, $"the server cannot be reached ({problem ?? status.ToString()}); play goes on and the data waits in {BackendOutbox.FileName}");
        }
        return (null, error);
    }

    private (int Status, string? Problem) Send(HttpRequestMessage request)
    {
        var (status, problem, _) = Send<object>(request, read: false);
        return (status, problem);
    }

    private (int Status, string? Problem, T? Answer) Send<T>(HttpRequestMessage request, bool read = true) where T : class
    {
        try
        {
            using (request)
            using (var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead))
            {
                T? answer = null;
                if (read && response.IsSuccessStatusCode)
                {
                    // Whatever answers (a proxy, a captive portal) may send a body without end: a few kilobytes are read, no more.
                    var body = AnalyticsCollector.ReadAtMost(response, MaxAnswerBytes, Timeout, CancellationToken.None, out bool whole);
                    if (!whole) return (502, $"its answer was longer than {MaxAnswerBytes} bytes", null);
                    try { answer = JsonSerializer.Deserialize<T>(body, AnswerJson); }
                    catch (JsonException) { return (502, "its answer was not the JSON expected", null); }
                }
                return ((int)response.StatusCode, null, answer);
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return (0, ex is TaskCanceledException or OperationCanceledException ? $"no answer within {Timeout.TotalSeconds:0} s" : ex.Message, null);
        }
    }

    private void Failed(string problem)
    {
        if (!_down) _mainThread.Post(() => _log.Warning($"[Backend] the server at {AnalyticsCollector.Redact(_server)} cannot be reached ({problem}); calls wait in {BackendOutbox.FileName}"));
        _down = true;
        // Jittered so that many players cut off together do not come back in step.
        var pause = TimeSpan.FromTicks((long)(_pause.Ticks * (0.5 + _jitter.NextDouble() * 0.5)));
        _nextTry = DateTime.UtcNow + pause;
        _pause = TimeSpan.FromTicks(Math.Min(_pause.Ticks * 2, LongestPause.Ticks));
    }

    private void Recovered()
    {
        if (_down) _mainThread.Post(() => _log.Info($"[Backend] the server at {AnalyticsCollector.Redact(_server)} answers again"));
        _down = false;
        _pause = FirstPause;
        _nextTry = DateTime.MinValue;
    }

    private void Fail(Action<BackendError>? onError, BackendErrorCode code, string message) => Answer(onError, new BackendError(code, message));

    private void Answer(Action<BackendError>? onError, BackendError error)
    {
        if (onError != null) _mainThread.Post(() => onError(error));
    }
}
