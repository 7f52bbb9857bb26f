using System.Numerics;

namespace Vesk.Engine.Rendering;

public enum CameraClear
{
    /// <summary>Fill with <see cref="Camera.ClearColor"/> and clear depth.</summary>
    Color,
    /// <summary>Keep the colour below (a camera stacked on another), clear depth only.</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A perspective view from its object's transform, looking along the transform's forward (+Z) with +Y up.
/// Draws into the window's picture, or into <see cref="TargetTexture"/>. Cameras draw lowest
/// <see cref="Depth"/> first; the camera is live while it is enabled and its object active.
/// </summary>
public sealed partial class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _near = 0.1f;
    private float _far = 500f;


    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) && value >= 1f && value <= 179f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "field of view must be 1..179 degrees");
    }

    public float NearClip
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "near clip must be above 0");
    }

    public float FarClip
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "far clip must be above 0");
    }

    public CameraClear Clear { get; set; } = CameraClear.Color;

    /// <summary>RGBA 0..1.</summary>
    public Vector4 ClearColor { get; set; } = new(0.45f, 0.72f, 0.95f, 1f);

    /// <summary>Drawing order: lower first, so a higher one lands on top.</summary>
    public float Depth { get; set; }

    /// <summary>Null draws into the window's picture.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>One bit per layer (bit n for layer n); objects on cleared bits are not drawn by this camera.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    public bool Sees(int layer) => (CullingMask & (1u << layer)) != 0;

    public void ShowLayer(int layer, bool show)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
        CullingMask = show ? CullingMask | (1u << layer) : CullingMask & ~(1u << layer);
    }

    /// <summary>Pixel size of what this camera draws into: its texture, or the game picture.</summary>
    public Vector2 PixelSize => TargetTexture is { } t
        ? new Vector2(t.Width, t.Height)
        : new Vector2(Engine.Screen.Width, Engine.Screen.Height);

    public float Aspect
    {
        get
        {
            var size = PixelSize;
            return size.X / size.Y;
        }
    }

    protected override void OnEnabled() => Engine.Render.Cameras.Add(this);

    protected override void OnDisabled() => Engine.Render.Cameras.Remove(this);
}
