using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Quillfern.Framework.Misc;

public static partial class ToolBox
{
    /// <summary>
    /// The box around the object's own renderer and the live renderers of it and its descendants. With none,
    /// throws when <paramref name="throwIfNoRenderers"/>, else returns an empty box at the origin.
    /// </summary>
    public static Bounds GetBoundsForSceneObject(SceneObject obj, bool throwIfNoRenderers = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var renderers = new List<MeshRenderer>();
        if (obj.GetComponent<MeshRenderer>() is { } own) renderers.Add(own);
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>())
            if (renderer.Enabled) renderers.Add(renderer);
        if (renderers.Count == 0)
        {
            if (throwIfNoRenderers) throw new InvalidOperationException("No Renderers Founds");
            return default;
        }
        return GetBoundsForRenderers(renderers);
    }

    /// <summary>The box around all the renderers' boxes, starting from the first; there must be at least one.</summary>
    public static Bounds GetBoundsForRenderers(IReadOnlyList<MeshRenderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        if (renderers.Count == 0) throw new ArgumentException("no renderers to enclose", nameof(renderers));
        var bounds = renderers[0].Bounds;
        for (int i = 1; i < renderers.Count; i++) bounds = bounds.Encapsulate(renderers[i].Bounds);
        return bounds;
    }
}
