namespace Vesk.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object (heroes, monsters): cheap grounding without shadow maps.
/// It follows the object's x and z and stays on the ground height; it shrinks and fades as the object rises.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    private float _radius = 0.6f;


    /// <summary>World units at ground contact.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be above 0");
    }

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>World y of the ground under the object; null uses the render settings' ground height.</summary>
    public float? GroundHeight { get; set; }

    /// <summary>Height above the ground at which the disc has faded out.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>The disc's centre on the ground, its radius and its opacity now; opacity 0 draws nothing.</summary>
    public (System.Numerics.Vector3 Center, float Radius, float Opacity) Footprint(RenderSettings settings)
    {
        var p = Transform.Position;
        float ground = GroundHeight ?? settings.ShadowGroundHeight;
        float lift = MathF.Max(0f, p.Y - ground);
        float k = FadeHeight > 0f ? Math.Clamp(1f - lift / FadeHeight, 0f, 1f) : 1f;
        return (new System.Numerics.Vector3(p.X, ground, p.Z), _radius * (0.6f + 0.4f * k), Math.Clamp(Opacity, 0f, 1f) * k);
    }

    protected override void OnEnabled() => Engine.Render.Shadows.Add(this);

    protected override void OnDisabled() => Engine.Render.Shadows.Remove(this);
}
