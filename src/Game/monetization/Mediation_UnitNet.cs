/*
 * Keeps one banner, one interstitial and one rewarded ad of a network addressed by unit ids, and
 * replaces all three on every LoadVideos. The Request methods build an ad, store it in its field
 * and start its load; readiness is then asked from the ad itself. Events pass through OnMain,
 * which moves them to the main thread and drops those whose ad is no longer held. A rewarded
 * request runs from ShowRewarded through Finished to Answer, which hands over the outcome.
 * Shutdown releases the ads, answers a waiting request false and closes the service for good.
 */
using Qf.Managers;
using Vesk.Game.Monetization.Simulated;
using Vesk.Engine;

namespace Qf.Monetization;

/// <summary>
/// The service of the network addressed by ad unit ids. Its SDK raises events on a worker thread; every handler
/// here hands them to the main thread first. A rewarded request is answered once: the first outcome clears it.
/// </summary>
public sealed class Mediation_UnitNet : AMediationService
{
    public const string TEST_UNIT_ID_BANNER = "vesk-test-unitnet/banner-0001";
    public const string TEST_UNIT_ID_INTERSTITIAL = "vesk-test-unitnet/interstitial-0002";
    public const string TEST_UNIT_ID_REWARDED = "vesk-test-unitnet/rewarded-0003";
    public const string TEST_UNIT_ID_NATIVE = "vesk-test-unitnet/native-0004";

    private readonly UnitNetSdk _sdk;
    private readonly GameEngine _engine;
    private readonly bool _debugMode;
    private UnitNetBannerView? _bannerView;
    private UnitNetInterstitialAd? _interstitial;
    private UnitNetRewardedAd? _rewardedVideo;
    private Action<bool>? _rewardedCallback;
    // The rewarded ad on screen: a reload that replaces _rewardedVideo meanwhile must not lose its outcome.
    private UnitNetRewardedAd? _showingRewarded;
    private bool _shutDown;

