/*
 * Holds the game assembly to a naming rule by reflection: a top-level type lives in Vesk.Game or
 * below it, unless Given lists its name under its namespace. The test turns each list in Given
 * into a set, gathers the types that break the rule and names them in the failure message. The
 * check runs one way: a listed name that no type bears does not fail.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vesk.Tests.Game;

/// <summary>
/// Only type metadata is read and no game is started, so the class needs no place in the game
/// statics collection.
/// </summary>
public sealed class NamespaceTests
{
    // The classes the game's design names, by the namespace it gives them. Everything else is ours and
    // lives in Vesk.Game or Vesk.Game.<Area>, so a new helper type cannot pass for one of these.
    private static readonly Dictionary<string, string> Given = new()
    {
        [""] = """
        AccountStats AEnemy AllWeaponsSaveData AnimationEventsDispatcher APlayerState BossesNames BossSkins
        CameraRender_PlayerWeaponSelection CheatsManager ECameraState EEnemiesManagerState EndStage
        EndStageSensor EnemiesConfig EnemiesManager EnemyBoss EnemyHP EnemyHPCanvas EnemyMinion EnemySkins
        ETapActionResult GameConfigs GameGlobal GameSession GeneralOptionsData LanePart MainCamera
        MonetizationConfig MonstersNames Player PlayerAccountStats PlayerGameVars PlayerStates PlayerStats
        PlayerStatValues PlayerVFXReferences PlayerWallet RankConfig RankConfigsDataObject SkillCheckConfigs
        SlowMoManager SoundsManager StageBackgroundMaker StageConfig StageLane StageLaneConfig StageManager
        TextFloatPoint UIAttackTimerBoss UIAttackTimerPanel UIButtonPressHighlightAnim UIButtonRemoveFlashes
        UIButtonToggle UIButton_ClosePanel UIButton_HoldToAttack UIButton_OpenPanel UIButton_ResetGame UIDialog
        UIEffects_GameRun UIEffect_TextHitHP UIEffect_TextMonsterGold UIItem_WeaponSlot UIManager UIPanel
        UIPanelClassAttribute UIPanelOptions UIPanelPayload UIPanelPayloaded UIPanel_AttackControls
        UIPanel_DebugGameRun UIPanel_EloStage UIPanel_GameRunTopPanels UIPanel_NewRank UIPanel_StageProgress
        UIPopUp_WeaponDetails UIPopUp_WeaponDetails_Payload UIPopUp_WeaponDiscovered UIPopUp_Weapons
        UIScenePopups UIScreen_Dead UIScreen_GameRun UIScreen_Main UIScreen_Victory UIStatUpgradeBtn
        UIText_AttackPower UIText_PlayerGold UIText_PlayerWeaponShards UIWheelAction VeskAnalytics VFXManager
        VFX_WeaponShard Weapon WeaponConfig WeaponHandSlot WeaponIconRenderer WeaponSaveData WeaponsManager
        WheelPointerGenerator
        """,
        ["Qf.Managers"] = "GameBoot QfAnalytics QfConfigs",
        ["Qf.Monetization"] = "AMediationService Mediation_PlacementNet Mediation_UnitNet QfAdsManager QfMediationTestUI QfSplashScreen",
        ["_0Game.Scripts.Game"] = """
        PlayerState_BossFight PlayerState_BossIntro PlayerState_CommonAttack PlayerState_Death PlayerState_InitialIdle
        PlayerState_Running PlayerState_Win
        """,
    };

    [Fact]
    public void OnlyGivenNamesSitOutsideOurOwnNamespaces()
    {
        // A null separator splits on white space, so the line breaks in the raw strings part names
        // just as spaces do.
        var given = Given.ToDictionary(g => g.Key, g => g.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).ToHashSet());
        // Nested and generated types are skipped. A type with no namespace is looked up under the
        // empty key, and the cut at the backtick drops the generic arity, so Pool`1 is looked up
        // as Pool. Where Given has the namespace, only its listed names pass: GameBoot is accepted
        // in Qf.Managers but not in Qf.Monetization. Elsewhere the prefix ends in a dot, so
        // Vesk.GameTools would be reported.
        var wrong = typeof(global::Vesk.Game.GameEntry).Assembly.GetTypes()
            .Where(t => !t.IsNested && !t.Name.Contains('<') && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
            .Select(t => (Namespace: t.Namespace ?? "", Name: t.Name.Split('`')[0], t.FullName))
            .Where(t => given.TryGetValue(t.Namespace, out var names)
                ? !names.Contains(t.Name)
                : t.Namespace != "Vesk.Game" && !t.Namespace.StartsWith("Vesk.Game.", StringComparison.Ordinal))
            .Select(t => t.FullName)
            .Order()
            .ToList();
        Assert.True(wrong.Count == 0, "types outside Vesk.Game.<Area> without a given name: " + string.Join(", ", wrong));
    }
}
