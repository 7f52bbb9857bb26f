namespace Vesk.Engine;

public sealed partial class GameEngine
{
    /// <summary>
    /// Every component of type T on active objects of the loaded scenes, then of the kept-across-loads
    /// objects; roots in sibling order, depth first. Disabled behaviours are skipped; objects whose
    /// destroy is pending are still found. Allocates only the returned list.
    /// </summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        FindAll(results);
        return results;
    }

    /// <summary>As <see cref="FindAll{T}()"/>, appending to a list the caller keeps (no allocation).</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        var loaded = Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++) CollectIn(loaded[s].RootList, results);
        CollectIn(Scenes.Kept.RootList, results);
    }

    /// <summary>The first of <see cref="FindAll{T}()"/>, or null; stops at the first hit.</summary>
    public T? Find<T>() where T : class
    {
        var loaded = Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
        {
            var hit = FirstIn<T>(loaded[s].RootList);
            if (hit != null) return hit;
        }
        return FirstIn<T>(Scenes.Kept.RootList);
    }

    /// <summary>
    /// Tells the live behaviours of <paramref name="target"/> that a trigger contact with
    /// <paramref name="other"/> began or ended; the physics module calls this.
    /// </summary>
    public void SendTrigger(SceneObject target, Collider other, bool begin)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(other);
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) b.InvokeTrigger(other, begin);
    }

    private static void CollectIn<T>(List<SceneObject> roots, List<T> results) where T : class
    {
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], results);
    }

    private static void Collect<T>(SceneObject obj, List<T> results) where T : class
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T t && (c is not Behaviour b || b.Enabled)) results.Add(t);
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Owner, results);
    }

    private static T? FirstIn<T>(List<SceneObject> roots) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var hit = First<T>(roots[i]);
            if (hit != null) return hit;
        }
        return null;
    }

    private static T? First<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T t && (c is not Behaviour b || b.Enabled)) return t;
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = First<T>(children[i].Owner);
            if (hit != null) return hit;
        }
        return null;
    }
}
