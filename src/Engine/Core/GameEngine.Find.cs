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
        for (int s = 0; s < loaded.Count; s++) CollectIn(loaded[s].Roots, results);
        CollectIn(Scenes.Kept.Roots, results);
    }

    /// <summary>The first of <see cref="FindAll{T}()"/>, or null; stops at the first hit.</summary>
    public T? Find<T>() where T : class
    {
        var loaded = Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
        {
            var hit = FirstIn<T>(loaded[s].Roots);
            if (hit != null) return hit;
        }
        return FirstIn<T>(Scenes.Kept.Roots);
    }

    private static void CollectIn<T>(IReadOnlyList<SceneObject> roots, List<T> results) where T : class
    {
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], results);
    }

    private static void Collect<T>(SceneObject obj, List<T> results) where T : class
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i] is not Behaviour { Enabled: false }) results.Add(t);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Owner, results);
    }

    private static T? FirstIn<T>(IReadOnlyList<SceneObject> roots) where T : class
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
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i] is not Behaviour { Enabled: false }) return t;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = First<T>(children[i].Owner);
            if (hit != null) return hit;
        }
        return null;
    }
}
