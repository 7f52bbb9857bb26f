using Quillfern.Framework.Misc;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Quillfern.Framework.Components;

/// <summary>
/// Remembers the renderers of its object and descendants (inactive ones too) and their materials as of its last
/// enable, so a whole model can be switched to one material (a hit flash) and back.
/// </summary>
public sealed class RendererCache : Behaviour
{
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<Material> _startMaterials = new();

    /// <summary>The object's own renderers first, then those of the object and all its descendants, so its own come twice.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    /// <summary>One material per entry of <see cref="MeshRenderers"/> (the engine's renderers have one slot each).</summary>
    public IReadOnlyList<Material> StartMaterials => _startMaterials;

    public void SetAllMaterialsTo(Material material) => ToolBox.ApplyMaterialToAllSubMeshes(_meshRenderers, material);

    /// <summary>Gives every renderer back the material it had when the cache was last enabled.</summary>
    public void ResetAllMaterials()
    {
        for (int i = 0; i < _meshRenderers.Count && i < _startMaterials.Count; i++)
        {
            var renderer = _meshRenderers[i];
            if (!renderer.IsDestroyed) renderer.Material = _startMaterials[i];
        }
    }

    protected override void OnEnabled()
    {
        _meshRenderers.Clear();
        Owner.GetComponents(_meshRenderers);
        Owner.GetComponentsInChildren(_meshRenderers, includeInactive: true);
        _startMaterials.Clear();
        foreach (var renderer in _meshRenderers) _startMaterials.Add(renderer.Material);
    }

    // Materials are shared plain objects that other renderers may still use: the cache only lets go of them.
    protected override void OnDestroyed()
    {
        _meshRenderers.Clear();
        _startMaterials.Clear();
    }
}
