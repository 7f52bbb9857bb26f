namespace Vesk.Engine.Raylib;

/// <summary>
/// Gives the garbage of loading back to the system. Start-up and scene building leave tens of megabytes of
/// dead objects (data parsed, scenes built, atlases worked out) that play allocates too little to ever
/// collect, so the process would carry them for its whole life. After each scene load, at the start of the
/// next frame, one full compacting collection returns them: a few milliseconds where a load already costs more.
/// </summary>
public static class SettledMemory
{
    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        bool posted = false;
        engine.Scenes.SceneLoaded += _ =>
        {
            if (posted) return;
            posted = true;
            engine.MainThread.Post(() =>
            {
                posted = false;
                Collect();
            });
        };
    }

    public static void Collect()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
