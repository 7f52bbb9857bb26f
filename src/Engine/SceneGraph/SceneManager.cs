namespace Vesk.Engine;

/// <summary>
/// Scenes by name. <see cref="Load"/> replaces the loaded scenes at the end of the frame; objects kept
/// across loads live in <see cref="Kept"/> and survive.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private string? _pendingLoad;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Kept = new Scene(engine, "KeptAcrossLoads");
        // Until the first load, objects go into an untitled scene that the first load replaces.
        var untitled = new Scene(engine, "Untitled");
        _loaded.Add(untitled);
        ActiveScene = untitled;
    }

    /// <summary>Raised after a scene was built and its objects' created/enabled hooks ran.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene new root objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The loaded scenes in load order, not counting <see cref="Kept"/>.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Holds the roots of objects kept across loads.</summary>
    public Scene Kept { get; }

    public string? PendingLoad => _pendingLoad;

    /// <summary>Times a scene was loaded so far.</summary>
    public int LoadCount { get; private set; }

    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (!_builders.TryAdd(name, builder)) throw new InvalidOperationException($"scene '{name}' is already registered");
    }

    /// <summary>Replaces the loaded scenes with a fresh build of <paramref name="name"/> at the end of this frame (or of the next one, between frames). A later call in the same frame wins.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene registered as '{name}'", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Loads at once; only between frames (start-up, tests).</summary>
    public void LoadNow(string name)
    {
        if (_engine.IsInFrame) throw new InvalidOperationException("LoadNow is for use between frames; use Load inside a frame");
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene registered as '{name}'", nameof(name));
        _pendingLoad = null;
        Apply(name);
    }

    public IEnumerable<string> LoadedNames()
    {
        foreach (var s in _loaded) yield return s.Name;
    }

    internal void ApplyPending()
    {
        if (_pendingLoad == null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        Apply(name);
    }

    private void Apply(string name)
    {
        foreach (var scene in _loaded)
        {
            scene.IsLoaded = false;
            // Destroyed hooks may still create objects in the old scene; those go too.
            var roots = scene.RootList;
            for (int guard = 0; roots.Count > 0 && guard < 100_000; guard++) _engine.DestroyNow(roots[0]);
        }
        _loaded.Clear();
        _engine.ProcessDestroys();

        var fresh = new Scene(_engine, name);
        _loaded.Add(fresh);
        ActiveScene = fresh;
        LoadCount++;
        using (_engine.HoldHooks())
        {
            try { _builders[name](fresh); }
            catch (Exception ex) { _engine.Log.Error($"[Scenes] building scene '{name}' failed: {ex}"); }
        }

        try { SceneLoaded?.Invoke(fresh); }
        catch (Exception ex) { _engine.Log.Error($"[Scenes] a scene-loaded listener failed for '{name}': {ex}"); }
        _engine.RunStartupHooksOnce();
    }
}
