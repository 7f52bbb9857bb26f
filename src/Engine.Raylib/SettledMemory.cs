namespace Vesk.Engine.Raylib;

/// <summary>
/// Gives back what loading leaves behind. Start-up and scene building leave megabytes of dead objects
/// (data parsed, scenes built) that play allocates too little to ever collect: on the first frame after each
/// scene load one full compacting collection returns them to the system, a few milliseconds in a frame that
/// loaded a scene anyway.
/// </summary>
public sealed class SettledMemory : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Action<Scene> _onLoad;
    private readonly Action _collect;
    private int _collectPosted;

    private SettledMemory(GameEngine engine)
    {
        _engine = engine;
        _collect = () =>
        {
            Volatile.Write(ref _collectPosted, 0);
            Collect();
        };
        _onLoad = _ => OnLoad();
        engine.Scenes.SceneLoaded += _onLoad;
    }

    /// <summary>The collection after every scene load.</summary>
    public static SettledMemory Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new SettledMemory(engine);
    }

    private void OnLoad()
    {
        if (Interlocked.Exchange(ref _collectPosted, 1) == 0) _engine.MainThread.Post(_collect);
    }

    private static void Collect()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void Dispose() => _engine.Scenes.SceneLoaded -= _onLoad;
}
