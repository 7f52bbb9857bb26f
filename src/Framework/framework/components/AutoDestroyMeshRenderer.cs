using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Quillfern.Framework.Components;

/// <summary>Drops its object's mesh renderer when created: the shape is a placing aid for content, not part of the picture.</summary>
public sealed class AutoDestroyMeshRenderer : Behaviour
{
    protected override void OnCreated()
    {
        if (Owner.GetComponent<MeshRenderer>() is not { } renderer) return;
        // Off at once, so it is not drawn in the frame before the destroy lands.
        renderer.Enabled = false;
        renderer.Destroy();
    }
}
