using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Quillfern.Framework.Extensions;

public static partial class EngineExtensions
{
    /// <summary>
    /// The box around every live renderer on the object and its descendants. It starts as an empty box at the
    /// world origin, so the origin is always inside (unlike <see cref="Misc.ToolBox.GetBoundsForRenderers"/>).
    /// </summary>
    public static Bounds GetBounds(this SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>())
            if (renderer.Enabled) bounds = bounds.Encapsulate(renderer.Bounds);
        return bounds;
    }

    /// <summary>Switches every renderer on the object and its descendants, inactive ones included.</summary>
    public static void SetVisible(this SceneObject obj, bool visible)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.Enabled = visible;
    }

    public static void SetVisible(this Component component, bool visible)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Owner.SetVisible(visible);
    }

    /// <summary>Moves the renderer's object back along z by the depth of its mesh's centre, so the mesh sits on the parent's plane.</summary>
    public static void CenterToParent(this MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Transform.LocalPosition = new Vector3(0f, 0f, -renderer.Mesh.LocalBounds.Center.Z);
    }
}
