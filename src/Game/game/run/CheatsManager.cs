using Quillfern.Framework.Core;

// Developer aids. autoPlay is process-wide and starts off at every launch; it is never stored.
public class CheatsManager : QfMonoSingleton<CheatsManager>
{
    public static bool autoPlay;

    public bool didAutoWin;

    static CheatsManager() => QfRuntime.RegisterReset(() => autoPlay = false);
}
