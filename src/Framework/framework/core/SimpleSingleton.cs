namespace Quillfern.Framework.Core;

/// <summary>
/// A plain object with one instance for the whole process, made with T's parameterless constructor on first
/// use. Only the statics reset point lets it go (tests), so the next use makes a fresh one.
/// </summary>
public abstract class SimpleSingleton<T> where T : SimpleSingleton<T>, new()
{
    private static T? instance;

    static SimpleSingleton() => QfRuntime.RegisterReset(() => instance = null);

    public static T Get() => instance ??= new T();

    /// <summary>Lets the instance go, so the next <see cref="Get"/> makes a fresh one (the debug resets, after wiping the store).</summary>
    public static void Forget() => instance = null;
}
