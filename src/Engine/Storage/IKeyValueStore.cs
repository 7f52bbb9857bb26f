namespace Vesk.Engine.Storage;

/// <summary>
/// The persistent key-value store the game keeps its progress in: integers and texts under string keys.
/// Reads come from memory; every set is durable by the time the call returns.
/// A key holds one kind of value; reading it as the other kind gives the default.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Every key with its value (int or string), for reports and tests.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}
