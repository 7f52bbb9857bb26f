using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vesk.Engine.Diagnostics;
using Vesk.Wire;

namespace Vesk.Game.Analytics;

/// <summary>Who sends the events: the same for every batch of a process.</summary>
public sealed record AnalyticsSender(string InstallId, string GameVersion, string Platform)
{
    public static readonly AnalyticsSender Unknown = new("", "", "");

    /// <summary>"linux-x64", "windows-arm64", "macos-arm64".</summary>
    public static string CurrentPlatform()
    {
        string os = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() ? "linux" : "other";
        return $"{os}-{System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";
    }
}

/// <summary>
/// Posts waiting rows of analytics.db to a collector as <see cref="CollectorBatch"/> records, on the analytics
/// worker. 2xx: the batch is acknowledged. 401 (the collector does not know the token yet: a login still under
/// way), 408, 429, 5xx, no answer: retried later with a growing, jittered pause (the same batch id). Any other
/// 4xx: the batch is set aside as rejected (kept, counted, logged once) and the next one goes. At most
/// <see cref="MaxAnswerBytes"/> of any answer is read. One warning per outage and one line when it is back. A
/// user name or password in the address is never printed.
/// </summary>
public sealed partial class AnalyticsCollector : IDisposable
{
    public const int BatchSize = 100;
    public const int MaxAnswerBytes = 4096;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(60);

    private static readonly JsonSerializerOptions Wire = new();

    private readonly HttpClient _http;
    private readonly Logger _log;
    private readonly AnalyticsSender _sender;
    private readonly Uri _target;
    private readonly AuthenticationHeaderValue? _addressLogin;
    private readonly CancellationTokenSource _stop = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _sendGate = new();
    private volatile string? _token;
    private TimeSpan _nextTry = TimeSpan.Zero;
    private TimeSpan _pause = FirstPause;
    private volatile bool _down;
    private bool _rejectionLogged;
    private int _disposed;

