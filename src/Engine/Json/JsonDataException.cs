namespace Vesk.Engine.Json;

/// <summary>JSON text that could not be read: names the resource and where in it the fault is.</summary>
public sealed class JsonDataException : FormatException
{
    public JsonDataException(string resource, long? line, long? column, string? path, string reason, Exception? inner = null)
        : base(Describe(resource, line, column, path, reason), inner)
    {
        Resource = resource;
        Line = line;
        Column = column;
        JsonPath = path;
    }

    public string Resource { get; }

    /// <summary>1-based line of the fault, when known.</summary>
    public long? Line { get; }

    /// <summary>1-based byte position in that line, when known.</summary>
    public long? Column { get; }

    public string? JsonPath { get; }

    private static string Describe(string resource, long? line, long? column, string? path, string reason)
    {
        var where = line is { } l ? $"line {l}, byte {column ?? 0}" : "an unknown position";
        var member = string.IsNullOrEmpty(path) || path == "$" ? "" : $" ({path})";
        return $"{resource}: invalid JSON at {where}{member}: {reason}";
    }
}
