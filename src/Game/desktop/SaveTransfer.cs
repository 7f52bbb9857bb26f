using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Storage;

namespace Vesk.Game.Desktop;

/// <summary>
/// The player's progress as one JSON file: every stored key with its kind, a format version and a
/// checksum. An import checks the whole file before it touches the store, and writes the progress it
/// replaces beside the store first, in the same form, so it can be brought back.
/// </summary>
public static class SaveTransfer
{
    public const string FORMAT = "vesk-save";
    public const int VERSION = 1;
    public const string BACKUP_FOLDER = "backups";

    /// <summary>A refused import or an unreadable file: nothing was changed.</summary>
    public sealed class SaveFileException(string message) : Exception(message);

    public static string Export(IKeyValueStore store, string gameVersion)
    {
        var values = Sorted(store.Snapshot());
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", FORMAT);
            w.WriteNumber("version", VERSION);
            w.WriteString("gameVersion", gameVersion);
            w.WriteString("exportedUtc", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ"));
            w.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                w.WriteStartObject(key);
                if (value is int i) w.WriteNumber("int", i);
                else w.WriteString("text", (string)value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteString("checksum", Checksum(values));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the export through a temporary file; returns the full path.</summary>
    public static string ExportToFile(IKeyValueStore store, string gameVersion, string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        File.WriteAllText(temp, Export(store, gameVersion));
        File.Move(temp, full, overwrite: true);
        return full;
    }

    /// <summary>The export the options offer: a dated file in the data folder.</summary>
    public static string ExportToDataFolder(IKeyValueStore store, string gameVersion, string dataFolder) =>
        ExportToFile(store, gameVersion, Path.Combine(dataFolder, $"vesk-save-{DateTime.Now:yyyyMMdd-HHmmss}.json"));

    /// <summary>Reads and checks a save file; throws <see cref="SaveFileException"/> saying what is wrong.</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> Read(string text)
    {
        JsonElement root;
        try { root = JsonDocument.Parse(text).RootElement.Clone(); }
        catch (JsonException ex) { throw new SaveFileException($"the file is not valid JSON ({ex.Message})"); }
        if (root.ValueKind != JsonValueKind.Object) throw new SaveFileException("the file does not hold a save");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FORMAT)
            throw new SaveFileException("the file is not a Vesk save");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v))
            throw new SaveFileException("the save has no format version");
        if (v > VERSION) throw new SaveFileException($"the save was written by a newer version of the game (format {v}; this one reads up to {VERSION})");
        if (v < 1) throw new SaveFileException($"the save's format version {v} is not one the game ever wrote");
        if (!root.TryGetProperty("values", out var valuesElement) || valuesElement.ValueKind != JsonValueKind.Object)
            throw new SaveFileException("the save has no values");

        var values = new List<KeyValuePair<string, object>>();
        foreach (var p in valuesElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new SaveFileException($"\"{p.Name}\" is not a stored value");
            if (p.Value.TryGetProperty("int", out var n) && n.TryGetInt32(out int i)) values.Add(new(p.Name, i));
            else if (p.Value.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String) values.Add(new(p.Name, t.GetString()!));
            else throw new SaveFileException($"\"{p.Name}\" holds neither a whole number nor a text");
        }
        values.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String || sum.GetString() != Checksum(values))
            throw new SaveFileException("the checksum does not match: the file was changed or damaged after it was exported");
        foreach (var (key, value) in values)
            if (Problem(key, value) is { } problem) throw new SaveFileException($"\"{key}\" {problem}");
        return values;
    }

    /// <summary>
    /// Replaces every stored value with the file's, once the whole file has been checked. The progress it
    /// replaces is written to backups/ first (returned), in the same form.
    /// </summary>
    public static string Import(IKeyValueStore store, string gameVersion, string dataFolder, string text)
    {
        var values = Read(text);
        string backup = ExportToFile(store, gameVersion, Path.Combine(dataFolder, BACKUP_FOLDER, $"before-import-{DateTime.Now:yyyyMMdd-HHmmss}.json"));
        store.DeleteAll();
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        return backup;
    }

    // What the game expects of its own keys; other keys need only be an int or a text.
    private static string? Problem(string key, object value)
    {
        if (key.Length == 0) return "is an empty key";
        switch (key)
        {
            case GameGlobal.DataVersionKey:
                if (value is not int vn) return "must be a whole number";
                return vn > GameGlobal.CurrentDataVersion ? $"says data version {vn}, newer than this game's {GameGlobal.CurrentDataVersion}" : null;
            case StageManager.KEY_STAGE_NUMBER:
            case "interstitialRandomizer":
                return value is int n && n >= 0 ? null : "must be a whole number of at least 0";
            case "muted":
                return value is int m && m is 0 or 1 ? null : "must be 0 or 1";
            case "Money":
            case "WS":
                return value is string s && BigDoubleTools.TryFromSaveString(s, out var amount) && !BigDouble.IsNaN(amount) && amount >= BigDouble.Zero
                    ? null : "must be an amount of at least 0";
            case "accStats":
            case "Weapons":
                return value is string json && (json.Length == 0 || IsJsonObject(json)) ? null : "must be a JSON record";
        }
        if (key.StartsWith(PlayerStatValues.KEY_PREFIX, StringComparison.Ordinal))
            return value is int level && level >= 1 ? null : "must be a level of at least 1";
        return null;
    }

    private static bool IsJsonObject(string json)
    {
        try { return JsonDocument.Parse(json).RootElement.ValueKind == JsonValueKind.Object; }
        catch (JsonException) { return false; }
    }

    private static List<KeyValuePair<string, object>> Sorted(IReadOnlyDictionary<string, object> snapshot)
    {
        var list = snapshot.ToList();
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private static string Checksum(IEnumerable<KeyValuePair<string, object>> sorted)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in sorted)
        {
            // Length-prefixed, so no text inside a key or value can pass for the boundary of another.
            string v = value is int i ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : (string)value;
            text.Append(key.Length).Append(':').Append(key).Append(value is int ? 'i' : 't').Append(v.Length).Append(':').Append(v);
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
