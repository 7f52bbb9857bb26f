namespace Vesk.Engine;

/// <summary>
/// A node of the scene: name, layer, active flag, transform and components. Made by
/// <see cref="GameEngine.CreateObject"/> or an object template; removed by <see cref="Destroy"/>.
/// Changing a destroyed object throws; reading it is fine.
/// </summary>
public sealed partial class SceneObject
{
    private int _layer;
    private bool _activeInHierarchy;
    private Scene? _scene; // set on roots only

    internal SceneObject(GameEngine engine, string name, bool active)
    {
        Engine = engine;
        Name = name;
        ActiveSelf = active;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf { get; private set; }

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>0..31; cameras cull by it.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
    }

    /// <summary>
    /// False until the end of the frame in which Destroy was called on this object or a parent; then true.
    /// In between the object is fully alive (hooks run, searches find it) and <see cref="IsDestroyPending"/> is true.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsDestroyPending
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.Owner.PendingOwnDestroy) return true;
            return false;
        }
    }

    internal bool PendingOwnDestroy { get; set; }

    /// <summary>The scene this object lives in (its root's scene).</summary>
    public Scene? Scene => Transform.Root.Owner._scene;

    internal Scene? RootScene
    {
        get => _scene;
        set => _scene = value;
    }

    /// <summary>Whether this object's root survives scene loads.</summary>
    public bool IsKeptAcrossLoads => Scene != null && Scene == Engine.Scenes.Kept;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Keeps this object's root (and so this object) alive through scene loads.</summary>
    public void KeepAcrossLoads()
    {
        ThrowIfDestroyed();
        var root = Transform.Root.Owner;
        var kept = Engine.Scenes.Kept;
        if (root._scene == kept) return;
        root._scene?.RemoveRoot(root);
        kept.AddRoot(root);
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"scene object '{Name}' is destroyed");
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    /// <summary>Recomputes active-in-hierarchy down the tree, then lets every behaviour whose object changed catch up, parents first.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var changed = Engine.RentObjectList();
        CollectActivationChanges(this, changed);
        foreach (var obj in changed)
        {
            var comps = obj._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed) Engine.RequestSync(b);
            }
        }
        Engine.ReturnObjectList(changed);
    }

    private static void CollectActivationChanges(SceneObject obj, List<SceneObject> changed)
    {
        var parent = obj.Transform.Parent;
        bool now = obj.ActiveSelf && (parent == null || parent.Owner._activeInHierarchy);
        if (now == obj._activeInHierarchy) return;
        obj._activeInHierarchy = now;
        changed.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectActivationChanges(children[i].Owner, changed);
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
