using Quillfern.Framework.Core;
using Vesk.Engine;

namespace Qf.Managers;

/// <summary>
/// The calls of the start-up that belong to other parts of the game. Each part sets its step when the game is
/// installed (in GameEntry.Install); a step left unset is skipped without a word. A step that throws is
/// logged and the start goes on, so one broken service never leaves the player on the splash.
/// </summary>
public static class BootSeams
{
    static BootSeams() => QfRuntime.RegisterReset(Clear);

    /// <summary>GameBoot, in debug mode: starts the in-game debug options panel.</summary>
    public static Action? StartDebugPanel { get; set; }

    /// <summary>GameBoot: initializes the ads manager.</summary>
    public static Action? InitializeAdsManager { get; set; }

    /// <summary>GameGlobal: initializes the account statistics and records this launch.</summary>
    public static Action? InitializeAccountStats { get; set; }

    /// <summary>GameGlobal: initializes the weapon collection.</summary>
    public static Action? InitializeWeapons { get; set; }

    internal static void Run(Action? step, string what, string caller, GameEngine engine)
    {
        if (step == null) return;
        try { step(); }
        catch (Exception ex) { engine.Log.Error($"[{caller}] {what} failed to start: {ex}"); }
    }

    private static void Clear()
    {
        StartDebugPanel = null;
        InitializeAdsManager = null;
        InitializeAccountStats = null;
        InitializeWeapons = null;
    }
}
