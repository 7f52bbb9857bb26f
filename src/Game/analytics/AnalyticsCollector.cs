using System.Diagnostics;
using System.Net.Http.Json;
using Vesk.Engine.Diagnostics;

namespace Vesk.Game.Analytics;

/// <summary>
/// Posts unsent rows of analytics.db to a collector as JSON batches, on the analytics worker: a short timeout,
/// rows marked sent only when the collector answers 2xx, a growing pause after failures, and one warning per
/// outage (and one line when it is back).
/// </summary>
public sealed class AnalyticsCollector : IDisposable
{
    public const int BatchSize = 100;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(60);

    private readonly HttpClient _http;
    private readonly Logger _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _sendGate = new();
    private TimeSpan _nextTry = TimeSpan.Zero;
    private TimeSpan _pause = FirstPause;
    private bool _down;

    private AnalyticsCollector(Uri url, Logger log)
    {
        Url = url;
        _log = log;
        _http = new HttpClient { Timeout = Timeout };
    }

    public Uri Url { get; }

    /// <summary>Batches the collector has acknowledged.</summary>
    public int BatchesSent { get; private set; }

    /// <summary>The collector is failing now.</summary>
    public bool IsDown => _down;

    /// <summary>Only absolute http and https addresses; anything else is refused with a warning.</summary>
    public static bool TryCreate(string url, Logger log, out AnalyticsCollector? collector)
    {
        collector = null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"[Analytics] The collector address \"{url}\" is not an http or https address; events are kept in the local file only");
            return false;
        }
        collector = new AnalyticsCollector(uri, log);
        return true;
    }

    /// <summary>Posts what is due, unless the collector is in a pause after a failure.</summary>
    internal void SendDue(AnalyticsDatabase db)
    {
        if (_clock.Elapsed < _nextTry) return;
        SendAll(db, TimeSpan.FromSeconds(10));
    }

    /// <summary>At exit: one round of posts whatever the pause, within <paramref name="budget"/>.</summary>
    internal void FlushOnce(AnalyticsDatabase db, TimeSpan budget) => SendAll(db, budget);

    private void SendAll(AnalyticsDatabase db, TimeSpan budget)
    {
        lock (_sendGate)
        {
            var until = _clock.Elapsed + budget;
            while (_clock.Elapsed < until)
            {
                List<CollectorEvent> batch;
                try
                {
                    batch = db.Unsent(BatchSize);
                }
                catch (Exception ex)
                {
                    _log.Error($"[Analytics] Unsent events could not be read: {ex.Message}");
                    return;
                }
                if (batch.Count == 0) return;
                if (!Post(batch)) return;
                db.MarkSent(batch[0].id, batch[^1].id);
                if (batch.Count < BatchSize) return;
            }
        }
    }

    private bool Post(List<CollectorEvent> batch)
    {
        string? problem;
        try
        {
            using var response = _http.Send(new HttpRequestMessage(HttpMethod.Post, Url) { Content = JsonContent.Create(new { events = batch }) });
            problem = response.IsSuccessStatusCode ? null : $"it answered {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            problem = ex is TaskCanceledException or OperationCanceledException ? $"no answer within {Timeout.TotalSeconds:0} s" : ex.Message;
        }
        if (problem == null)
        {
            BatchesSent++;
            if (_down) _log.Info($"[Analytics] The collector at {Url} is reachable again");
            _down = false;
            _pause = FirstPause;
            _nextTry = TimeSpan.Zero;
            return true;
        }
        if (!_down) _log.Warning($"[Analytics] The collector at {Url} cannot take events ({problem}); they are kept in analytics.db and sent when it is back");
        _down = true;
        _nextTry = _clock.Elapsed + _pause;
        _pause = TimeSpan.FromTicks(Math.Min(_pause.Ticks * 2, LongestPause.Ticks));
        return false;
    }

    public void Dispose() => _http.Dispose();
}
