namespace Vesk.Game.Analytics;

public enum AnalyticsKind { Progression, Design, Ad }

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Show }

public enum AdType { RewardedVideo, Interstitial }

/// <summary>
/// One analytics event: a progression (status + id), a design event (id) or an ad event (action, type,
/// network label, placement). <see cref="Name"/> is what summaries count it by.
/// </summary>
public sealed record AnalyticsEvent(
    AnalyticsKind Kind,
    string Id,
    ProgressionStatus? Status = null,
    AdAction? Action = null,
    AdType? AdType = null,
    string? Network = null,
    string? Placement = null)
{
    /// <summary>The facade method that sent it ("Log_Death"): summaries tell a death from a replay by it.</summary>
    public string Source { get; init; } = "";

    /// <summary>The stage being played when it was sent.</summary>
    public int Stage { get; init; }

    public static AnalyticsEvent Progression(ProgressionStatus status, string id) => new(AnalyticsKind.Progression, id, Status: status);

    public static AnalyticsEvent Design(string id) => new(AnalyticsKind.Design, id);

    public static AnalyticsEvent Ad(AdAction action, AdType type, string network, string placement) =>
        new(AnalyticsKind.Ad, placement, Action: action, AdType: type, Network: network, Placement: placement);

    /// <summary>"progression:Start:Stage 3", "design:Open Options", "ad:Show:RewardedVideo:Revival".</summary>
    public string Name => Kind switch
    {
        AnalyticsKind.Progression => $"progression:{Status}:{Id}",
        AnalyticsKind.Design => $"design:{Id}",
        _ => $"ad:{Action}:{AdType}:{Placement}",
    };
}

/// <summary>The analytics service the facade reports to. Calls return at once; the service never throws at its caller.</summary>
public interface IAnalyticsService : IDisposable
{
    /// <summary>
    /// Starts the service (once; later calls do nothing), posting batches to <paramref name="collectorUrl"/>
    /// when one is given. Events sent before are kept for it.
    /// </summary>
    void Start(string? collectorUrl);

    void Send(AnalyticsEvent e);

    /// <summary>
    /// Sets or replaces the bearer token sent to the collector (null or empty: none). Safe from any thread,
    /// before or after <see cref="Start"/>; the token is never logged.
    /// </summary>
    void SetCollectorToken(string? token);

    /// <summary>Waits (bounded) for what was sent to be kept; the host calls it at exit.</summary>
    void Flush(TimeSpan timeout);
}

/// <summary>Keeps every event in memory, in order: tests, and hosts that keep no file.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> _events = new();

    public bool Started { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public string? CollectorUrl { get; private set; }

    public void Start(string? collectorUrl)
    {
        Started = true;
        CollectorUrl = collectorUrl;
    }

    public void Send(AnalyticsEvent e) => _events.Add(e);

    public string? CollectorToken { get; private set; }

    public void SetCollectorToken(string? token) => CollectorToken = token;

    public void Flush(TimeSpan timeout) { }

    public void Clear() => _events.Clear();

    public void Dispose() { }
}
