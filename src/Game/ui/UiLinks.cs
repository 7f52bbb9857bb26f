/*
 * Routes run, sound and ad calls either to a hook, when one is set, or to the live object. A hook
 * replaces the real call entirely. Where the live object is looked up and missing, an action
 * mostly does nothing and a query falls back to a default; the mute setting falls back to the
 * store instead. The hooks are static and shared, so they stay set until Reset runs.
 */
using Qf.Monetization;
using Quillfern.Framework.Core;

// Calls from the screens into the run and the ads: they go to the run's and the ads manager's classes
// unless a test scripts them (rewarded results in chosen order and number); the reset point clears the hooks.
internal static class UiLinks
{
    /// <summary>
    /// Registers on the first use of the class, which is also the earliest moment a hook can be
    /// set.
    /// </summary>
    static UiLinks() => QfRuntime.RegisterReset(Reset);

    // QfAdsManager.Get(): rewarded/interstitial/banner.
    public static Func<bool>? RewardedReady;
    public static Action<Action<bool>>? ShowRewardedHook;
    public static Action? ShowVideoAdHook;
    /// <summary>
    /// One hook serves both banner calls: true for show, false for hide.
    /// </summary>
    public static Action<bool>? BannerHook;

    // GameSession / Player / EnemiesManager / SoundsManager.
    public static Action? StartRunHook;
    public static Action? ReviveHook;
    public static Action? SpawnBossHook;
    public static Func<float>? CompletionRatioHook;
    public static Action? CashInHook;
    public static Func<bool>? MutedHook;
    public static Action<bool>? ToggleMuteHook;

    /// <summary>
    /// An unset hook yields null, not false, so only then is the ads manager asked; a scripted
    /// false stands.
    /// </summary>
    public static bool AreRewardedReady() => RewardedReady?.Invoke() ?? QfAdsManager.Get().AreRewardedReady();

    /// <summary>
    /// With a hook set, onShown is called when and as often as the hook chooses, so receivers must
    /// cope with late or repeated answers.
    /// </summary>
    public static void ShowRewarded(Action<bool> onShown)
    {
        if (ShowRewardedHook != null) ShowRewardedHook(onShown);
        else QfAdsManager.Get().ShowRewarded(onShown);
    }

    public static void ShowVideoAd()
    {
        if (ShowVideoAdHook != null) ShowVideoAdHook();
        else QfAdsManager.Get().ShowVideoAd();
    }

    public static void ShowBanner()
    {
        if (BannerHook != null) BannerHook(true);
        else QfAdsManager.Get().ShowBanner();
    }

    public static void HideBanner()
    {
        if (BannerHook != null) BannerHook(false);
        else QfAdsManager.Get().HideBanner();
    }
    public static void StartRun()
    {
        if (StartRunHook != null) StartRunHook();
        else GameSession.Get()?.StartRun();
    }

    public static void Revive()
    {
        if (ReviveHook != null) ReviveHook();
        else Player.Get()?.Revive();
    }

    public static void SpawnBoss()
    {
        if (SpawnBossHook != null) SpawnBossHook();
        else EnemiesManager.Get()?.SpawnBoss();
    }

    /// <summary>
    /// Tries the hook, then the enemies manager, and reads 0 when neither is there.
    /// </summary>
    public static float CompletionRatio => CompletionRatioHook?.Invoke() ?? QfRuntime.Engine.Find<EnemiesManager>()?.completionRatio ?? 0f;

    public static void PlayCashIn()
    {
        if (CashInHook != null) CashInHook();
        else QfRuntime.Engine.Find<SoundsManager>()?.PlaySFX_CashInUpgrade();
    }

    /// <summary>
    /// Asks the hook, then the live sounds manager, then the stored setting, where 1 means muted
    /// and a missing entry counts as sound on.
    /// </summary>
    public static bool Muted => MutedHook?.Invoke()
        ?? QfRuntime.Engine.Find<SoundsManager>()?.Muted
        ?? QfRuntime.Engine.Store.GetInt(SoundsManager.KEY_MUTED, 0) == 1;

    public static void ToggleMute(bool muted)
    {
        // Without a sounds manager the choice goes straight to the store, under the key that Muted
        // reads, so both agree.
        if (ToggleMuteHook != null) ToggleMuteHook(muted);
        else if (QfRuntime.Engine.Find<SoundsManager>() is { } sounds) sounds.ToggleMute(muted);
        else QfRuntime.Engine.Store.SetInt(SoundsManager.KEY_MUTED, muted ? 1 : 0);
    }
    public static bool AutoPlay => CheatsManager.autoPlay;
    public static bool DidAutoWin => QfRuntime.Engine.Find<CheatsManager>()?.didAutoWin ?? false;

    // The link from the general configuration; none when the scene runs without the boot object.
    public static string CommunityUrl(Vesk.Engine.GameEngine engine) =>
        engine.Find<Qf.Managers.QfConfigs>()?.Config.communityLink?.Trim() ?? "";

    /// <summary>
    /// A new hook must be cleared here too, or it would carry over past the reset point.
    /// </summary>
    private static void Reset()
    {
        RewardedReady = null;
        ShowRewardedHook = null;
        ShowVideoAdHook = null;
        BannerHook = null;
        StartRunHook = null;
        ReviveHook = null;
        SpawnBossHook = null;
        CompletionRatioHook = null;
        CashInHook = null;
        MutedHook = null;
        ToggleMuteHook = null;
    }
}
