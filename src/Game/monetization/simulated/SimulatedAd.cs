namespace Vesk.Game.Monetization.Simulated;

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>
/// What one network does with one ad: load it on the worker after a delay (fill, failures, the off switch) and,
/// for full-screen formats, show it once through the overlay. State changes are locked: the worker and the
/// main thread both touch it. Event delivery is the SDK classes' business.
/// </summary>
internal sealed class SimulatedAd
{
    private readonly object _gate = new();
    private readonly SimulatedNetwork _network;
    private bool _loading, _loaded, _destroyed, _showing;
    private int _generation;

    public SimulatedAd(SimulatedNetwork network, AdFormat format, string id)
    {
        _network = network;
        Format = format;
        Id = id;
    }

    public AdFormat Format { get; }

    /// <summary>The unit id or placement name.</summary>
    public string Id { get; }

    public bool IsLoaded { get { lock (_gate) return _loaded && !_destroyed; } }

    public bool IsDestroyed { get { lock (_gate) return _destroyed; } }

    /// <summary>Starts a load; exactly one of the two runs later on the worker, unless the ad is destroyed first.</summary>
    public void Load(Action onLoaded, Action<string> onFailed)
    {
        int generation;
        lock (_gate)
        {
            if (_destroyed) return;
            _loading = true;
            _loaded = false;
            generation = ++_generation;
        }
        _network.Counters.LoadRequested();
        _network.Platform.Scheduler.Schedule(_network.LoadDelay(), () =>
        {
            string? failure = _network.LoadFailure(Id);
            lock (_gate)
            {
                if (_destroyed || generation != _generation) return;
                _loading = false;
                _loaded = failure == null;
            }
            if (failure == null) onLoaded();
            else
            {
                _network.Counters.LoadFailed();
                onFailed(failure);
            }
        });
    }

    /// <summary>
    /// Shows a loaded full-screen ad once: on the worker it may fail (<paramref name="onFailed"/>); otherwise
    /// <paramref name="onOpened"/> runs there and the overlay plays it on the main thread; when the player closes it,
    /// <paramref name="onClosed"/> runs on the worker with how it ended.
    /// </summary>
    public void Show(AdPresentation presentation, Action<string> onFailed, Action onOpened, Action<AdEnding> onClosed)
    {
        _network.Counters.ShowRequested();
        bool ready, loading;
        lock (_gate)
        {
            loading = _loading;
            ready = _loaded && !_destroyed && !_showing;
            if (ready)
            {
                _loaded = false;
                _showing = true;
            }
        }
        var scheduler = _network.Platform.Scheduler;
        if (!ready)
        {
            scheduler.Schedule(0, () =>
            {
                _network.Counters.ShowFailed();
                onFailed(loading ? "The ad is still loading" : "The ad is not loaded");
            });
            return;
        }
        scheduler.Schedule(0, () =>
        {
            if (_network.ShowFails())
            {
                lock (_gate) _showing = false;
                _network.Counters.ShowFailed();
                onFailed("The ad could not be shown");
                return;
            }
            _network.Counters.ShowSucceeded();
            onOpened();
            _network.Platform.ToMain(() =>
            {
                bool presented = _network.Platform.Overlay.Present(presentation, ending =>
                    scheduler.Schedule(0, () =>
                    {
                        lock (_gate) _showing = false;
                        onClosed(ending);
                    }));
                if (!presented)
                    scheduler.Schedule(0, () =>
                    {
                        lock (_gate) _showing = false;
                        onFailed("Another ad is on screen");
                    });
            });
        });
    }

    public void Destroy()
    {
        lock (_gate)
        {
            _destroyed = true;
            _loaded = false;
        }
    }
}

/// <summary>How a full-screen ad left the screen.</summary>
public enum AdEnding
{
    /// <summary>Played to the end, then closed.</summary>
    Completed,
    /// <summary>Closed with the close button before the end (skippable ads).</summary>
    Skipped,
    /// <summary>Left without the close button (Escape, the ad torn down).</summary>
    LeftEarly,
}

/// <summary>What the overlay plays: the format, its length and when the close button appears.</summary>
public sealed record AdPresentation(string Network, AdFormat Format, double Seconds, double CloseAfterSeconds, bool TestMode, int Creative);

/// <summary>Dice, delays and failures of one network; the dice are shared by the worker and the main thread.</summary>
internal sealed class SimulatedNetwork
{
    private readonly Random _random;

    public SimulatedNetwork(AdPlatform platform, AdNetworkSettings settings, Random random, string name)
    {
        Platform = platform;
        Settings = settings;
        _random = random;
        Name = name;
    }

    public AdPlatform Platform { get; }
    public AdNetworkSettings Settings { get; }
    public string Name { get; }
    public AdCounters Counters => Platform.Counters;

    public double LoadDelay() => Between(Settings.loadSecondsMin, Settings.loadSecondsMax);

    public double VideoSeconds() => Between(Settings.videoSecondsMin, Settings.videoSecondsMax);

    public int Creative() { lock (_random) return _random.Next(AdCreatives.Count); }

    /// <summary>Why a load of <paramref name="id"/> fails, or null when it fills.</summary>
    public string? LoadFailure(string id)
    {
        if (Settings.off) return "The network is switched off";
        if (string.IsNullOrWhiteSpace(id)) return "Invalid ad unit id: it is empty";
        lock (_random) return _random.NextDouble() < Settings.fillRate ? null : "No fill";
    }

    public bool ShowFails()
    {
        if (Settings.off) return true;
        lock (_random) return _random.NextDouble() < Settings.showFailureRate;
    }

    private double Between(double min, double max)
    {
        if (max <= min) return min;
        lock (_random) return min + _random.NextDouble() * (max - min);
    }
}
