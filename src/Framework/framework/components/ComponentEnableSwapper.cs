using Vesk.Engine;

namespace Quillfern.Framework.Components;

/// <summary>Keeps a behaviour of type <see cref="_componentType"/> on <see cref="_other"/> switched off exactly while this one is on.</summary>
public sealed class ComponentEnableSwapper : Behaviour
{
    /// <summary>Set by the scene: the kind of component to switch.</summary>
    public Type? _componentType;

    /// <summary>Set by the scene: the object that holds it.</summary>
    public SceneObject? _other;

    protected override void OnEnabled() => SetOtherEnabled(false);

    protected override void OnDisabled() => SetOtherEnabled(true);

    // A missing object or component, or one that is no behaviour, leaves everything as it is.
    private void SetOtherEnabled(bool enabled)
    {
        if (_componentType == null || _other == null || _other.IsDestroyed) return;
        var components = _other.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!_componentType.IsInstanceOfType(components[i])) continue;
            if (components[i] is Behaviour behaviour && !behaviour.IsDestroyed) behaviour.Enabled = enabled;
            return;
        }
    }
}
