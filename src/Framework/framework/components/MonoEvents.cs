/*
 * Turns three lifecycle hooks into events that each pass the owning object, so listeners need no
 * subclass.
 */
using Quillfern.Framework.Events;
using Vesk.Engine;

namespace Quillfern.Framework.Components;

/// <summary>Announces its object's enable, disable and destruction to scene-wired listeners.</summary>
public sealed class MonoEvents : Behaviour
{
    /// <summary>
    /// Readonly keeps the same event object throughout, so listeners attach to it and cannot
    /// replace it.
    /// </summary>
    public readonly SceneObjectEvent onEnabledEvent = new();
    public readonly SceneObjectEvent onDisabledEvent = new();
    public readonly SceneObjectEvent onDestroyedEvent = new();

    protected override void OnEnabled() => onEnabledEvent.Invoke(Owner);

    protected override void OnDisabled() => onDisabledEvent.Invoke(Owner);

    protected override void OnDestroyed() => onDestroyedEvent.Invoke(Owner);
}
