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

    public void Initialize()
    {
        ReplaceServices(null, null);
    }

    private void ReplaceServices(AMediationService? unitNet, AMediationService? video)
    {
        _mediationServiceUnitNet?.Shutdown();
        _mediationService?.Shutdown();
        _mediationServiceUnitNet = unitNet;
        _mediationService = video;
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

    public void ShowRewarded(Action<bool> onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        var engine = QfRuntime.Engine;
        engine.Log.Info("[QfAdsManager] Will try Show Rewarded");
        engine.MainThread.Post(() => onShown(false));
    }
}
