using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillfern.Framework.Misc;

/// <summary>Text helpers for logs and identifiers.</summary>
public static partial class StringUtil
{
    private const string RandomAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    public const string NotDescribable = "Unable to use reflection or object casting on this object!";

    // Only RandomString draws from it; identifiers need no reproducible seed.
    private static readonly Random Generator = new();

    /// <summary>
    /// "[Type] - field: value, …" from the public instance fields; an object without any is listed as a
    /// collection ("Namespace.Type: text, …"); anything else gets <see cref="NotDescribable"/>.
    /// </summary>
    public static string ToString(object? obj)
    {
        if (obj == null) return "[null]";
        var type = obj.GetType();
        var text = new StringBuilder("[").Append(type.Name).Append("] - ");
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        if (fields.Length > 0)
        {
            for (int i = 0; i < fields.Length; i++)
            {
                if (i > 0) text.Append(", ");
                text.Append(fields[i].Name).Append(": ").Append(Describe(fields[i].GetValue(obj)));
            }
            return text.ToString();
        }
        if (obj is not IEnumerable items) return NotDescribable;
        bool first = true;
        foreach (var item in items)
        {
            if (!first) text.Append(", ");
            first = false;
            text.Append(item?.GetType().FullName ?? "null").Append(": ").Append(Describe(item));
        }
        return text.ToString();
    }

    public static string ToString<TKey, TValue>(IDictionary<TKey, TValue> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var text = new StringBuilder("[Dictionary] - ");
        bool first = true;
        foreach (var pair in map)
        {
            if (!first) text.Append(", ");
            first = false;
            text.Append("[ ").Append(Describe(pair.Key)).Append(": ").Append(Describe(pair.Value)).Append(" ]");
        }
        return text.ToString();
    }

    /// <summary><paramref name="length"/> characters of upper-case letters and digits.</summary>
    public static string RandomString(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = RandomAlphabet[Generator.Next(RandomAlphabet.Length)];
        return new string(chars);
    }

    /// <summary>Plausible base-64: not blank, trimmed length a multiple of 4, base-64 characters with up to three '=' at the end.</summary>
    public static bool IsBase64String(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        return text.Length % 4 == 0 && Base64Pattern().IsMatch(text);
    }

    [GeneratedRegex(@"^[a-zA-Z0-9\+/]*={0,3}$")]
    private static partial Regex Base64Pattern();

    private static string Describe(object? value) => value?.ToString() ?? "null";
}
