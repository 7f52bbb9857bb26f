/*
 * Runs one video network's banner, video and rewarded placements on an SDK object handed in
 * through the constructor. The base class's Initialize ends in CustomInitialize, which starts the
 * SDK and subscribes to it. From then on requests go straight to the SDK, while ready and finish
 * notifications come back through OnMain and, on the main thread, set the ready flags or answer
 * the stored rewarded callback. Shutdown is final: one flag makes later calls do nothing or report
 * false, and a rewarded request made after it is still answered false.
 */
using Vesk.Game.Monetization.Simulated;
using Vesk.Engine;

namespace Qf.Monetization;

/// <summary>
/// The service of the video network addressed by a game id and named placements. It listens to the SDK, whose
/// notifications come on a worker thread and are handed to the main thread before anything acts on them.
/// </summary>
public sealed class Mediation_PlacementNet : AMediationService, IPlacementNetListener
{
    public const string APP_ID = "vesk-placementnet-game-7301";
    public const string PLACEMENT_BANNER = "banner";
    public const string PLACEMENT_VIDEO = "video";
    public const string PLACEMENT_REWARDED = "rewardedVideo";

    private readonly PlacementNetSdk _sdk;
    private readonly GameEngine _engine;
    private readonly bool _debugMode;
    private Action<bool>? _rewardedCallback;
    private bool _isReadyRewarded;
    private bool _isReadyVideo;
    private bool _shutDown;

    public Mediation_PlacementNet(PlacementNetSdk sdk, GameEngine engine, bool debugMode)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _debugMode = debugMode;
    }

    protected override void CustomInitialize()
    {
        _sdk.Initialize(APP_ID, _debugMode);
        _sdk.LoadBanner(PLACEMENT_BANNER);
        _sdk.AddListener(this);
    }

    /// <summary>
    /// Needs both the SDK's present state and a ready notification already handled on the main
    /// thread. The flag is never lowered, so after the first notification IsReady alone decides,
    /// until Shutdown.
    /// </summary>
    public override bool IsLoaded_Rewarded() => !_shutDown && _sdk.IsReady(PLACEMENT_REWARDED) && _isReadyRewarded;

    public override bool IsLoaded_CommonVideo() => !_shutDown && _sdk.IsReady(PLACEMENT_VIDEO) && _isReadyVideo;

    public override void LoadVideos()
    {
        if (_shutDown) return;
        _sdk.Load(PLACEMENT_REWARDED);
        _sdk.Load(PLACEMENT_VIDEO);
    }

    public override void ShowBanner()
    {
        if (_shutDown) return;
        _engine.Log.Info("[Mediation_PlacementNet] Show Banner");
        _sdk.SetBannerPosition(PlacementBannerPosition.TopCenter);
        _sdk.ShowBanner(PLACEMENT_BANNER);
    }

    public override void HideBanner()
    {
        if (_shutDown) return;
        _engine.Log.Info("[Mediation_PlacementNet] Hider Banner");
        _sdk.HideBanner(destroy: false);
    }

    public override void ShowVideoAd()
    {
        if (_shutDown) return;
        _sdk.Show(PLACEMENT_VIDEO);
    }

    public override void ShowRewarded(Action<bool> onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        if (_shutDown)
        {
            // Posted rather than called here, so the caller does not get its answer from inside
            // its own call.
            _engine.MainThread.Post(() => onShown(false));
            return;
        }
        // Stored before Show, so an outcome finds it however soon it comes.
        _rewardedCallback = onShown;
        _sdk.Show(PLACEMENT_REWARDED);
    }

    public override void Shutdown()
    {
        if (_shutDown) return;
        // Raised first, so notifications already queued are dropped by OnMain and a call made from
        // the callback below finds the service closed.
        _shutDown = true;
        _sdk.RemoveListener(this);
        _sdk.HideBanner(destroy: true);
        var callback = _rewardedCallback;
        _rewardedCallback = null;
        callback?.Invoke(false);
    }

    void IPlacementNetListener.OnPlacementReady(string placementId) => OnMain(() =>
    {
        if (placementId == PLACEMENT_REWARDED) _isReadyRewarded = true;
        else if (placementId == PLACEMENT_VIDEO) _isReadyVideo = true;
    });

    /// <summary>
    /// Gives no answer to a waiting rewarded request; QfAdsManager.Tick ends such a request with
    /// false after its timeout.
    /// </summary>
    void IPlacementNetListener.OnPlacementError(string message) { }

    void IPlacementNetListener.OnPlacementStart(string placementId) { }

    // The callback stays registered after a finish; the ads manager makes sure the caller hears only the first answer.
    void IPlacementNetListener.OnPlacementFinish(string placementId, PlacementShowResult result) => OnMain(() =>
    {
        // Only the rewarded placement has a caller waiting, and any result but Finished answers
        // false.
        if (placementId != PLACEMENT_REWARDED) return;
        _rewardedCallback?.Invoke(result == PlacementShowResult.Finished);
    });

    private void OnMain(Action action) => _engine.MainThread.Post(() =>
    {
        if (!_shutDown) action();
    });
}
