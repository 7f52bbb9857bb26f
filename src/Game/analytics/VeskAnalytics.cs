/*
 * Turns game moments into analytics calls: callers use the public Log_ methods, which pass fixed
 * names to a few private helpers. Those helpers feed two routes in QfAnalytics, Send for the
 * analytics service and BackendLogEvent for the backend. The routes are gated separately: Send
 * counts an event by name even with no service installed, while BackendLogEvent drops it unless a
 * backend is installed, IS_ACTIVE is on and the player is logged in. The class stores no state; it
 * looks up the stage afresh for each service event.
 */
using Qf.Managers;
using Quillfern.Framework.Core;
using System.Runtime.CompilerServices;
using Vesk.Game.Analytics;

/// <summary>
/// One method per game event. Each sends its analytics-service events first, then its backend player event;
/// bodies are built fresh per call. Main thread only.
/// </summary>
public static partial class VeskAnalytics
{
    /// <summary>The ad network label of the three ad events, whichever network serves the ad (a setting of the ad networks' file).</summary>
    public static string AD_NETWORK_LABEL => Vesk.Game.Monetization.Simulated.AdPlatform.Current?.Settings.analyticsNetworkLabel
        ?? Vesk.Game.Monetization.Simulated.AdSettings.DefaultAnalyticsNetworkLabel;

    /// <summary>
    /// The placement names go into the service's ad event; the backend tells the two rewarded ads
    /// apart by event name instead.
    /// </summary>
    public const string PLACEMENT_REVIVAL = "Revival";
    public const string PLACEMENT_REWARD_BONUS = "RewardBonus";

    public static void Log_StartRun() => RunEvent(ProgressionStatus.Start, "START_RUN");

    public static void Log_Victory() => RunEvent(ProgressionStatus.Complete, "VICTORY");

    public static void Log_Death() => RunEvent(ProgressionStatus.Fail, "DIED");

    public static void Log_BossAttackDodge() => Backend("BOSS_DODGE");

    public static void Log_BossReached() => Backend("BOSS_REACHED");

    public static void Log_BossStarted() => Backend("BOSS_STARTED");

    public static void Log_SpecialBarReady() => Backend("SPECIAL_READY");

    public static void Log_SpecialActivated() => Backend("SPECIAL_ACTIVATED");

    public static void Log_SpecialFinished() => Backend("SPECIAL_FINISHED");

    /// <summary>Sends nothing: presses are too frequent to report.</summary>
    public static void Log_AttackPressed() { }

    /// <summary>Sends nothing, like <see cref="Log_AttackPressed"/>.</summary>
    public static void Log_AttackReleased() { }

    public static void Log_OpenPanelWeapons() => Backend("OPEN_WEAPONS");

    public static void Log_ClosedWeapons() => Backend("CLOSED_WEAPONS");

    public static void Log_DiscordButtonClicked() => Backend("CLICK_DISCORD_BUTTON");

    /// <summary>
    /// The weapon events take the backend route alone, so they never show up in SentByName.
    /// </summary>
    public static void Log_WeaponUnlocked(string weaponName, int level) => WeaponEvent("WEAPON_UNLOCKED", weaponName, level);

    public static void Log_WeaponSelected(string weaponName, int level) => WeaponEvent("WEAPON_SELECTED", weaponName, level);

    /// <summary>
    /// The rank name takes the place of the stage id in the progression event and becomes part of
    /// the backend event's name: rank "Gold" gives "NEW_RANK_Gold", so the backend sees a separate
    /// event name per rank.
    /// </summary>
    public static void Log_NewRank(string rankName)
    {
        Service(AnalyticsEvent.Progression(ProgressionStatus.Start, rankName));
        Backend("NEW_RANK_" + rankName);
    }

    public static void Log_AdRevival() => AdEvent(AdType.RewardedVideo, PLACEMENT_REVIVAL, "AD_REVIVAL");

    public static void Log_AdRewardBonus() => AdEvent(AdType.RewardedVideo, PLACEMENT_REWARD_BONUS, "AD_REWARD_BONUS");

