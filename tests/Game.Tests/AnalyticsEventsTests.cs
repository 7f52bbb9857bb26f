/*
 * Holds the static analytics facade to a table: for each Log_ method, the analytics-service
 * events, the backend event and its body. The main theory logs a host in, calls the method by name
 * through reflection and compares what a recording service and the fake backend received, order
 * included. Other tests cover the ad network label, the conditions that silence the backend, and
 * the JSON which the embedded backend stores. The facade is static, so a host has to be set up
 * before a Log_ method is called.
 */
using Qf.Managers;
using Quillfern.Framework.Numeric;
using Vesk.Game;
using Vesk.Game.Analytics;

namespace Vesk.Tests.Game;

/// <summary>
/// The facade and the managers are reached through statics, so this class shares an xUnit
/// collection with the other users of them; tests of one collection do not run in parallel and
/// cannot replace each other's host.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsEventsTests
{
    private const string S = "Stage 3";

    // method, the analytics-service events ("kind:detail"), the backend event and its body (key=value, sorted), in one row each.
    public static TheoryData<string, string[], string?, string?> Events => new()
    {
        { "Log_StartRun", ["progression:Start:Stage 3"], "START_RUN", "stage=3 walletGold=1500" },
        { "Log_Victory", ["progression:Complete:Stage 3"], "VICTORY", "stage=3 walletGold=1500" },
        { "Log_Death", ["progression:Fail:Stage 3"], "DIED", "stage=3 walletGold=1500" },
        { "Log_BossAttackDodge", [], "BOSS_DODGE", null },
        { "Log_BossReached", [], "BOSS_REACHED", null },
        { "Log_BossStarted", [], "BOSS_STARTED", null },
        { "Log_SpecialBarReady", [], "SPECIAL_READY", null },
        { "Log_SpecialActivated", [], "SPECIAL_ACTIVATED", null },
        { "Log_SpecialFinished", [], "SPECIAL_FINISHED", null },
        { "Log_AttackPressed", [], null, null },
        { "Log_AttackReleased", [], null, null },
        { "Log_OpenPanelWeapons", [], "OPEN_WEAPONS", null },
        { "Log_ClosedWeapons", [], "CLOSED_WEAPONS", null },
        { "Log_DiscordButtonClicked", [], "CLICK_DISCORD_BUTTON", null },
        { "Log_WeaponUnlocked", [], "WEAPON_UNLOCKED", "level=4 weaponName=axe" },
        { "Log_WeaponSelected", [], "WEAPON_SELECTED", "level=4 weaponName=axe" },
        { "Log_NewRank", ["progression:Start:Wood"], "NEW_RANK_Wood", null },
        { "Log_AdRevival", ["ad:Show:RewardedVideo:Revival@PlacementNet"], "AD_REVIVAL", null },
        { "Log_AdRewardBonus", ["ad:Show:RewardedVideo:RewardBonus@PlacementNet"], "AD_REWARD_BONUS", null },
        { "Log_AdInterstitial", ["ad:Show:Interstitial:@PlacementNet"], "AD_INTERSTITIAL", null },
        { "Log_UpgradePower1", ["design:Upgrade Power 1"], "UPGRADE_POWER_1", null },
        { "Log_UpgradePower2", ["design:Upgrade Power 2"], "UPGRADE_POWER_2", null },
        { "Log_UpgradeGoldMultiplier", ["design:Upgrade Gold"], "UPGRADE_GOLD", null },
        { "Log_TapPlayAgain_Dead", ["progression:Fail:Stage 3", "design:Tap PlayAgain Dead"], "TAP_PLAY_AGAIN_DEAD", null },
        { "Log_TapPlayAgain_Victory", ["design:Tap PlayAgain Victory"], "TAP_PLAY_AGAIN_VICTORY", null },
        { "Log_OpenOptions", ["design:Open Options"], "OPEN_OPTIONS", null },
        { "Log_SoundMuted", ["design:Sound Muted"], "SOUNDS_MUTED", null },
        { "Log_SoundUnMuted", ["design:Sound Unmuted"], "SOUNDS_UNMUTED", null },
        { "Log_Cheat_Autowin", ["design:Cheat Autowin"], "CHEAT_AUTOWIN", null },
    };

    /// <summary>
    /// The table's values come from here: StageNumber 3 gives "Stage 3" and stage=3, Money "1500"
    /// gives walletGold=1500. The step after the login lets its answer arrive; until the login is
    /// complete, backend events are dropped and the table's backend columns could not match.
    /// </summary>
    private static GameTestHost LoggedIn(IAnalyticsService? analytics = null)
    {
        var t = new GameTestHost(analytics: analytics);
        t.Store.SetInt("StageNumber", 3);
        t.Store.SetString("Money", "1500");
        t.Backend.LoginWithCustomId("device-1", true, _ => { }, _ => { });
        t.Step();
        return t;
    }

    /// <summary>
    /// Arguments are picked by parameter count alone: one parameter gets "Wood", which turns up in
    /// NEW_RANK_Wood, and two get "axe" and 4, which turn up as weaponName=axe level=4. A new
    /// facade method with other parameter types needs a case here, or Invoke throws. An unknown
    /// name throws MissingMethodException rather than passing unnoticed.
    /// </summary>
    private static void Call(string method)
    {
        var m = typeof(VeskAnalytics).GetMethod(method) ?? throw new MissingMethodException(method);
        object?[] args = m.GetParameters().Length switch
        {
            0 => [],
            1 => ["Wood"],
            _ => ["axe", 4],
        };
        m.Invoke(null, args);
    }

    private static string Describe(AnalyticsEvent e) =>
        e.Kind == AnalyticsKind.Ad ? $"{e.Name}@{e.Network}" : e.Name;

    /// <summary>
    /// Sorting the keys ordinally makes the text independent of the dictionary's order, and a
    /// BigDouble is written in its save form, so a wallet of 1500 reads walletGold=1500. A null
    /// body stays null, which keeps "no body" distinct from an empty one, which would give "".
    /// </summary>
    private static string? Body(IReadOnlyDictionary<string, object?>? body) => body == null ? null :
        string.Join(" ", body.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={(kv.Value is BigDouble b ? BigDoubleTools.ToSaveString(b) : kv.Value)}"));

    [Fact]
    public void TheFacadeHasTheTwentyNineMethodsOfTheTable()
    {
        // Both lists are sorted before they are compared, so the order of the rows is free, but a
        // facade method without a row, a row without a method, or an overload sharing a name makes
        // them differ.
        var methods = typeof(VeskAnalytics).GetMethods().Where(m => m.Name.StartsWith("Log_", StringComparison.Ordinal)).Select(m => m.Name).Order().ToList();
        Assert.Equal(Events.Select(row => (string)row[0]).Order().ToList(), methods);
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventSendsItsAnalyticsEventsFirstThenItsBackendEvent(string method, string[] service, string? backend, string? body)
    {
        var journal = new BackendCountingService();
        using var t = LoggedIn(journal);
        // The recorder has to exist before the host that receives it, while the fake backend comes
        // with the host, so the counter can be connected only now. Until then it answers 0.
        journal.BackendEvents = () => t.Fake!.Events.Count;
        Call(method);
        Assert.Equal(service, journal.Events.Select(e => Describe(e.Event)));
        // Source must be the name of the facade method itself, also when one call sends two
        // events, as Log_TapPlayAgain_Dead does.
        Assert.All(journal.Events, e => Assert.Equal(method, e.Event.Source));
        Assert.All(journal.Events, e => Assert.Equal(0, e.BackendBefore)); // the backend event goes last
        if (backend == null) Assert.Empty(t.Fake!.Events);
        else
        {
            var (name, sentBody) = Assert.Single(t.Fake!.Events);
            Assert.Equal(backend, name);
            Assert.Equal(body, Body(sentBody));
        }
    }

    [Fact]
    public void TheAdEventsNameTheNetworkOfTheAdSettingsWhicheverServes()
    {
        var ads = Vesk.Game.Monetization.Simulated.AdSettings.AlwaysFill();
        ads.analyticsNetworkLabel = "VideoNetwork";
        // No login is made: analytics events do not depend on one, and a rewarded video and an
        // interstitial are enough to show that both ad types take the label from the settings.
        using var t = new GameTestHost(ads: ads);
        VeskAnalytics.Log_AdRevival();
        VeskAnalytics.Log_AdInterstitial();
        Assert.Equal(["VideoNetwork", "VideoNetwork"], t.Recorded!.Events.Select(e => e.Network));
    }

    [Theory]
    [InlineData("before login")]
    [InlineData("auto-play")]
    public void BackendEventsAreDroppedBeforeLoginAndDuringAutoPlayWhileAnalyticsEventsStillGo(string when)
    {
        // Each case has one cause only: the first host never logs in, while the second is logged
        // in and has auto-play switched on. The two calls send one analytics event each, which
        // gives the expected count of 2.
        using var t = when == "before login" ? new GameTestHost() : LoggedIn();
        if (when == "auto-play")
        {
            t.Engine.CreateObject("Cheats").AddComponent<CheatsManager>();
            CheatsManager.Get()!.ToggleAutoPlay();
        }
        VeskAnalytics.Log_StartRun();
        VeskAnalytics.Log_OpenOptions();
        t.Step(2);
        Assert.Empty(t.Fake!.Events);
        Assert.Equal(2, t.Recorded!.Events.Count);
    }

    [Fact]
    public void TheEmbeddedBackendKeepsTheRunEventsWithTheWalletAsMantissaAndExponent()
    {
        // The host is created without installing the game, so that the embedded backend and the
        // recorder can be installed in place of the fakes.
        using var t = new GameTestHost(install: false);
        var backend = new Vesk.Game.Backend.EmbeddedBackend(t.DataFolder, t.Engine.MainThread, t.Engine.Log);
        var recorded = new RecordingAnalyticsService();
        GameEntry.Install(t.Engine, new GameInstallOptions { Backend = backend, Analytics = recorded });
        t.Store.SetInt("StageNumber", 3);
        // "1.5e12" is the wallet that must come back from the database as Mantissa 1.5 and
        // Exponent 12, instead of the short text form which the table test compares.
        t.Store.SetString("Money", "1.5e12");
        backend.TitleId = "vesk";
        backend.LoginWithCustomId("device-1", true, _ => { }, _ => { });
        Assert.True(t.PumpUntil(() => backend.IsLoggedIn));

        bool written = false;
        VeskAnalytics.Log_StartRun();
        backend.WritePlayerEvent("MARK", null, () => written = true); // answered after the events before it
        Assert.True(t.PumpUntil(() => written));

        // The file is read through a separate read-only connection. With pooling off, disposing it
        // really closes the file, so no handle is left on the data folder.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(t.DataFolder, "backend.db")};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT body FROM player_events WHERE name = 'START_RUN'";
        Assert.Equal("""{"stage":3,"walletGold":{"Mantissa":1.5,"Exponent":12}}""", command.ExecuteScalar());
        Assert.Equal(["progression:Start:Stage 3"], recorded.Events.Select(e => e.Name));
    }

    /// <summary>Keeps each analytics event with the number of backend events sent before it.</summary>
    private sealed class BackendCountingService : IAnalyticsService
    {
        /// <summary>
        /// Read at the moment each analytics event arrives. An event sent after the backend event
        /// would be stored with 1 instead of 0, which is how the order across two separate
        /// receivers becomes visible.
        /// </summary>
        public Func<int> BackendEvents { get; set; } = () => 0;
        public List<(AnalyticsEvent Event, int BackendBefore)> Events { get; } = new();
        public void Start(string? collectorUrl) { }
        public void Send(AnalyticsEvent e) => Events.Add((e, BackendEvents()));
        public void SetCollectorToken(string? token) { }
        public void Flush(TimeSpan timeout) { }
        public void Dispose() { }
    }
}
