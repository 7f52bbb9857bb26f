namespace Quillfern.Framework.Core;

/// <summary>
/// A data asset with one instance: the first asset of type T registered anywhere in the resources, loaded
/// on first <see cref="Get"/>. With none registered the call fails (index out of range) and nothing is cached.
/// </summary>
public abstract class SerializedScriptableSingleton<T> where T : SerializedScriptableSingleton<T>
{
    private static T? _instance;

    static SerializedScriptableSingleton() => QfRuntime.RegisterReset(() => _instance = null);

    public static T Get() => _instance ??= QfRuntime.Engine.Resources.LoadAll<T>("")[0];
}
