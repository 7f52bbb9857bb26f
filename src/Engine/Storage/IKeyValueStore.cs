namespace Vesk.Engine.Storage;

/// <summary>
/// The persistent key-value store the game keeps its progress in: integers and texts under string keys.
/// Reads come from memory; every set is durable by the time the call returns.
/// A key holds one kind of value; reading it as the other kind gives the default (logged once per key).
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    StoredKind KindOf(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Every value replaced by <paramref name="values"/> (ints and strings) in one durable write: a process
    /// killed meanwhile leaves the old values or the new ones, never a mix. Throws (and changes nothing) when
    /// the write fails.
    /// </summary>
    void ReplaceAll(IReadOnlyList<KeyValuePair<string, object>> values);

    /// <summary>Every key with its value (int or string), for reports and tests.</summary>
    IReadOnlyDictionary<string, object> Snapshot();

    /// <summary>Trouble with the save the player should see (the game shows it on screen).</summary>
    StoreNotices Notices { get; }

    /// <summary>
    /// A stored value the game could not use: the newest backup whose copy of <paramref name="key"/> is
    /// taken by <paramref name="accept"/> (an int or a string), or null. The backups older than this damage
    /// are kept until a later clean launch.
    /// </summary>
    RecoveredValue? RecoverFromBackups(string key, Func<object, bool> accept);

    /// <summary>Copies every stored value to a new folder under <c>quarantine/</c>; that folder, or null when it failed.</summary>
    string? KeepCopyAside(string label);
}
