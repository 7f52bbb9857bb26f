/*
 * Keeps ints and strings boxed in one dictionary under case-sensitive keys, so a value's runtime
 * type is its kind, and setting a key with the other type changes that kind. The setters and
 * ReplaceAll admit only those two types, which the getters and KindOf rely on. A read of the wrong
 * kind goes through Mismatch and returns the caller's default, leaving the stored value in place.
 */
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Storage;

/// <summary>A store that lives in memory only: tests and throwaway hosts.</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Logger? _log;
    private HashSet<string>? _mismatchLogged;

    public InMemoryKeyValueStore(Logger? log = null) => _log = log;

    public StoreNotices Notices { get; } = new();

    /// <summary>What <see cref="KeepCopyAside"/> kept, newest last (memory has no folder to put them in).</summary>
    public List<IReadOnlyDictionary<string, object>> CopiesAside { get; } = new();

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Testing for string is enough: a value that is present and not a string must be an int.
    /// </summary>
    public StoredKind KindOf(string key) =>
        !_values.TryGetValue(key, out var v) ? StoredKind.None : v is string ? StoredKind.Text : StoredKind.Integer;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        Mismatch(key, "a text", "an integer");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        Mismatch(key, "an integer", "a text");
        return defaultValue;
    }

    public void SetInt(string key, int value) => _values[Check(key)] = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[Check(key)] = value;
    }

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public void ReplaceAll(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        // Built in full first, so a null key or a wrong type throws while _values is still
        // untouched. A repeated key keeps its last value: a=1 then a=2 stores 2.
        var next = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            next[key] = value is int or string ? value : throw new ArgumentException($"'{key}' holds neither an int nor a string", nameof(values));
        _values.Clear();
        foreach (var (key, value) in next) _values[key] = value;
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values, StringComparer.Ordinal);

    public RecoveredValue? RecoverFromBackups(string key, Func<object, bool> accept) => null;

    public string? KeepCopyAside(string label)
    {
        // Snapshot builds a new dictionary, so later sets do not alter the kept copy.
        CopiesAside.Add(Snapshot());
        return "memory";
    }

    private void Mismatch(string key, string found, string expected)
    {
        // Add returns true only for a key's first mismatch, in either direction; deleting the key
        // does not reset that.
        if ((_mismatchLogged ??= new(StringComparer.Ordinal)).Add(key))
            _log?.Error($"[Store] '{key}' holds {found}, not {expected}; the default is used.");
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
