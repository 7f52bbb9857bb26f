using JsonText = Vesk.Engine.Json.Json;

namespace Vesk.Game.Backend;

// The checks both backends make on the main thread before a call goes to their worker, so the built-in one and
// the server's client refuse the same calls with the same words.
internal static class BackendCalls
{
    /// <summary>Why this login cannot be asked for, or null.</summary>
    public static string? LoginProblem(string title, string customId) =>
        title.Length == 0 ? "the backend title identifier is empty (backendID in qfGeneralConfigs.json)"
        : string.IsNullOrEmpty(customId) ? "the custom player identifier is empty"
        : null;

    /// <summary>A copy the caller cannot change under the worker; null when an entry has no key or no value.</summary>
    public static Dictionary<string, string>? CopyUserData(IReadOnlyDictionary<string, string> data)
    {
        var copy = new Dictionary<string, string>(data.Count, StringComparer.Ordinal);
        foreach (var (key, value) in data)
        {
            if (string.IsNullOrEmpty(key) || value == null) return null;
            copy[key] = value;
        }
        return copy;
    }

    public const string UserDataProblem = "user data needs a key and a value for every entry";

    /// <summary>
    /// The event's body as JSON text (null for none), written now, on the main thread: the caller may change its
    /// values right after the call. False, with the reason, when it cannot be written.
    /// </summary>
    public static bool TryWriteBody(string eventName, IReadOnlyDictionary<string, object?>? body, out string? json, out string problem)
    {
        json = null;
        problem = "";
        if (body == null) return true;
        try
        {
            json = JsonText.Write(body, typeof(IReadOnlyDictionary<string, object?>));
            return true;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = $"the body of player event '{eventName}' cannot be written as JSON: {ex.Message}";
            return false;
        }
    }
}
