using Qf.Managers;
using Vesk.Game.Monetization.Simulated;
using Quillfern.Framework.Core;
using Vesk.Engine;

namespace Qf.Monetization;

/// <summary>
/// The one door to ads: owns the unit-id network's service and the video network's, asks both for banners and
/// for a video uses whichever has one ready (the unit-id network first). Safe before <see cref="Initialize"/>:
/// nothing is ready, banners do nothing, a rewarded request answers false on the next frame.
/// </summary>
public sealed partial class QfAdsManager : SimpleSingleton<QfAdsManager>
{
    private AMediationService? _mediationServiceUnitNet;
    private AMediationService? _mediationService;

    public bool IsInitialized => _mediationServiceUnitNet != null;

    internal AMediationService? UnitNetService => _mediationServiceUnitNet;
    internal AMediationService? PlacementService => _mediationService;

    /// <summary>Creates both services anew (the old ones are let go first) and starts them with the configuration's unit ids.</summary>
    public void Initialize()
    {
        var engine = QfRuntime.Engine;
        var platform = AdPlatform.Current;
        ReplaceServices(null, null);
        if (platform == null)
        {
            engine.Log.Warning("[QfAdsManager] No ad networks are installed; no ads will show");
            return;
        }
        var config = ReadConfig(engine, out bool debugMode);
        if (config == null) engine.Log.Warning("[QfAdsManager] The configuration has no monetizationAndroid block; ad loads will fail");
        ReplaceServices(new Mediation_UnitNet(platform.UnitNet, engine, debugMode), new Mediation_PlacementNet(platform.PlacementNet, engine, debugMode));
        _ = platform.Overlay; // its frame hook runs the answer timeouts
        _mediationServiceUnitNet!.Initialize(true, config);
        _mediationService!.Initialize(true, config);
    }

    public void LoadVideos()
    {
        _mediationService?.LoadVideos();
        _mediationServiceUnitNet?.LoadVideos();
    }

    public void ShowBanner()
    {
        _mediationServiceUnitNet?.ShowBanner();
        _mediationService?.ShowBanner();
    }

    public void HideBanner()
    {
        _mediationServiceUnitNet?.HideBanner();
        _mediationService?.HideBanner();
    }

    public bool AreRewardedReady() =>
        (_mediationService?.IsLoaded_Rewarded() ?? false) || (_mediationServiceUnitNet?.IsLoaded_Rewarded() ?? false);

    public void ShowVideoAd()
    {
        if (_mediationServiceUnitNet == null || _mediationService == null) return;
        if (_mediationServiceUnitNet.IsLoaded_CommonVideo()) _mediationServiceUnitNet.ShowVideoAd();
        else _mediationService.ShowVideoAd();
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onShown"/> runs once on the main thread, true when it counts as
    /// watched. A request that hears nothing for the answer timeout (with no ad on screen) gets false.
    /// </summary>
    public void ShowRewarded(Action<bool> onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        var engine = QfRuntime.Engine;
        engine.Log.Info("[QfAdsManager] Will try Show Rewarded");
        // One request at a time: an unanswered one would never hear back once the network forgets its callback.
        _pending?.Answer(false);
        var request = new RewardedRequest(onShown, engine);
        if (_mediationServiceUnitNet == null || _mediationService == null)
        {
            engine.MainThread.Post(() => request.Answer(false));
            return;
        }
        _pending = request;
        if (_mediationServiceUnitNet.IsLoaded_Rewarded()) _mediationServiceUnitNet.ShowRewarded(request.Answer);
        else _mediationService.ShowRewarded(request.Answer);
    }

    private void ReplaceServices(AMediationService? unitNet, AMediationService? video)
    {
        var oldUnit = _mediationServiceUnitNet;
        var oldVideo = _mediationService;
        _mediationServiceUnitNet = unitNet;
        _mediationService = video;
        oldUnit?.Shutdown();
        oldVideo?.Shutdown();
        if (unitNet == null) _pending?.Answer(false);
    }

    private static MonetizationConfig? ReadConfig(GameEngine engine, out bool debugMode)
    {
        debugMode = new GeneralOptionsData().debugMode;
        var holder = engine.Find<QfConfigs>();
        if (holder == null)
        {
            engine.Log.Warning("[QfAdsManager] No QfConfigs is loaded; the ad networks start without unit ids");
            return null;
        }
        try
        {
            var config = holder.Config;
            debugMode = config.debugMode;
            return config.monetizationAndroid;
        }
        catch (Exception ex)
        {
            engine.Log.Error("[QfAdsManager] The configuration could not be read: " + ex.Message);
            return null;
        }
    }
}
