using Vesk.Engine;

namespace Vesk.Game.Debug;

/// <summary>
/// Wipes the store together with what sits in memory in front of it (wallet, account statistics, weapons), so the
/// next change does not write old progress back.
/// </summary>
public static class DebugResets
{
    /// <summary>For a restart through "Boot": the launch set-up makes the statistics and the weapon collection anew.</summary>
    public static void WipeForRestart(GameEngine engine)
    {
        engine.Store.DeleteAll();
        ForgetForRestart(engine);
    }

    /// <summary>Drops what was read from the store, so a start from "Boot" reads it afresh (a save was just imported, or wiped).</summary>
    public static void ForgetForRestart(GameEngine engine)
    {
        PlayerWallet.Forget();
        PlayerAccountStats.Forget();
        foreach (var weapons in engine.FindAll<WeaponsManager>())
            if (!weapons.IsDestroyPending) weapons.Owner.Destroy();
    }

    /// <summary>For a reload of "Game" alone: the statistics and the weapons are read again at once from the empty store.</summary>
    public static void WipeInPlace(GameEngine engine)
    {
        engine.Store.DeleteAll();
        PlayerWallet.Forget();
        PlayerAccountStats.Forget();
        PlayerAccountStats.Get().Initialize();
        foreach (var weapons in engine.FindAll<WeaponsManager>())
            if (!weapons.IsDestroyPending) weapons.ReloadFromStore();
    }
}
