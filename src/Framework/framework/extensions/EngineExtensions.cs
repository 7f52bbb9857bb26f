using System.Numerics;
using Vesk.Engine;

namespace Quillfern.Framework.Extensions;

public static partial class EngineExtensions
{
    /// <summary>Seats the object at its parent's origin with no rotation; the scale goes back to one only when asked.</summary>
    public static void ResetLocalTransform(this SceneObject target, bool resetScale = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = target.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        if (resetScale) t.LocalScale = Vector3.One;
    }

    public static void ResetLocalTransform(this Component target, bool resetScale = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Owner.ResetLocalTransform(resetScale);
    }

    /// <summary>The object's T; a missing one is logged (naming type and object) and then thrown.</summary>
    public static T GetComponentChecked<T>(this SceneObject obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var component = obj.GetComponent<T>();
        if (component != null) return component;
        var message = string.Format("Component of type <{0}> not found in gameobject: <{1}>", typeof(T).FullName, obj.Name);
        obj.Engine.Log.Error(message, obj);
        throw new InvalidOperationException(message);
    }

    public static T GetComponentChecked<T>(this Component component) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Owner.GetComponentChecked<T>();
    }

    /// <summary>
    /// The object's first T (with <paramref name="findInChildren"/>, the first on the object or its active
    /// descendants, depth first); when there is none, a new T added to the object itself.
    /// </summary>
    public static T GetOrAddComponent<T>(this SceneObject obj, bool findInChildren = false) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        var found = obj.GetComponent<T>();
        if (found == null && findInChildren)
        {
            var children = obj.Transform.Children;
            for (int i = 0; i < children.Count && found == null; i++)
                found = children[i].Owner.GetComponentInChildren<T>();
        }
        return found ?? obj.AddComponent<T>();
    }

    public static T GetOrAddComponent<T>(this Component component, bool findInChildren = false) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Owner.GetOrAddComponent<T>(findInChildren);
    }
}