    public static void Log_AdInterstitial() => AdEvent(AdType.Interstitial, "", "AD_INTERSTITIAL");

    public static void Log_UpgradePower1() => DesignEvent("Upgrade Power 1", "UPGRADE_POWER_1");

    public static void Log_UpgradePower2() => DesignEvent("Upgrade Power 2", "UPGRADE_POWER_2");

    public static void Log_UpgradeGoldMultiplier() => DesignEvent("Upgrade Gold", "UPGRADE_GOLD");

    public static void Log_TapPlayAgain_Dead()
    {
        // Sends the same Fail status and stage id format as Log_Death, then a design event, so one
        // tap makes two service events but a single backend event.
        Service(AnalyticsEvent.Progression(ProgressionStatus.Fail, StageId()));
        DesignEvent("Tap PlayAgain Dead", "TAP_PLAY_AGAIN_DEAD");
    }

    public static void Log_TapPlayAgain_Victory() => DesignEvent("Tap PlayAgain Victory", "TAP_PLAY_AGAIN_VICTORY");

    public static void Log_OpenOptions() => DesignEvent("Open Options", "OPEN_OPTIONS");

    public static void Log_SoundMuted() => DesignEvent("Sound Muted", "SOUNDS_MUTED");

    public static void Log_SoundUnMuted() => DesignEvent("Sound Unmuted", "SOUNDS_UNMUTED");

    public static void Log_Cheat_Autowin() => DesignEvent("Cheat Autowin", "CHEAT_AUTOWIN");

    /// <summary>"Stage " and the stage being played.</summary>
    public static string StageId() => "Stage " + CurrentStage().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The compiler fills source with the calling method's name, such as "Log_Victory". It must be
    /// handed on to Service explicitly, or Service would record "RunEvent" instead.
    /// </summary>
    private static void RunEvent(ProgressionStatus status, string backendEvent, [CallerMemberName] string source = "")
    {
        // Read once so that the id and the backend body agree: stage 12 gives "Stage 12" and the
        // number 12.
        int stage = CurrentStage();
        Service(AnalyticsEvent.Progression(status, "Stage " + stage.ToString(System.Globalization.CultureInfo.InvariantCulture)), source);
        QfAnalytics.BackendLogEvent(backendEvent, new Dictionary<string, object?>
        {
            ["stage"] = stage,
            ["walletGold"] = PlayerWallet.Get().Money,
        });
    }

    private static void WeaponEvent(string backendEvent, string weaponName, int level) =>
        QfAnalytics.BackendLogEvent(backendEvent, new Dictionary<string, object?>
        {
            ["weaponName"] = weaponName,
            ["level"] = level,
        });

    /// <summary>
    /// The network label is read per event, so it follows the ad platform current at that moment.
    /// </summary>
    private static void AdEvent(AdType type, string placement, string backendEvent, [CallerMemberName] string source = "")
    {
        Service(AnalyticsEvent.Ad(AdAction.Show, type, AD_NETWORK_LABEL, placement), source);
        Backend(backendEvent);
    }

    private static void DesignEvent(string id, string backendEvent, [CallerMemberName] string source = "")
    {
        Service(AnalyticsEvent.Design(id), source);
        Backend(backendEvent);
    }

    /// <summary>
    /// Sends a copy of the event stamped with source and stage, so callers need not set either.
    /// </summary>
    private static void Service(AnalyticsEvent e, [CallerMemberName] string source = "") =>
        QfAnalytics.Send(e with { Source = source, Stage = CurrentStage() });

    private static void Backend(string eventName) => QfAnalytics.BackendLogEvent(eventName, null);

    // The stage manager of the loaded game scene; outside a run (no manager) the stage number stored.
    private static int CurrentStage()
    {
        var engine = QfRuntime.Engine;
        var manager = engine.Find<StageManager>();
        // The stored number is used when no manager is found, and 0 when none is stored; a manager
        // whose stage is 0 still wins.
        return manager?.StageNumber ?? engine.Store.GetInt(StageManager.KEY_STAGE_NUMBER, 0);
    }
}