    private AnalyticsCollector(Uri url, Logger log, AnalyticsSender sender, string? token)
    {
        _log = log;
        _sender = sender;
        Address = Redact(url);
        // The user name and password of the address go in the header, never in the request line.
        _target = new UriBuilder(url) { UserName = "", Password = "" }.Uri;
        if (url.UserInfo.Length > 0)
            _addressLogin = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(Uri.UnescapeDataString(url.UserInfo))));
        SetToken(token);
        _http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = Timeout,
            AllowAutoRedirect = false,
            MaxResponseHeadersLength = 16, // KB
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        { Timeout = Timeout };
    }

    /// <summary>The address as it may be printed: any user name and password replaced by "***".</summary>
    public string Address { get; }

    /// <summary>Batches the collector has acknowledged.</summary>
    public int BatchesSent { get; private set; }

    /// <summary>Batches the collector refused for good (kept in analytics.db, never sent again).</summary>
    public int BatchesRejected { get; private set; }

    public bool IsDown => _down;

    /// <summary>Only absolute http and https addresses; anything else is refused with a warning.</summary>
    public static bool TryCreate(string url, Logger log, AnalyticsSender sender, string? token, out AnalyticsCollector? collector)
    {
        collector = null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"[Analytics] The collector address \"{Redact(url)}\" is not an http or https address; events are kept in the local file only");
            return false;
        }
        collector = new AnalyticsCollector(uri, log, sender, token);
        return true;
    }

    /// <summary>Sets or replaces the bearer token sent with every post (null or empty: none). Any thread; never logged.</summary>
    public void SetToken(string? token) => _token = string.IsNullOrWhiteSpace(token) ? null : token.Trim();

    /// <summary>An address with its user name and password (if any) replaced by "***".</summary>
    public static string Redact(Uri url) => url.UserInfo.Length == 0 ? url.ToString() : Redact(url.OriginalString);

    public static string Redact(string url) => UserInfo().Replace(url, "$1***@");

    // The scheme is optional: an address written without one ("name:password@host/events") is refused, and printed.
    [GeneratedRegex(@"^(\s*(?:[A-Za-z][A-Za-z0-9+.\-]*://)?)[^/?#]*@")]
    private static partial Regex UserInfo();

    /// <summary>Posts what is due, unless the collector is in a pause after a failure.</summary>
    internal void SendDue(AnalyticsDatabase db)
    {
        if (_clock.Elapsed < _nextTry) return;
        SendAll(db, TimeSpan.FromSeconds(10));
    }

    /// <summary>One round of posts whatever the pause, within <paramref name="budget"/>.</summary>
    internal void FlushOnce(AnalyticsDatabase db, TimeSpan budget) => SendAll(db, budget);

    private void SendAll(AnalyticsDatabase db, TimeSpan budget)
    {
        lock (_sendGate)
        {
            var until = _clock.Elapsed + budget;
            while (_clock.Elapsed < until && !_stop.IsCancellationRequested)
            {
                var next = db.NextBatch(BatchSize);
                if (next is not { } batch || batch.Events.Count == 0) return;
                var answer = Post(batch.BatchId, batch.Events);
                if (answer == Answer.Retry) return;
                db.Settle(batch.BatchId, answer == Answer.Taken ? AnalyticsDatabase.Acknowledged : AnalyticsDatabase.Rejected);
            }
        }
    }

    private enum Answer { Taken, Rejected, Retry }

    private Answer Post(string batchId, List<CollectorEvent> events)
    {
        string problem;
        int status = 0;
        try
        {
            var body = JsonSerializer.SerializeToUtf8Bytes(
                new CollectorBatch(batchId, _sender.InstallId, _sender.GameVersion, _sender.Platform, events), Wire);
            using var request = new HttpRequestMessage(HttpMethod.Post, _target) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            if (_token is { } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            else if (_addressLogin != null) request.Headers.Authorization = _addressLogin;
            // Headers only: the body is read below, a few kilobytes at most, whatever its size.
            using var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead, _stop.Token);
            status = (int)response.StatusCode;
            string answer = ReadSome(response);
            problem = $"it answered {status} {response.ReasonPhrase}{(answer.Length > 0 ? ": " + answer : "")}";
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            problem = _stop.IsCancellationRequested ? "the game is closing"
                : ex is TaskCanceledException or OperationCanceledException ? $"no answer within {Timeout.TotalSeconds:0} s"
                : ex.Message;
        }
        if (status is >= 200 and < 300)
        {
            BatchesSent++;
            Recovered();
            return Answer.Taken;
        }
        if (status is >= 400 and < 500 and not 401 and not 408 and not 429)
        {
            // The collector will never take these rows: keep them aside and go on with the next.
            BatchesRejected++;
            if (!_rejectionLogged)
                _log.Warning($"[Analytics] The collector at {Address} refused a batch of {events.Count} events ({problem}); "
                    + "they are kept in analytics.db as rejected and later events are still sent");
            _rejectionLogged = true;
            Recovered();
            return Answer.Rejected;
        }
        if (_stop.IsCancellationRequested) return Answer.Retry;
        if (!_down) _log.Warning($"[Analytics] The collector at {Address} cannot take events ({problem}); they are kept in analytics.db and sent when it is back");
        _down = true;
        // Jittered, so a fleet of games that lost the collector together does not come back together.
        var pause = TimeSpan.FromTicks((long)(_pause.Ticks * (0.5 + Random.Shared.NextDouble() * 0.5)));
        _nextTry = _clock.Elapsed + pause;
        _pause = TimeSpan.FromTicks(Math.Min(_pause.Ticks * 2, LongestPause.Ticks));
        return Answer.Retry;
    }

    private void Recovered()
    {
        if (_down) _log.Info($"[Analytics] The collector at {Address} is reachable again");
        _down = false;
        _pause = FirstPause;
        _nextTry = TimeSpan.Zero;
    }

    // The first few hundred characters of the answer, for the log; never more than MaxAnswerBytes read.
    private string ReadSome(HttpResponseMessage response)
    {
        if (response.IsSuccessStatusCode) return "";
        try
        {
            // An answer that drips in gets a second, no more.
            var bytes = ReadAtMost(response, MaxAnswerBytes, TimeSpan.FromSeconds(1), _stop.Token, out _);
            var text = System.Text.Encoding.UTF8.GetString(bytes).ReplaceLineEndings(" ").Trim();
            return text.Length > 200 ? text[..200] + "…" : text;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            return "";
        }
    }

    /// <summary>
    /// At most <paramref name="max"/> bytes of an answer sent with its headers only, within <paramref name="wait"/>:
    /// a gigabyte or a drip costs no more than that. <paramref name="whole"/> says the answer ended there.
    /// </summary>
    internal static byte[] ReadAtMost(HttpResponseMessage response, int max, TimeSpan wait, CancellationToken stop, out bool whole)
    {
        using var budget = CancellationTokenSource.CreateLinkedTokenSource(stop);
        budget.CancelAfter(wait);
        using var stream = response.Content.ReadAsStream(budget.Token);
        var buffer = new byte[max + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = stream.ReadAsync(buffer.AsMemory(read), budget.Token).AsTask().GetAwaiter().GetResult()) > 0) read += n;
        whole = read <= max;
        return buffer.AsSpan(0, Math.Min(read, max)).ToArray();
    }

    /// <summary>Ends any post under way at once (from any thread); the rows stay waiting.</summary>
    public void Cancel()
    {
        try { _stop.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        Cancel();
        _http.Dispose();
    }
}
