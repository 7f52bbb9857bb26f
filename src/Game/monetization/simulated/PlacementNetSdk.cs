/*
 * Simulates a placement-based ad network on top of SimulatedAd, which does the loading and
 * showing, and turns its callbacks into listener events. The expected order is Initialize with a
 * game id, AddListener, Load, then Show once the placement is ready; a shown placement has to be
 * loaded again. The banner runs apart: its methods change what is wanted or available, and
 * RefreshBanner brings the strip in line. _gate guards the placements, the listeners and the
 * banner reference, while the strip, its position and the wish to show it are unlocked and belong
 * to the main thread.
 */
namespace Vesk.Game.Monetization.Simulated;

public enum PlacementShowResult { Failed, Skipped, Finished }

public enum PlacementBannerPosition { TopCenter, BottomCenter }

/// <summary>What the placement network tells its listeners, on its worker thread.</summary>
public interface IPlacementNetListener
{
    void OnPlacementReady(string placementId);
    /// <summary>
    /// Carries initialization, load, show and banner failures alike; only the text tells them
    /// apart.
    /// </summary>
    void OnPlacementError(string message);
    /// <summary>
    /// Raised before the overlay is asked to present the ad, so an error can still follow in place
    /// of a finish when another ad is on screen.
    /// </summary>
    void OnPlacementStart(string placementId);
    void OnPlacementFinish(string placementId, PlacementShowResult result);
}

/// <summary>
/// The simulated video network addressed by a game id and named placements, with one banner. Listeners hear
/// ready, error, start and finish on the network's worker thread. Rewarded placements (a name containing
/// "rewarded") can be skipped once their close button shows, which finishes them as skipped.
/// </summary>
public sealed class PlacementNetSdk
{
    public const string NetworkName = "PlacementNet";

    /// <summary>
    /// Taken before a SimulatedAd's own lock, as in Load and IsReady. SimulatedAd runs its
    /// callbacks outside its lock, so the order is not reversed; reversing it could deadlock.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, SimulatedAd> _placements = new(StringComparer.Ordinal);
    private readonly List<IPlacementNetListener> _listeners = new();
    private SimulatedAd? _banner;
    private AdBannerStrip? _bannerStrip;
    private bool _bannerWanted;
    private PlacementBannerPosition _bannerPosition = PlacementBannerPosition.BottomCenter;

    internal PlacementNetSdk(AdPlatform platform, AdNetworkSettings settings, Random random) =>
        Network = new SimulatedNetwork(platform, settings, random, NetworkName);

    internal SimulatedNetwork Network { get; }

    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public bool IsInitialized { get; private set; }

