using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>Whitens every mesh under its object for a moment (a hit); clips drive <see cref="Amount"/>.</summary>
public sealed class HitFlash : Behaviour
{
    private readonly List<(Material Material, Vector3 Emissive)> _materials = new();
    private float _amount;

    // Short of full white, so a flashing dragon still reads as its colour rather than a ghost.
    public const float FLASH_STRENGTH = 0.6f;

    public float Amount => _amount;

    protected override void OnCreated()
    {
        foreach (var r in Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            _materials.Add((r.Material, r.Material.Emissive));
    }

    public void Set(float amount)
    {
        amount = GameConfigs.NO_CRAZY_FLASHES ? 0f : Math.Clamp(amount, 0f, 1f);
        if (amount == _amount) return;
        _amount = amount;
        foreach (var (material, emissive) in _materials) material.Emissive = emissive + new Vector3(amount * FLASH_STRENGTH);
    }
}
