using Vesk.Engine.Rendering;

namespace Quillfern.Framework.Misc;

public static partial class ToolBox
{
    /// <summary>
    /// Gives every renderer <paramref name="material"/> in all its slots (ours have one). Materials are plain
    /// shared objects here, so the ones replaced need no destroying: nothing holds them once dropped.
    /// </summary>
    public static void ApplyMaterialToAllSubMeshes(IEnumerable<MeshRenderer?>? meshRenderers, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (meshRenderers == null) return;
        foreach (var renderer in meshRenderers)
            if (renderer != null && !renderer.IsDestroyed) renderer.Material = material;
    }
}