    public int ListenerCount { get { lock (_gate) return _listeners.Count; } }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        IsInitialized = true;
        // Even with delay 0 this goes through the scheduler, so listeners hear it on the worker
        // and not inside the caller's Initialize.
        if (GameId.Length == 0) Network.Platform.Scheduler.Schedule(0, () => Raise(l => l.OnPlacementError("Initialization failed: the game id is empty")));
    }

    public void AddListener(IPlacementNetListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // A listener added twice is kept once, so it hears each event once and one RemoveListener
        // is enough.
        lock (_gate) if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IPlacementNetListener listener)
    {
        lock (_gate) _listeners.Remove(listener);
    }

    public void Load(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        var ad = new SimulatedAd(Network, placementId.Contains("rewarded", StringComparison.OrdinalIgnoreCase) ? AdFormat.Rewarded : AdFormat.Interstitial, placementId);
        lock (_gate)
        {
            // Destroying the replaced ad silences a load still pending on it. One already on
            // screen plays on and still reports its finish.
            if (_placements.TryGetValue(placementId, out var old)) old.Destroy();
            _placements[placementId] = ad;
        }
        // Without a game id nothing can load; the load fails like any other.
        ad.Load(() => Raise(l => l.OnPlacementReady(placementId)),
            message => Raise(l => l.OnPlacementError($"Placement '{placementId}' failed to load: {(GameId.Length == 0 ? "no game id" : message)}")));
    }

    public bool IsReady(string placementId)
    {
        // Show clears the loaded state as it takes the ad, so one load makes a placement ready for
        // one show.
        lock (_gate) return GameId.Length > 0 && _placements.TryGetValue(placementId, out var ad) && ad.IsLoaded;
    }

    /// <summary>Shows a placement. One that is not ready raises an error and nothing else.</summary>
    public void Show(string placementId)
    {
        SimulatedAd? ad;
        lock (_gate) _placements.TryGetValue(placementId, out ad);
        // An unknown placement does not reach SimulatedAd.Show, which otherwise does the counting,
        // so both counters are raised here. One that is still loading passes this test and is
        // turned down there.
        if (ad == null || GameId.Length == 0)
        {
            Network.Counters.ShowRequested();
            Network.Counters.ShowFailed();
            Network.Platform.Scheduler.Schedule(0, () => Raise(l => l.OnPlacementError($"Placement '{placementId}' is not ready")));
            return;
        }
        bool rewarded = ad.Format == AdFormat.Rewarded;
        double seconds = Network.VideoSeconds();
        // The close button comes no later than the end: with closeButtonAfter 5, a 4 s video gets
        // it at 4 and a 15 s video at 5.
        var presentation = new AdPresentation(NetworkName, ad.Format, seconds, Math.Min(seconds, Network.Settings.closeButtonAfter), TestMode, Network.Creative());
        // LeftEarly has no result of its own: it becomes Skipped for a rewarded placement and
        // Failed for an interstitial.
        ad.Show(presentation,
            message => Raise(l => l.OnPlacementError($"Placement '{placementId}': {message}")),
            () => Raise(l => l.OnPlacementStart(placementId)),
            ending => Raise(l => l.OnPlacementFinish(placementId, ending switch
            {
                AdEnding.Completed => PlacementShowResult.Finished,
                AdEnding.Skipped => PlacementShowResult.Skipped,
                _ => rewarded ? PlacementShowResult.Skipped : PlacementShowResult.Failed,
            })));
    }

    /// <summary>Loads the banner placement; it shows once <see cref="ShowBanner"/> asked for it and it has loaded.</summary>
    public void LoadBanner(string placementId)
    {
        var ad = new SimulatedAd(Network, AdFormat.Banner, placementId ?? "");
        lock (_gate)
        {
            _banner?.Destroy();
            _banner = ad;
        }
        // The load callback runs on the worker, but RefreshBanner handles overlay objects, hence
        // the hop to the main thread. No ready event is raised for a banner.
        ad.Load(() => Network.Platform.ToMain(RefreshBanner),
            message => Raise(l => l.OnPlacementError($"Banner '{placementId}' failed to load: {message}")));
    }

    public void SetBannerPosition(PlacementBannerPosition position)
    {
        if (_bannerPosition == position) return;
        _bannerPosition = position;
        // A strip gets its position when it is created, so moving it means dropping it and letting
        // RefreshBanner make another.
        _bannerStrip?.Destroy();
        _bannerStrip = null;
        RefreshBanner();
    }

    public void ShowBanner(string placementId)
    {
        _bannerWanted = true;
        RefreshBanner();
    }

    /// <summary>Hides the banner; with <paramref name="destroy"/> it is also let go and must be loaded again.</summary>
    public void HideBanner(bool destroy = false)
    {
        // Without destroy, the ad and strip are kept, and the next ShowBanner brings them back
        // without a load.
        _bannerWanted = false;
        if (destroy)
        {
            lock (_gate)
            {
                _banner?.Destroy();
                _banner = null;
            }
            _bannerStrip?.Destroy();
            _bannerStrip = null;
        }
        RefreshBanner();
    }

    /// <summary>On screen now (main thread).</summary>
    public bool IsBannerVisible => _bannerStrip is { IsVisible: true };

    private void RefreshBanner()
    {
        SimulatedAd? banner;
        lock (_gate) banner = _banner;
        if (_bannerWanted && banner is { IsLoaded: true })
        {
            _bannerStrip ??= Network.Platform.Overlay.CreateBanner(NetworkName, _bannerPosition == PlacementBannerPosition.TopCenter, TestMode, Network.Creative());
            _bannerStrip.SetVisible(true);
        }
        else _bannerStrip?.SetVisible(false);
    }

    private void Raise(Action<IPlacementNetListener> notify)
    {
        IPlacementNetListener[] listeners;
        // The copy lets listeners add or remove themselves while being notified, and keeps the
        // lock from being held during their code. One removed after the copy can still get this
        // event.
        lock (_gate) listeners = _listeners.ToArray();
        foreach (var l in listeners) notify(l);
    }
}
