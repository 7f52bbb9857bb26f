namespace Vesk.Engine;

/// <summary>
/// A piece of a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/>; the owner
/// is set right after construction, so constructors must not touch it.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? NotAttached();

    /// <summary>What the canvas walk does with this component; set once by the UI base types.</summary>
    internal UI.UiPart UiPart { get; private protected set; }
    public Transform Transform => Owner.Transform;
    public GameEngine Engine => Owner.Engine;

    internal bool IsAttached => _owner != null;

    // Its places in the engine's live lists (hook lists, the frame system that tracks it).
    internal LiveSlots ListSlots;

    /// <summary>
    /// False until the end of the frame in which Destroy was called; from then on true. In between the
    /// component is fully alive (hooks run, searches find it) and <see cref="IsDestroyPending"/> is true.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called on this component or its object and the end of the frame has not come yet.</summary>
    public bool IsDestroyPending => !IsDestroyed && (PendingOwnDestroy || (_owner?.IsDestroyPending ?? false));

    internal bool PendingOwnDestroy { get; set; }

    // Set while the engine tears this component down, so nothing re-enables it.
    internal bool Tearing { get; set; }

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Right after the component joined its object, before any behaviour hook (never held back).</summary>
    protected virtual void OnAttached() { }

    /// <summary>When the component leaves its object for good, after the destroyed hook.</summary>
    protected virtual void OnDetached() { }

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        OnAttached();
    }

    internal void Detach() => OnDetached();

    // Out of line, so the owner getter stays small enough to inline.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object yet");

    public override string ToString() => _owner == null ? GetType().Name : $"{GetType().Name} on {_owner}";
}

/// <summary>Base of colliders; the physics module adds the shapes and contacts.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report begin/end contacts to behaviours instead of blocking bodies.</summary>
    public bool IsTrigger { get; set; }
}
