using System.Globalization;
using Vesk.Game.Monetization.Simulated;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game;

namespace Qf.Monetization;

/// <summary>
/// The ad test screen: initializes the ads manager anew and drives it by hand with its buttons; a status line
/// says what is ready and how the last rewarded video ended.
/// </summary>
public sealed class QfMediationTestUI : QfBehaviour
{
    // Set by the scene.
    internal Button? _btnShowBanner;
    internal Button? _btnHideBanner;
    internal Button? _btnShowVideoAd;
    internal Button? _btnShowRewarded;
    internal Button? _btnBack;
    // Nothing reloads on its own after a failed load: this asks both networks for fresh ads, as a game start does.
    internal Button? _btnLoadAds;
    internal Text? _textStatus;

    private string _lastRewarded = "none yet";
    private int _rewardedAsked;

    /// <summary>How the last rewarded request ended, as shown on the screen.</summary>
    public string LastRewarded => _lastRewarded;

    protected override void OnFirstFrame()
    {
        var ads = QfAdsManager.Get();
        ads.Initialize();
        _btnShowBanner?.OnClick.AddListener(ads.ShowBanner);
        _btnHideBanner?.OnClick.AddListener(ads.HideBanner);
        _btnShowVideoAd?.OnClick.AddListener(ads.ShowVideoAd);
        _btnShowRewarded?.OnClick.AddListener(OnClick_ShowRewarded);
        _btnBack?.OnClick.AddListener(OnClick_Back);
        _btnLoadAds?.OnClick.AddListener(ads.LoadVideos);
    }

    private void OnClick_ShowRewarded()
    {
        int asked = ++_rewardedAsked;
        _lastRewarded = "waiting...";
        QfAdsManager.Get().ShowRewarded(watched => _lastRewarded = $"#{asked.ToString(CultureInfo.InvariantCulture)}: {(watched ? "watched" : "not watched")}");
    }

    // Back to the game when it has been booted; from a direct start, through the boot.
    private void OnClick_Back() => Engine.Scenes.Load(Engine.Find<Qf.Managers.GameBoot>() != null ? SceneNames.GAME : SceneNames.BOOT);

    // The line is written again only when something on it changed, not as a new string every frame.
    protected override void OnUpdate()
    {
        if (_textStatus == null) return;
        var ads = QfAdsManager.Get();
        var c = AdPlatform.Current?.Counters;
        bool videoReady = (ads.UnitNetService?.IsLoaded_CommonVideo() ?? false) || (ads.PlacementService?.IsLoaded_CommonVideo() ?? false);
        var status = new Status(ads.AreRewardedReady(), videoReady, _lastRewarded, c != null,
            c?.LoadsRequested ?? 0, c?.LoadsFailed ?? 0, c?.ShowsRequested ?? 0, c?.Shown ?? 0, c?.ShowsFailed ?? 0);
        if (_shownStatus == status) return;
        _shownStatus = status;
        string counts = !status.HasCounts ? "" :
            $"\nloads {status.Loads} (failed {status.LoadsFailed}) - shows {status.Shows} (shown {status.Shown}, failed {status.ShowsFailed})";
        _textStatus.Value = $"Rewarded ready: {YesNo(status.RewardedReady)} - video ready: {YesNo(status.VideoReady)}\nLast rewarded: {status.LastRewarded}{counts}";
    }

    private readonly record struct Status(bool RewardedReady, bool VideoReady, string LastRewarded, bool HasCounts,
        int Loads, int LoadsFailed, int Shows, int Shown, int ShowsFailed);

    private Status? _shownStatus;

    private static string YesNo(bool b) => b ? "yes" : "no";
}
