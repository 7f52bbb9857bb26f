namespace Vesk.Game.Monetization.Simulated;

public enum UnitNetAdSize { Banner }

public enum UnitNetAdPosition { Top, Bottom }

/// <summary>An ad request; the simulated network asks nothing of it.</summary>
public sealed class UnitNetAdRequest
{
    public static UnitNetAdRequest Empty() => new();
}

/// <summary>
/// The simulated network addressed by ad unit ids: banner views, interstitials and rewarded ads. Every event
/// is raised on the network's worker thread, never on the caller's.
/// </summary>
public sealed class UnitNetSdk
{
    public const string NetworkName = "UnitNet";

    internal UnitNetSdk(AdPlatform platform, AdNetworkSettings settings, Random random) =>
        Network = new SimulatedNetwork(platform, settings, random, NetworkName);

    internal SimulatedNetwork Network { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the worker.</summary>
    public void Initialize(Action? onComplete)
    {
        IsInitialized = true;
        Network.Platform.Scheduler.Schedule(0, () => onComplete?.Invoke());
    }

    internal static bool IsTestId(string unitId) => unitId.StartsWith("vesk-test-unitnet/", StringComparison.Ordinal);
}

/// <summary>A banner strip of the unit-id network. Shown before it has loaded, it appears once it has.</summary>
public sealed class UnitNetBannerView
{
    private readonly UnitNetSdk _sdk;
    private readonly SimulatedAd _ad;
    private readonly UnitNetAdPosition _position;
    private AdBannerStrip? _strip;
    private bool _wantShown;

    public UnitNetBannerView(UnitNetSdk sdk, string unitId, UnitNetAdSize size, UnitNetAdPosition position)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _ad = new SimulatedAd(sdk.Network, AdFormat.Banner, unitId ?? "");
        _position = position;
        Size = size;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public UnitNetAdSize Size { get; }
    public string UnitId => _ad.Id;
    public bool IsLoaded => _ad.IsLoaded;
    public bool IsDestroyed => _ad.IsDestroyed;

    /// <summary>On screen now (main thread).</summary>
    public bool IsVisible => _strip is { IsVisible: true };

    /// <summary>Shown, or to be shown as soon as it has loaded.</summary>
    public bool IsShowRequested => _wantShown;

    public void LoadAd(UnitNetAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _ad.Load(() =>
        {
            OnAdLoaded?.Invoke();
            _sdk.Network.Platform.ToMain(Refresh);
        }, message => OnAdFailedToLoad?.Invoke(message));
    }

    public void Show()
    {
        _wantShown = true;
        Refresh();
    }

    public void Hide()
    {
        _wantShown = false;
        Refresh();
    }

    public void Destroy()
    {
        _ad.Destroy();
        _wantShown = false;
        _strip?.Destroy();
        _strip = null;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
    }

    // Main thread: the strip follows the wish to be shown, once there is an ad to show.
    private void Refresh()
    {
        if (_ad.IsDestroyed) return;
        if (_wantShown && _ad.IsLoaded)
        {
            _strip ??= _sdk.Network.Platform.Overlay.CreateBanner(UnitNetSdk.NetworkName, _position == UnitNetAdPosition.Top,
                UnitNetSdk.IsTestId(_ad.Id), _sdk.Network.Creative());
            _strip.SetVisible(true);
        }
        else _strip?.SetVisible(false);
    }
}

/// <summary>A full-screen interstitial of the unit-id network: no events, closable after a few seconds.</summary>
public sealed class UnitNetInterstitialAd
{
    private readonly UnitNetSdk _sdk;
    private readonly SimulatedAd _ad;

    public UnitNetInterstitialAd(UnitNetSdk sdk, string unitId)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _ad = new SimulatedAd(sdk.Network, AdFormat.Interstitial, unitId ?? "");
    }

    public void LoadAd(UnitNetAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _ad.Load(static () => { }, static _ => { });
    }

    public bool IsLoaded() => _ad.IsLoaded;

    public void Show()
    {
        var n = _sdk.Network;
        _ad.Show(new AdPresentation(n.Name, AdFormat.Interstitial, n.VideoSeconds(), n.Settings.closeButtonAfter, UnitNetSdk.IsTestId(_ad.Id), n.Creative()),
            static _ => { }, static () => { }, static _ => { });
    }

    public void Destroy() => _ad.Destroy();
}

/// <summary>
/// A rewarded ad of the unit-id network. Its close button appears only once the video has played, so
/// closed means watched; an ad left before that raises failed-to-show.
/// </summary>
public sealed class UnitNetRewardedAd
{
    private readonly UnitNetSdk _sdk;
    private readonly SimulatedAd _ad;

    public UnitNetRewardedAd(UnitNetSdk sdk, string unitId)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _ad = new SimulatedAd(sdk.Network, AdFormat.Rewarded, unitId ?? "");
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd(UnitNetAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _ad.Load(() => OnAdLoaded?.Invoke(), message => OnAdFailedToLoad?.Invoke(message));
    }

    public bool IsLoaded() => _ad.IsLoaded;

    public string UnitId => _ad.Id;

    public void Show()
    {
        var n = _sdk.Network;
        double seconds = n.VideoSeconds();
        _ad.Show(new AdPresentation(n.Name, AdFormat.Rewarded, seconds, seconds, UnitNetSdk.IsTestId(_ad.Id), n.Creative()),
            message => OnAdFailedToShow?.Invoke(message),
            () => OnAdOpening?.Invoke(),
            ending =>
            {
                if (ending == AdEnding.Completed) OnAdClosed?.Invoke();
                else OnAdFailedToShow?.Invoke("The ad was left before it finished");
            });
    }

    /// <summary>Lets go of the ad: no event of it is raised any more.</summary>
    public void Destroy()
    {
        _ad.Destroy();
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdFailedToShow = null;
        OnAdOpening = null;
        OnAdClosed = null;
    }
}
