using Vesk.Engine;
using Vesk.Engine.Resources;

namespace Vesk.Game.Content;

/// <summary>The progression objects the scene builders place: the stage manager and stats in "Game", the weapon collection once per launch.</summary>
public static class ProgressionObjects
{
    /// <summary>
    /// The weapon collection, on its own object kept across loads so that it lives for the application.
    /// Called by the builder of the scene that holds GameGlobal, before GameGlobal is created; a second call
    /// (that scene built again) returns the one already there, so "Game" always finds exactly one.
    /// </summary>
    public static WeaponsManager AddWeaponsManager(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var existing in engine.FindAll<WeaponsManager>())
            if (existing.Owner.IsKeptAcrossLoads && !existing.IsDestroyPending) return existing;

        var obj = engine.CreateObject("WeaponsManager");
        obj.KeepAcrossLoads();
        var manager = obj.AddComponent<WeaponsManager>();
        manager._jsonConfig = engine.Resources.Load<TextAsset>(WeaponsManager.RESOURCE_PATH)
            ?? throw new InvalidOperationException($"[WeaponsManager] The weapon list is missing at resource path '{WeaponsManager.RESOURCE_PATH}'.");
        return manager;
    }

    /// <summary>The stage manager with the rank table, on its own object (the run adds the background maker beside it).</summary>
    public static StageManager AddStageManager(GameEngine engine, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("StageManager", parent);
        var manager = obj.AddComponent<StageManager>();
        manager._ranksConfigs = RankConfigsDataObject.Load(engine.Resources, engine.Log);
        return manager;
    }

    public static PlayerStats AddPlayerStats(GameEngine engine, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.CreateObject("PlayerStats", parent).AddComponent<PlayerStats>();
    }
}
