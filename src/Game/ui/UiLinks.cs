using Quillfern.Framework.Core;

// Calls from the screens into the run, the ads and analytics whose classes land from other branches.
// Each member says what it stands for; when the class is on main the body becomes the direct call and
// the member is inlined at its callers. Tests may script the hooks; the reset point clears them.
internal static class UiLinks
{
    static UiLinks() => QfRuntime.RegisterReset(Reset);

    // QfAdsManager.Get(): rewarded/interstitial/banner.
    public static Func<bool>? RewardedReady;
    public static Action<Action<bool>>? ShowRewardedHook;
    public static Action? ShowVideoAdHook;
    public static Action<bool>? BannerHook;

    // VeskAnalytics.Log_*: the name of the report.
    public static Action<string>? AnalyticsHook;

    // GameSession / Player / EnemiesManager / SoundsManager.
    public static Action? StartRunHook;
    public static Action? ReviveHook;
    public static Action? SpawnBossHook;
    public static Func<float>? CompletionRatioHook;
    public static Action? CashInHook;
    public static Func<bool>? MutedHook;
    public static Action<bool>? ToggleMuteHook;
    public static Func<bool>? AutoPlayHook;
    public static Func<bool>? DidAutoWinHook;
    public static Action? ToggleAutoPlayHook;
    public static Action? AutoWinHook;

    public static bool AreRewardedReady() => RewardedReady?.Invoke() ?? false;
    public static void ShowRewarded(Action<bool> onShown) => ShowRewardedHook?.Invoke(onShown);
    public static void ShowVideoAd() => ShowVideoAdHook?.Invoke();
    public static void ShowBanner() => BannerHook?.Invoke(true);
    public static void HideBanner() => BannerHook?.Invoke(false);
    public static void Log(string report) => AnalyticsHook?.Invoke(report);
    public static void StartRun() => StartRunHook?.Invoke();
    public static void Revive() => ReviveHook?.Invoke();
    public static void SpawnBoss() => SpawnBossHook?.Invoke();
    public static float CompletionRatio => CompletionRatioHook?.Invoke() ?? 0f;
    public static void PlayCashIn() => CashInHook?.Invoke();
    public static bool Muted => MutedHook?.Invoke() ?? QfRuntime.Engine.Store.GetInt("muted", 0) == 1;
    public static void ToggleMute(bool muted)
    {
        if (ToggleMuteHook != null) ToggleMuteHook(muted);
        else QfRuntime.Engine.Store.SetInt("muted", muted ? 1 : 0);
    }
    public static bool AutoPlay => AutoPlayHook?.Invoke() ?? false;
    public static bool DidAutoWin => DidAutoWinHook?.Invoke() ?? false;
    public static void ToggleAutoPlay() => ToggleAutoPlayHook?.Invoke();
    public static void AutoWin() => AutoWinHook?.Invoke();

    // The link from the general configuration; none when the scene runs without the boot object.
    public static string CommunityUrl(Vesk.Engine.GameEngine engine) =>
        engine.Find<Qf.Managers.QfConfigs>()?.Config.communityLink?.Trim() ?? "";

    private static void Reset()
    {
        RewardedReady = null;
        ShowRewardedHook = null;
        ShowVideoAdHook = null;
        BannerHook = null;
        AnalyticsHook = null;
        StartRunHook = null;
        ReviveHook = null;
        SpawnBossHook = null;
        CompletionRatioHook = null;
        CashInHook = null;
        MutedHook = null;
        ToggleMuteHook = null;
        AutoPlayHook = null;
        DidAutoWinHook = null;
        ToggleAutoPlayHook = null;
        AutoWinHook = null;
    }
}
