using System.Numerics;

namespace Vesk.Engine.UI;

/// <summary>Something a canvas draws in its element's rectangle; later in the hierarchy draws on top.</summary>
public abstract class Graphic : Behaviour
{
    private Vector4 _color = Vector4.One;

    protected Graphic() => UiPart = UiPart.Graphic;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>RGBA 0..1; canvas groups above multiply its alpha.</summary>
    public Vector4 Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.W;
        set => _color.W = value;
    }

    /// <summary>Whether the pointer can hit it (and so reach the controls on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The canvas this graphic sits under, or null.</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>(includeInactive: true);

    internal abstract UiDrawKind DrawKind { get; }

    protected override void OnAttached() => RectTransform = Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();
}

/// <summary>The part a component plays in the canvas walk.</summary>
internal enum UiPart : byte
{
    None,
    Rect,
    Graphic,
    Group,
    Selectable,
}

public enum UiDrawKind
{
    Image,
    RawImage,
    Text,
}
