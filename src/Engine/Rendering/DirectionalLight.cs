using System.Numerics;

namespace Vesk.Engine.Rendering;

/// <summary>Sunlight along its transform's forward. Switch it off by disabling it or deactivating its object.</summary>
public sealed class DirectionalLight : Behaviour
{

    /// <summary>RGB 0..1.</summary>
    public Vector3 Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Where the light travels (world, unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected override void OnEnabled() => Engine.Render.Lights.Add(this);

    protected override void OnDisabled() => Engine.Render.Lights.Remove(this);
}
