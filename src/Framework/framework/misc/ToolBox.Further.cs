using System.Globalization;
using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;

namespace Quillfern.Framework.Misc;

public static partial class ToolBox
{
    private const string IdCharacters = "abcdefghijklmnopqrstuvwzyx0123456789_";
    private const string RandomIdCharacters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Only lower-case letters, digits and '_' (the empty text passes).</summary>
    public static bool StringIsIDFormat(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
            if (!IdCharacters.Contains(c)) return false;
        return true;
    }

    /// <summary>Destroys, at the end of the frame, every direct child whose name contains <paramref name="text"/> (case-sensitive).</summary>
    public static void DestroyAllChildrenThatContainsInName(Transform transform, string text)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(text);
        foreach (var child in transform.Children)
            if (child.Owner.Name.Contains(text, StringComparison.Ordinal)) child.Owner.Destroy();
    }

    /// <summary>Destroys every direct child at the end of the frame.</summary>
    public static void DestroyAllChildrenFromTransform(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        foreach (var child in transform.Children) child.Owner.Destroy();
    }

    /// <summary><paramref name="length"/> letters and digits drawn by the attached engine's generator.</summary>
    public static string GetRandomID(int length) => GetRandomID(length, QfRuntime.Engine.Random);

    public static string GetRandomID(int length, EngineRandom random)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentNullException.ThrowIfNull(random);
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = RandomIdCharacters[random.Range(0, RandomIdCharacters.Length)];
        return new string(chars);
    }

    /// <summary>"x,y,z" with two decimals each. Always '.' for decimals, whatever the player's culture, so ',' stays the separator.</summary>
    public static string GetSaveStringFromVector3(Vector3 vector) =>
        string.Join(",",
            vector.X.ToString("F2", CultureInfo.InvariantCulture),
            vector.Y.ToString("F2", CultureInfo.InvariantCulture),
            vector.Z.ToString("F2", CultureInfo.InvariantCulture));

    /// <summary>Reads what <see cref="GetSaveStringFromVector3"/> wrote; extra parts after the third are ignored.</summary>
    public static Vector3 GetVector3FromSaveString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(',');
        if (parts.Length < 3 || !TryParse(parts[0], out float x) || !TryParse(parts[1], out float y) || !TryParse(parts[2], out float z))
            throw new FormatException($"[ToolBox] '{text}' is not a vector save string (expected x,y,z such as 1.00,2.50,-3.00)");
        return new Vector3(x, y, z);
    }

    private static bool TryParse(string part, out float value) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>Local wall-clock time in seconds since the start of year 1.</summary>
    public static double GetCurrentTimeInSeconds() => DateTime.Now.Ticks / (double)TimeSpan.TicksPerSecond;

    /// <summary>The object's own T components, then those of the object and all its descendants, inactive included (so its own come twice).</summary>
    public static List<T> GetComponentsInHierarchy<T>(this SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var results = obj.GetComponents<T>();
        obj.GetComponentsInChildren(results, includeInactive: true);
        return results;
    }

    /// <summary>The one resource of type T registered anywhere; none or several is a content fault and throws.</summary>
    public static T GetUniqueResourceOfType<T>() where T : class => GetUniqueResourceOfType<T>(QfRuntime.Engine);

    public static T GetUniqueResourceOfType<T>(GameEngine engine) where T : class
    {
        ArgumentNullException.ThrowIfNull(engine);
        var found = engine.Resources.LoadAll<T>("");
        return found.Count switch
        {
            1 => found[0],
            0 => throw new InvalidOperationException(string.Format("Resources of type {0} not found", typeof(T))),
            _ => throw new InvalidOperationException(string.Format("Resources of type {0} must be Unique, but we found {1}", typeof(T), found.Count)),
        };
    }
}
