namespace Vesk.Engine;

public sealed partial class GameEngine
{
    private List<object> _destroyQueue = new();
    private List<object> _destroySpare = new();

    /// <summary>
    /// Destroys the object and its children at the end of this frame (or of the next one, between
    /// frames). Until then everything about it works as before; <see cref="SceneObject.IsDestroyPending"/> tells.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Engine != this) throw new InvalidOperationException($"'{obj.Name}' belongs to another engine");
        if (obj.IsDestroyed || obj.PendingOwnDestroy) return;
        obj.PendingOwnDestroy = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of this frame (or of the next one, between frames).</summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Engine != this) throw new InvalidOperationException($"{component} belongs to another engine");
        if (component.IsDestroyed || component.PendingOwnDestroy) return;
        component.PendingOwnDestroy = true;
        _destroyQueue.Add(component);
    }

    public int PendingDestroyCount => _destroyQueue.Count;

    internal void ProcessDestroys()
    {
        // Destroyed hooks may destroy more; a few passes settle it, anything later waits for the next frame.
        for (int pass = 0; pass < 8 && _destroyQueue.Count > 0; pass++)
        {
            var batch = _destroyQueue;
            _destroyQueue = _destroySpare;
            foreach (var item in batch)
            {
                if (item is SceneObject obj) DestroyNow(obj);
                else DestroyNow((Component)item);
            }
            batch.Clear();
            _destroySpare = batch;
        }
    }

    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var all = RentObjectList();
        Collect(root, all);
        // Disabled for the whole subtree first, then destroyed: no destroyed hook sees a live sibling go away under it.
        foreach (var obj in all)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                comps[i].Tearing = true;
                if (comps[i] is Behaviour b) Sync(b);
            }
        }
        foreach (var obj in all)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour { Created: true } b) Call(b, Hook.Destroyed);
        }
        foreach (var obj in all)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++) DetachGuarded(comps[i]);
        }

        var parent = root.Transform.Parent;
        if (parent != null) parent.RemoveChild(root.Transform);
        else root.Scene?.RemoveRoot(root);

        foreach (var obj in all)
        {
            obj.IsDestroyed = true;
            obj.PendingOwnDestroy = false;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                comps[i].IsDestroyed = true;
                comps[i].PendingOwnDestroy = false;
            }
        }
        ReturnObjectList(all);
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed) return;
        component.Tearing = true;
        if (component is Behaviour b)
        {
            Sync(b);
            if (b.Created) Call(b, Hook.Destroyed);
        }
        DetachGuarded(component);
        component.Owner.RemoveComponent(component);
        component.IsDestroyed = true;
        component.PendingOwnDestroy = false;
    }

    private void DetachGuarded(Component c)
    {
        try { c.Detach(); }
        catch (Exception ex) { Log.Error($"[{c.GetType().Name}] OnDetached failed: {ex}", c.Owner); }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Owner, into);
    }
}
