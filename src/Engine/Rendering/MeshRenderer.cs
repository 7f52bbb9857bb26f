namespace Vesk.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, for every camera that sees its layer.</summary>
public sealed class MeshRenderer : Behaviour
{

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>Shared by reference; see <see cref="Rendering.Material"/>.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Off, a blob shadow on the same object is not drawn (weapon models in icon renders).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Kept for the scenes that set it; blob shadows lie on the ground height, not on receivers.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Sets the mesh to a shared primitive.</summary>
    public PrimitiveType? Primitive
    {
        get => Mesh.Primitive;
        set { if (value is { } p) Mesh = Mesh.Of(p); }
    }

    /// <summary>World-space box around the mesh at its current placement.</summary>
    public Bounds Bounds => Mesh.LocalBounds.Transformed(Transform.WorldMatrix);

    protected override void OnEnabled() => Engine.Render.Renderers.Add(this);

    protected override void OnDisabled() => Engine.Render.Renderers.Remove(this);
}
