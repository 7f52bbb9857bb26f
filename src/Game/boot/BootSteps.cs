using Qf.Monetization;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Game.Debug;

namespace Vesk.Game;

/// <summary>
/// The start-up calls into other parts of the game: the boot starts the debug panel (debug mode) and the ads
/// manager, the launch scene the account statistics and the weapons. The defaults are the shipped game; a
/// test replaces a step to watch it or break it. A step that throws is logged by name and the start goes on,
/// so one broken service never leaves the player on the splash.
/// </summary>
public sealed record BootSteps
{
    public Action StartDebugPanel { get; init; } = () => DebugOptionsPanel.Start(QfRuntime.Engine);
    public Action InitializeAdsManager { get; init; } = () => QfAdsManager.Get().Initialize();
    public Action InitializeAccountStats { get; init; } = ProgressionBoot.InitializeAccountStats;
    public Action InitializeWeapons { get; init; } = ProgressionBoot.InitializeWeapons;

    internal static void Run(Action? step, string what, string caller, GameEngine engine)
    {
        if (step == null)
        {
            engine.Log.Error($"[{caller}] {what} has no start-up step; it was not started");
            return;
        }
        try { step(); }
        catch (Exception ex) { engine.Log.Error($"[{caller}] {what} failed to start: {ex}"); }
    }
}
