namespace Vesk.Engine.Raylib;

/// <summary>
/// Gives back what loading leaves behind. Start-up and scene building leave megabytes of dead objects
/// (data parsed, scenes built) that play allocates too little to ever collect: half a second after each scene
/// load one full compacting collection returns them to the system. Not on the first frames of the new scene,
/// which upload its meshes and textures: there the collection's milliseconds would stack on theirs.
/// </summary>
public sealed class SettledMemory : IDisposable
{
    /// <summary>Frames from a scene load to its collection.</summary>
    public const int FramesAfterLoad = 30;

    private readonly GameEngine _engine;
    private readonly Action<Scene> _onLoad;
    private readonly Action _countDown;
    private int _framesLeft;
    private bool _posted;
    private bool _disposed;

    private SettledMemory(GameEngine engine)
    {
        _engine = engine;
        _countDown = CountDown;
        _onLoad = _ => OnLoad();
        engine.Scenes.SceneLoaded += _onLoad;
    }

    /// <summary>The collection after every scene load.</summary>
    public static SettledMemory Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new SettledMemory(engine);
    }

    // Posted again each frame until the count runs out (what is posted while the queue drains waits a frame).
    private void CountDown()
    {
        if (_disposed) return;
        if (--_framesLeft > 0)
        {
            _engine.MainThread.Post(_countDown);
            return;
        }
        _posted = false;
        Collect();
    }

    // Loads in a row settle once, counted from the last.
    private void OnLoad()
    {
        _framesLeft = FramesAfterLoad;
        if (_posted) return;
        _posted = true;
        _engine.MainThread.Post(_countDown);
    }

    private static void Collect()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void Dispose()
    {
        _disposed = true;
        _engine.Scenes.SceneLoaded -= _onLoad;
    }
}
