namespace Vesk.Engine.Resources;

/// <summary>
/// Resources by path ("ArtPrefabs/Enemies/Dragon", "Sounds/DragonEnter", "qfGeneralConfigs"): templates,
/// text assets, data records, audio clips — any object. Paths use '/', ignore letter case and carry no
/// extension. Text files of registered folders load on first use, so they can be edited without a rebuild.
/// </summary>
public sealed class ResourceRegistry
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".csv", ".xml", ".md"];

    private readonly GameEngine _engine;
    private readonly Dictionary<string, object> _items = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);

    internal ResourceRegistry(GameEngine engine) => _engine = engine;

    /// <summary>Registers (or replaces) a resource in code.</summary>
    public void Register(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var key = Normalize(path);
        if (key.Length == 0) throw new ArgumentException("resource path is empty", nameof(path));
        _items[key] = resource;
        _files.Remove(key);
    }

    /// <summary>
    /// Registers a resource still being made on another thread (a synthesized sound): the first load waits
    /// for it if it is not done yet. One that fails to be made is logged and loads as missing.
    /// </summary>
    public void Register<T>(string path, Task<T> coming) where T : class
    {
        ArgumentNullException.ThrowIfNull(coming);
        Register(path, new Coming(() => coming.GetAwaiter().GetResult()));
    }

    private sealed class Coming(Func<object?> wait)
    {
        public object? Wait(GameEngine engine, string key)
        {
            try
            {
                return wait();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"[Resources] '{key}' could not be made: {ex.Message}");
                return null;
            }
        }
    }

    public void RegisterText(string path, string text) => Register(path, new TextAsset(LastSegment(Normalize(path)), text));

    /// <summary>
    /// Makes every text file under <paramref name="folder"/> a text asset named by its relative path
    /// without extension ("qfGeneralConfigs.json" → "qfGeneralConfigs"). A missing folder is logged and skipped.
    /// Returns how many files were found.
    /// </summary>
    public int RegisterFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder))
        {
            _engine.Log.Error($"[Resources] resource folder not found: {folder}");
            return 0;
        }
        int found = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            if (Array.IndexOf(TextExtensions, ext.ToLowerInvariant()) < 0) continue;
            var relative = Path.GetRelativePath(folder, file);
            var key = Normalize(relative[..^ext.Length]);
            if (_items.ContainsKey(key) || _files.ContainsKey(key))
            {
                _engine.Log.Warning($"[Resources] '{key}' is already registered; {file} ignored");
                continue;
            }
            _files[key] = file;
            found++;
        }
        return found;
    }

    public bool Contains(string path)
    {
        var key = Normalize(path);
        return _items.ContainsKey(key) || _files.ContainsKey(key);
    }

    /// <summary>The resource at <paramref name="path"/> if it is a T; null when missing or of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = Normalize(path);
        if (_items.TryGetValue(key, out var item))
        {
            if (item is Coming coming)
            {
                item = coming.Wait(_engine, key);
                if (item == null) _items.Remove(key);
                else _items[key] = item;
            }
            return item as T;
        }
        if (!_files.ContainsKey(key)) return null;
        return ReadFile(key) as T;
    }

    /// <summary>Every resource of type T whose path lies under <paramref name="folder"/> ("" = all), ordered by path.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        var prefix = Normalize(folder);
        var keys = new List<string>();
        foreach (var k in _items.Keys) if (Under(k, prefix)) keys.Add(k);
        if (typeof(T).IsAssignableFrom(typeof(TextAsset)))
            foreach (var k in _files.Keys) if (Under(k, prefix)) keys.Add(k);
        keys.Sort(StringComparer.OrdinalIgnoreCase);
        var results = new List<T>();
        foreach (var k in keys)
            if (Load<T>(k) is { } hit) results.Add(hit);
        return results;
    }

    private TextAsset? ReadFile(string key)
    {
        var file = _files[key];
        try
        {
            var asset = new TextAsset(LastSegment(key), File.ReadAllText(file));
            _items[key] = asset;
            _files.Remove(key);
            return asset;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"[Resources] cannot read '{key}' from {file}: {ex.Message}");
            return null;
        }
    }

    private static bool Under(string key, string prefix) =>
        prefix.Length == 0 || (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && key[prefix.Length] == '/')
        || string.Equals(key, prefix, StringComparison.OrdinalIgnoreCase);

    internal static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastSegment(string key)
    {
        int slash = key.LastIndexOf('/');
        return slash < 0 ? key : key[(slash + 1)..];
    }
}
