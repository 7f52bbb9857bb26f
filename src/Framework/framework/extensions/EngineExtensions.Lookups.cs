using Vesk.Engine;

namespace Quillfern.Framework.Extensions;

public static partial class EngineExtensions
{
    /// <summary>Consecutive lists of <paramref name="chunkSize"/> elements, in order; the last may be shorter.</summary>
    public static List<List<T>> ChunkBy<T>(this IReadOnlyList<T> list, int chunkSize)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkSize, 1);
        var chunks = new List<List<T>>((list.Count + chunkSize - 1) / chunkSize);
        for (int start = 0; start < list.Count; start += chunkSize)
        {
            int count = Math.Min(chunkSize, list.Count - start);
            var chunk = new List<T>(count);
            for (int i = 0; i < count; i++) chunk.Add(list[start + i]);
            chunks.Add(chunk);
        }
        return chunks;
    }

    /// <summary>Destroys the T on the component's object, if it has one, at the end of the frame.</summary>
    public static void RemoveComponent<T>(this Component component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // The engine has no immediate destroy outside its own end of frame; nothing runs in between anyway.
        component.Owner.GetComponent<T>()?.Destroy();
    }

    /// <summary>The first T on the object or its active descendants; a missing one is logged and then thrown.</summary>
    public static T GetComponentCheckedInChildren<T>(this SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponentInChildren<T>()
            ?? Missing<T>(obj, "Component of type <{0}> not found in children of gameobject: <{1}>");
    }

    /// <summary>The first T on the object or its ancestors; a missing one is logged and then thrown.</summary>
    public static T GetComponentCheckedInParent<T>(this SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponentInParent<T>(includeInactive: true)
            ?? Missing<T>(obj, "Component of type <{0}> not found in parents of gameobject: <{1}>");
    }

    private static T Missing<T>(SceneObject obj, string format)
    {
        var message = string.Format(format, typeof(T).FullName, obj.Name);
        obj.Engine.Log.Error(message, obj);
        throw new InvalidOperationException(message);
    }

    /// <summary>Moves a 0..1 timer by this frame's game delta of the attached engine, up or down, and clamps it.</summary>
    public static void IncrementClampedDeltaTime(this ref float timer, bool add) =>
        timer.IncrementClampedDeltaTime(add, Core.QfRuntime.Engine.Time.Delta);

    public static void IncrementClampedDeltaTime(this ref float timer, bool add, float delta) =>
        timer = Math.Clamp(add ? timer + delta : timer - delta, 0f, 1f);

    /// <summary>True when the component's object is not an instance in a scene with objects (a template's, or torn out).</summary>
    public static bool IsTemplate(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var scene = component.Owner.Scene;
        return scene == null || scene.Roots.Count == 0;
    }

    /// <summary>The first direct child named exactly <paramref name="name"/>, or null.</summary>
    public static SceneObject? GetChild(this SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (string.Equals(children[i].Owner.Name, name, StringComparison.Ordinal)) return children[i].Owner;
        return null;
    }

    public static SceneObject? GetChild(this Component parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Owner.GetChild(name);
    }

    /// <summary>
    /// The child at <paramref name="childName"/> (a direct child's name or a slash path); when absent, a new object of
    /// that name attached to <paramref name="parent"/>, keeping its world placement.
    /// </summary>
    public static SceneObject GetOrAddChild(this SceneObject parent, string childName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(childName);
        var found = parent.Transform.Find(childName);
        if (found != null) return found.Owner;
        var child = parent.Engine.CreateObject(childName);
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        return child;
    }

    public static SceneObject GetOrAddChild(this Component parent, string childName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Owner.GetOrAddChild(childName);
    }
}
