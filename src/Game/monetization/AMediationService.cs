using Quillfern.Framework.Events;

namespace Qf.Monetization;

/// <summary>One ad network behind the ads manager: banners, an interstitial-style video and rewarded videos.</summary>
public abstract class AMediationService
{
    /// <summary>Kept for listeners that want every rewarded outcome; the services answer through the callback instead.</summary>
    public readonly CustomEventT<bool> onRewardedFinished;

    protected MonetizationConfig _config = new();
    protected bool _hasConsent;

    protected AMediationService() => onRewardedFinished = new CustomEventT<bool>();

    public void Initialize(bool hasConsent, MonetizationConfig? config)
    {
        _hasConsent = hasConsent;
        _config = config ?? new MonetizationConfig();
        CustomInitialize();
    }

    protected abstract void CustomInitialize();
    public abstract bool IsLoaded_Rewarded();
    public abstract bool IsLoaded_CommonVideo();
    public abstract void LoadVideos();
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void ShowVideoAd();
    public abstract void ShowRewarded(Action<bool> onShown);

    /// <summary>
    /// Lets go of the network: banners hidden and destroyed, listeners removed, and a rewarded request still
    /// waiting answered false. The manager calls it before it replaces the service.
    /// </summary>
    public abstract void Shutdown();
}
