using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Json;
using Vesk.Engine.Storage;
using Vesk.Game.Progression;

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
        ReplaceFile.WriteAllText(full, Export(store, gameVersion));
        return full;
    }

    /// <summary>A save is a few kilobytes; anything far past that is not one.</summary>
    public const int MAX_FILE_BYTES = 1 << 20;

    /// <summary>
    /// The text of a save file to import: only a regular file of at most <see cref="MAX_FILE_BYTES"/>, read
    /// without waiting on a pipe or reading a device without end. Throws <see cref="SaveFileException"/>.
    /// </summary>
    public static string ReadFile(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new SaveFileException("it is a folder, not a save file");
            if (!File.Exists(full)) throw new SaveFileException("there is no such file");
            if (!ReplaceFile.IsRegular(full)) throw new SaveFileException("it is not a regular file (a device or a pipe)");
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MAX_FILE_BYTES) throw new SaveFileException($"it is {stream.Length} bytes; a save is at most {MAX_FILE_BYTES}");
            var bytes = new byte[MAX_FILE_BYTES + 1];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > MAX_FILE_BYTES) throw new SaveFileException($"it holds more than {MAX_FILE_BYTES} bytes; a save is at most that");
            try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, read); }
            catch (DecoderFallbackException) { throw new SaveFileException("it is not UTF-8 text"); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SaveFileException($"it could not be read ({ex.Message})");
        }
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
        // One write: a kill at any moment leaves the old save or the new one.
        store.ReplaceAll(values);
        return backup;
    }

    /// <summary>Highest stat level an import may set: far past any real play, well short of where costs stop fitting.</summary>
    public const int MAX_STAT_LEVEL = 200_000;

    /// <summary>Highest stage an import may set.</summary>
    public const int MAX_STAGE = 10_000_000;

    /// <summary>Balances above 10^this are refused: the suffix table ends near 10^24426.</summary>
    public const long MAX_AMOUNT_EXPONENT = 6_000;

    // The rules the game applies when it loads its own keys, plus a range play can reach and the screen can show.
    // Other keys need only be an int or a text.
    private static string? Problem(string key, object value)
    {
        if (key.Length == 0) return "is an empty key";
        switch (key)
        {
            case GameGlobal.DataVersionKey:
                if (value is not int vn) return "must be a whole number";
                return vn > GameGlobal.CurrentDataVersion ? $"says data version {vn}, newer than this game's {GameGlobal.CurrentDataVersion}" : null;
            case StageManager.KEY_STAGE_NUMBER:
                return value is int n && n is >= 0 and <= MAX_STAGE ? null : $"must be a whole number from 0 to {MAX_STAGE}";
            case "interstitialRandomizer":
                return value is int r && r >= 0 ? null : "must be a whole number of at least 0";
            case "muted":
                return value is int m && m is 0 or 1 ? null : "must be 0 or 1";
            case PlayerWallet.KEY_MONEY:
            case PlayerWallet.KEY_WEAPON_SHARDS:
                if (value is not string s) return "must be an amount of at least 0 (not a text)";
                if (!StoredRecords.TryReadBalance(s, out var amount, out string reason)) return $"must be an amount of at least 0 ({reason})";
                return amount.Exponent > MAX_AMOUNT_EXPONENT ? $"must be an amount below 1e{MAX_AMOUNT_EXPONENT}" : null;
            case PlayerAccountStats.KEY_ACC_STATS:
                return JsonProblem<AccountStats>(key, value);
            case WeaponsManager.KEY_WEAPONS:
                return JsonProblem<AllWeaponsSaveData>(key, value);
        }
        if (key.StartsWith(PlayerStatValues.KEY_PREFIX, StringComparison.Ordinal))
            return value is int level && level is >= 1 and <= MAX_STAT_LEVEL ? null : $"must be a level from 1 to {MAX_STAT_LEVEL}";
        return null;
    }

    private static string? JsonProblem<T>(string key, object value)
    {
        if (value is not string json) return "must be a JSON record";
        if (json.Length == 0) return null;
        if (!IsJsonObject(json)) return "must be a JSON record";
        try
        {
            Json.Read<T>(json, key);
            return null;
        }
        catch (JsonDataException ex)
        {
            return $"must be a JSON record the game reads ({ex.Message})";
        }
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
