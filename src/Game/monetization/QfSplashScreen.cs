using Quillfern.Framework.Core;
using Quillfern.Framework.Events;

namespace Qf.Monetization;

/// <summary>
/// The boot's splash: on screen from the boot scene's first frame, kept across scene loads, removed when
/// <see cref="doHide"/> is invoked (the global set-up does it once "Game" is on its way). If the start fails
/// it stays and shows why.
/// </summary>
public sealed class QfSplashScreen : QfMonoSingleton<QfSplashScreen>
{
    public static readonly EngineEvent doHide = new();

    static QfSplashScreen() => QfRuntime.RegisterReset(doHide.RemoveAllListeners);

    /// <summary>Why the game could not start, for the player; null while loading.</summary>
    public string? ErrorMessage { get; private set; }

    protected override void OnFirstFrame()
    {
        Owner.KeepAcrossLoads();
        doHide.AddListener(Hide);
    }

    // Destroyed some other way (a host tearing down), it must not stay on the shared event.
    protected override void DoOnDestroyed() => doHide.RemoveListener(Hide);

    public void Hide()
    {
        doHide.RemoveAllListeners();
        Owner.Destroy();
    }

    public void ShowError(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        ErrorMessage = message;
    }
}
