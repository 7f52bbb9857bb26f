/*
 * Keeps a list of systems per FrameSlot, sorted by order, plus an array copied from it that
 * RunSystems walks. AddSystem and RemoveSystem drop the slot's array, and the next run of that
 * slot rebuilds it, so unchanged frames reuse one array. Both tables are indexed by the slot's
 * numeric value, so FrameSlot must number from 0 without gaps.
 */
namespace Vesk.Engine;

public sealed partial class GameEngine
{
    private readonly List<(IEngineSystem System, int Order)>[] _systems = CreateSlots();
    private readonly IEngineSystem[]?[] _systemsSnapshot = new IEngineSystem[Enum.GetValues<FrameSlot>().Length][];

    private static List<(IEngineSystem, int)>[] CreateSlots()
    {
        var slots = new List<(IEngineSystem, int)>[Enum.GetValues<FrameSlot>().Length];
        for (int i = 0; i < slots.Length; i++) slots[i] = new();
        return slots;
    }

    /// <summary>Plugs a system into a slot; lower order runs first, equal orders by registration. The engine's own are in GameEngine.</summary>
    public void AddSystem(IEngineSystem system, FrameSlot slot, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        var list = _systems[(int)slot];
        foreach (var entry in list)
            if (entry.System == system) throw new InvalidOperationException($"{system.GetType().Name} is already in slot {slot}");
        // Stepping back past greater orders only puts an equal order after those already there:
        // with orders 0 and 500 in the list, a new 0 goes in at index 1.
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, (system, order));
        _systemsSnapshot[(int)slot] = null;
    }

    public bool RemoveSystem(IEngineSystem system, FrameSlot slot)
    {
        var list = _systems[(int)slot];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].System != system) continue;
            list.RemoveAt(i);
            _systemsSnapshot[(int)slot] = null;
            return true;
        }
        return false;
    }

    private void RunSystems(FrameSlot slot)
    {
        // A snapshot, so systems may add or remove systems while running.
        var systems = _systemsSnapshot[(int)slot];
        if (systems == null)
        {
            var list = _systems[(int)slot];
            systems = new IEngineSystem[list.Count];
            for (int i = 0; i < list.Count; i++) systems[i] = list[i].System;
            _systemsSnapshot[(int)slot] = systems;
        }
        // A system removed during this pass still gets its turn, and one added waits for the
        // slot's next run.
        for (int i = 0; i < systems.Length; i++)
        {
            try { systems[i].Run(this, slot); }
            catch (Exception ex) { Log.Error($"[GameEngine] system {systems[i].GetType().Name} failed in {slot}: {ex}", systems[i]); }
        }
    }
}
