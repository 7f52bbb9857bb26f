namespace Vesk.Engine.Storage;

/// <summary>What a key holds.</summary>
public enum StoredKind { None, Integer, Text }

/// <summary>One stored value without boxing: a text when <see cref="Text"/> is set, else an integer.</summary>
internal readonly struct StoredValue
{
    public StoredValue(int value) { Int = value; Text = null; }
    public StoredValue(string value) { Int = 0; Text = value; }

    public int Int { get; }
    public string? Text { get; }

    public StoredKind Kind => Text is null ? StoredKind.Integer : StoredKind.Text;

    public object Boxed => Text ?? (object)Int;

    public static StoredValue FromBoxed(object value) => value is string s ? new StoredValue(s) : new StoredValue((int)value);

    /// <summary>
    /// The row's check value, stored beside it: damage inside a value that still reads (a flipped digit) shows
    /// as a mismatch. FNV-1a over the kind, the key and the value, with no allocation.
    /// </summary>
    public long Checksum(string key)
    {
        const ulong prime = 1099511628211;
        ulong h = 14695981039346656037;
        h = (h ^ (Text is null ? 1u : 2u)) * prime;
        foreach (char ch in key) h = (h ^ ch) * prime;
        h = (h ^ 0xFFFF) * prime;
        if (Text is { } text)
        {
            foreach (char ch in text) h = (h ^ ch) * prime;
        }
        else
        {
            uint n = unchecked((uint)Int);
            for (int i = 0; i < 4; i++, n >>= 8) h = (h ^ (n & 0xFF)) * prime;
        }
        return unchecked((long)h);
    }
}

/// <summary>What the player should be told about the save: restores, quarantines, "not saving", a newer save.</summary>
public sealed class StoreNotices
{
    private readonly object _gate = new();
    private readonly List<string> _messages = new();
    private string? _newerVersion;
    private volatile int _count;

    /// <summary>Grows with every notice; a view compares it with the last count it showed (every frame: no lock).</summary>
    public int Count => _count;

    /// <summary>Set when a save belongs to a newer version of the game: the game must not start on it.</summary>
    public string? NewerVersion { get { lock (_gate) return _newerVersion; } }

    /// <summary>Any thread. A message already shown is not repeated.</summary>
    public void Add(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        lock (_gate)
        {
            if (!_messages.Contains(message))
            {
                _messages.Add(message);
                _count = _messages.Count;
            }
        }
    }

    public void RefuseNewerVersion(string message)
    {
        lock (_gate) _newerVersion ??= message;
        Add(message);
    }

    public IReadOnlyList<string> Since(int index)
    {
        lock (_gate) return index >= _messages.Count ? [] : _messages.GetRange(index, _messages.Count - index);
    }
}

/// <summary>A value found in a backup by <see cref="IKeyValueStore.RecoverFromBackups"/>.</summary>
public sealed record RecoveredValue(object Value, string Backup, DateTime TakenLocal);
