using Qf.Managers;
using Quillfern.Framework.Core;

/// <summary>Developer switches: the game playing itself, and an auto-win that does nothing yet.</summary>
public sealed class CheatsManager : QfMonoSingleton<CheatsManager>
{
    /// <summary>The game plays itself; read by the main screen, the wheel and the end screens. Never stored.</summary>
    public static bool autoPlay;

    /// <summary>Read by the victory screen to skip its pauses; nothing sets it.</summary>
    public bool didAutoWin;

    static CheatsManager() => QfRuntime.RegisterReset(() => autoPlay = false);

    /// <summary>Flips auto-play; backend events stop while the game plays itself.</summary>
    public void ToggleAutoPlay()
    {
        autoPlay = !autoPlay;
        QfAnalytics.IS_ACTIVE = !autoPlay;
    }

    public void AutoWin() { }
}