    public Mediation_UnitNet(UnitNetSdk sdk, GameEngine engine, bool debugMode)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _debugMode = debugMode;
    }

    /// <summary>The banner now in use (tests).</summary>
    internal UnitNetBannerView? BannerView => _bannerView;
    internal UnitNetRewardedAd? RewardedVideo => _rewardedVideo;

    protected override void CustomInitialize()
    {
        // The completion callback is empty: the first ads are requested at once, without waiting
        // for it.
        _sdk.Initialize(static () => { });
        RequestBanner();
        RequestInterstitial();
        RequestRewarded();
        Log("[Mediation_UnitNet] Initialized");
    }

    /// <summary>
    /// Debug mode wins over the configuration even when that has an id. A missing id becomes an
    /// empty string, so the ad constructors never get null.
    /// </summary>
    private string BannerUnitId => _debugMode ? TEST_UNIT_ID_BANNER : _config.BANNER_UNIT_ID ?? "";
    private string InterstitialUnitId => _debugMode ? TEST_UNIT_ID_INTERSTITIAL : _config.INTERSTITIAL_UNIT_ID ?? "";
    private string RewardedUnitId => _debugMode ? TEST_UNIT_ID_REWARDED : _config.REWARDED_UNIT_ID ?? "";

    private void RequestBanner()
    {
        // The old view goes first, so no strip is ever left on screen without a reference. A banner that was
        // up is replaced by one that comes up as soon as it has loaded: fresh ads do not take the banner away.
        bool wasShown = _bannerView?.IsShowRequested ?? false;
        if (_bannerView != null)
        {
            _bannerView.Hide();
            _bannerView.Destroy();
        }
        var view = new UnitNetBannerView(_sdk, BannerUnitId, UnitNetAdSize.Banner, UnitNetAdPosition.Bottom);
        // Set before the load starts, because OnMain compares an event's source with this field;
        // from here on events of the old view are dropped.
        _bannerView = view;
        view.OnAdLoaded += () => OnMain(view, () => Log("[Mediation_UnitNet] Banner Loaded"));
        view.OnAdFailedToLoad += message => OnMain(view, () => Warn("[Mediation_UnitNet] Banner FAILED to Load. Message =" + message));
        view.LoadAd(UnitNetAdRequest.Empty());
        if (wasShown) view.Show();
    }

    private void RequestInterstitial()
    {
        // No handlers are attached to this ad: its readiness is polled with IsLoaded, and
        // ShowVideoAd starts a new load when it is not ready.
        _interstitial?.Destroy();
        _interstitial = new UnitNetInterstitialAd(_sdk, InterstitialUnitId);
        _interstitial.LoadAd(UnitNetAdRequest.Empty());
    }

    private void RequestRewarded()
    {
        // An ad on screen is spared, since its outcome is still to come; Finished destroys it
        // afterwards.
        if (_rewardedVideo != _showingRewarded) _rewardedVideo?.Destroy();
        // The handlers capture this local and not the field, so each event names the ad it came
        // from even after a reload.
        var ad = new UnitNetRewardedAd(_sdk, RewardedUnitId);
        _rewardedVideo = ad;
        ad.OnAdLoaded += () => OnMain(ad, () => Log("[Mediation_UnitNet] Rewarded Loaded"));
        ad.OnAdFailedToLoad += message => OnMain(ad, () => Warn("[Mediation_UnitNet] Rewarded FAILED to Load. Message =" + message));
        ad.OnAdFailedToShow += message => OnMain(ad, () =>
        {
            Warn("[Mediation_UnitNet] Rewarded FAILED to Load. Message =" + message);
            Finished(ad, false);
        });
        ad.OnAdOpening += () => OnMain(ad, () => Log("[Mediation_UnitNet] Opening Rewarded"));
        ad.OnAdClosed += () => OnMain(ad, () =>
        {
            Log("[Mediation_UnitNet] Rewarded Shown");
            Log("[QfAdsManager] Rewarded Shown");
            // Closing the ad is what answers true, and a failed show answers false; these two
            // events end a request.
            Finished(ad, true);
        });
        ad.LoadAd(UnitNetAdRequest.Empty());
    }

    public override bool IsLoaded_Rewarded() => !_shutDown && _rewardedVideo != null && _rewardedVideo.IsLoaded();

    public override bool IsLoaded_CommonVideo() => !_shutDown && _interstitial != null && _interstitial.IsLoaded();

    public override void LoadVideos()
    {
        if (_shutDown) return;
        RequestBanner();
        RequestInterstitial();
        RequestRewarded();
    }

    public override void ShowBanner()
    {
        if (_shutDown) return;
        Log("[Mediation_UnitNet] Show Banner");
        _bannerView?.Show();
    }

    public override void HideBanner()
    {
        if (_shutDown) return;
        Log("[Mediation_UnitNet] Hider Banner");
        _bannerView?.Hide();
    }

    public override void ShowVideoAd()
    {
        if (_shutDown || _interstitial == null) return;
        // Without a loaded ad this call shows nothing; it only starts a load, for a later call to
        // use.
        if (_interstitial.IsLoaded())
        {
            Log("[Mediation_UnitNet] Show Interstitial");
            _interstitial.Show();
        }
        else _interstitial.LoadAd(UnitNetAdRequest.Empty());
    }

    public override void ShowRewarded(Action<bool> onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        if (_shutDown)
        {
            _engine.MainThread.Post(() => onShown(false));
            return;
        }
        // The callback and the shown ad are both recorded before Show, so an outcome finds them
        // however soon it arrives.
        _rewardedCallback = onShown;
        _showingRewarded = _rewardedVideo;
        _rewardedVideo?.Show();
    }

    public override void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _bannerView?.Hide();
        _bannerView?.Destroy();
        _bannerView = null;
        _interstitial?.Destroy();
        _interstitial = null;
        _rewardedVideo?.Destroy();
        _rewardedVideo = null;
        // If no reload came during the show, this is the ad _rewardedVideo held, and Destroy
        // reaches it twice.
        _showingRewarded?.Destroy();
        _showingRewarded = null;
        // Comes last, so the caller's code runs when the ads are already released.
        Answer(false);
    }

    private void Finished(UnitNetRewardedAd ad, bool watched)
    {
        // Say ad A is on screen and a reload has put B in _rewardedVideo. When A closes, it is
        // cleared here and destroyed, as nothing else holds it. Without the reload A is still
        // _rewardedVideo, so it is kept until the next RequestRewarded destroys it.
        if (ReferenceEquals(ad, _showingRewarded))
        {
            _showingRewarded = null;
            if (!ReferenceEquals(ad, _rewardedVideo)) ad.Destroy();
        }
        Answer(watched);
    }

    private void Answer(bool watched)
    {
        // Taken out of the field before the call: a second outcome then finds null, and a new
        // request made from inside the callback is not wiped out afterwards.
        var callback = _rewardedCallback;
        _rewardedCallback = null;
        callback?.Invoke(watched);
    }

    // Events of a replaced or released ad are of no interest any more.
    private void OnMain(object source, Action action) => _engine.MainThread.Post(() =>
    {
        // Tested when the posted action runs, not when the event is raised, so an ad replaced in
        // between is dropped too. The interstitial is not among the sources let through; handlers
        // added for it would need it here.
        if (_shutDown || !(ReferenceEquals(source, _bannerView) || ReferenceEquals(source, _rewardedVideo) || ReferenceEquals(source, _showingRewarded))) return;
        action();
    });

    private void Log(string line) => _engine.Log.Info(line);

    private void Warn(string line) => _engine.Log.Warning(line);
}
