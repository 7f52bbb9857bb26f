using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Vesk.Engine.Json;

/// <summary>
/// JSON for the game's plain records: public fields included, comments and trailing commas tolerated in
/// hand-edited files, numbers always in the invariant format. Every read failure is a
/// <see cref="JsonDataException"/> naming the resource and position.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions Exact = Make(caseInsensitive: false, indented: false);
    private static readonly JsonSerializerOptions AnyCase = Make(caseInsensitive: true, indented: false);
    private static readonly JsonSerializerOptions Indented = Make(caseInsensitive: false, indented: true);

    private static JsonSerializerOptions Make(bool caseInsensitive, bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = caseInsensitive,
            WriteIndented = indented,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // Saves and data files are read by people, not pasted into web pages.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = Resolver.Instance,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Reads and writes the types <paramref name="generated"/> knows with its compiled code (a source-generated
    /// context, which must include fields as these options do) and every other type by reflection, as before.
    /// Set it before the first read of those types: a type already read by reflection stays so.
    /// </summary>
    public static void UseGenerated(IJsonTypeInfoResolver generated) => Resolver.Generated = generated;

    // Compiled metadata where the game gave some: the reflection resolver builds accessors with emitted code
    // the first time it meets a type, which a scene load would otherwise pay for every record it reads.
    private sealed class Resolver : IJsonTypeInfoResolver
    {
        public static readonly Resolver Instance = new();
        private static readonly DefaultJsonTypeInfoResolver Reflection = new();
        public static volatile IJsonTypeInfoResolver? Generated;

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options) =>
            Generated?.GetTypeInfo(type, options) ?? Reflection.GetTypeInfo(type, options);
    }

    /// <param name="resource">Names the text in error messages: a resource path, a key, a file.</param>
    /// <param name="caseInsensitive">Match member names in any letter case.</param>
    public static T Read<T>(string text, string resource, bool caseInsensitive = false) =>
        (T)Read(text, typeof(T), resource, caseInsensitive);

    public static object Read(string text, Type type, string resource, bool caseInsensitive = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(resource);
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(text, type, caseInsensitive ? AnyCase : Exact);
        }
        catch (JsonException ex)
        {
            // The reader counts from 0; people count from 1.
            long? line = ex.LineNumber + 1;
            long? column = ex.BytePositionInLine + 1;
            throw new JsonDataException(resource, line, column, ex.Path, Reason(ex), ex);
        }
        return value ?? throw new JsonDataException(resource, 1, 1, null, $"null where a {type.Name} was expected");
    }

    public static string Write<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Exact);

    public static string Write(object value, Type type, bool indented = false) =>
        JsonSerializer.Serialize(value, type, indented ? Indented : Exact);

    // The serializer appends its own "Path: … | LineNumber: …" tail; ours says the same in one place.
    private static string Reason(JsonException ex)
    {
        var message = ex.Message;
        int tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (tail < 0) tail = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return (tail >= 0 ? message[..tail] : message).TrimEnd();
    }
}
