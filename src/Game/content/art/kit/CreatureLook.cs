using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content.Art;

/// <summary>
/// Flashes a whole model white by pointing all its renderers at one shared flash material, then back at
/// their own; the materials stay shared, so flashing one monster never changes its look-alikes.
/// </summary>
public sealed class CreatureLook : Behaviour
{
    private readonly List<(MeshRenderer Renderer, Material Material)> _parts = new();
    private bool _collected;

    public Material? FlashMaterial { get; set; }

    public bool IsFlashing { get; private set; }

    public void SetFlash(bool on)
    {
        if (on == IsFlashing || FlashMaterial == null) return;
        if (!_collected) Collect();
        IsFlashing = on;
        foreach (var (renderer, own) in _parts)
            if (!renderer.IsDestroyed) renderer.Material = on ? FlashMaterial : own;
    }

    private void Collect()
    {
        _collected = true;
        foreach (var r in Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            _parts.Add((r, r.Material));
    }
}
