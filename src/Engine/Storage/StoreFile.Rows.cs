using Microsoft.Data.Sqlite;

namespace Vesk.Engine.Storage;

internal static partial class StoreFile
{
    /// <summary>
    /// Every row: the values that read and match their check value; the ones that read but do not match
    /// (kept with what they hold, for the caller to repair); and the ones of a kind the game never writes.
    /// </summary>
    private static StoreRows ReadRows(SqliteConnection connection)
    {
        var rows = new StoreRows();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT k, v, typeof(v), c FROM kv";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) { rows.Unreadable[$"(row {rows.Unreadable.Count + 1} without a key)"] = "no key"; continue; }
            var key = reader.GetString(0);
            StoredValue value;
            switch (reader.GetString(2))
            {
                case "integer":
                    long n = reader.GetInt64(1);
                    if (n is < int.MinValue or > int.MaxValue) { rows.Unreadable[key] = $"an integer outside the int range ({n})"; continue; }
                    value = new StoredValue((int)n);
                    break;
                case "text":
                    value = new StoredValue(reader.GetString(1));
                    break;
                case var kind:
                    rows.Unreadable[key] = kind == "real" ? "a decimal number" : $"a value of kind {kind}";
                    continue;
            }
            if (reader.IsDBNull(3) || reader.GetInt64(3) != value.Checksum(key)) rows.Mismatched[key] = value;
            else rows.Values[key] = value;
        }
        return rows;
    }

    /// <summary>The value of <paramref name="key"/> in the store file at <paramref name="path"/>, if it reads and matches its check value.</summary>
    public static StoredValue? ReadVerifiedBackup(string path, string key)
    {
        var load = ReadOnly(path, isBackup: true);
        return load.Rows is { } rows && rows.Values.TryGetValue(key, out var value) ? value : null;
    }
}

internal sealed class StoreRows
{
    public Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, StoredValue> Mismatched { get; } = new(StringComparer.Ordinal);

    /// <summary>Key → what it holds instead of an int or a text.</summary>
    public Dictionary<string, string> Unreadable { get; } = new(StringComparer.Ordinal);
}

/// <summary>The outcome of <see cref="StoreFile.Load"/>: an open, checked connection with its rows, or the problem.</summary>
internal sealed class StoreLoad
{
    private StoreLoad() { }

    public SqliteConnection? Connection { get; private init; }
    public StoreRows? Rows { get; private init; }
    public string? Problem { get; private init; }

    /// <summary>The fault lies outside the file (permissions, disk): moving the file aside would not help.</summary>
    public bool Environmental { get; private init; }

    /// <summary>The file belongs to a newer version of the game: it must not be touched.</summary>
    public bool IsNewer { get; private init; }

    public bool Succeeded => Connection != null;

    public static StoreLoad Ok(SqliteConnection c, StoreRows rows) => new() { Connection = c, Rows = rows };

    public static StoreLoad ReadOnlyRows(StoreRows rows) => new() { Rows = rows };

    public static StoreLoad Fail(string problem, bool environmental) => new() { Problem = problem, Environmental = environmental };

    public static StoreLoad Newer(string problem) => new() { Problem = problem, IsNewer = true };
}
