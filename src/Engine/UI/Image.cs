using System.Numerics;

namespace Vesk.Engine.UI;

public enum ImageShape
{
    /// <summary>The sprite, or a plain rectangle without one.</summary>
    Rectangle,
    /// <summary>A rectangle with rounded corners of <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>An ellipse filling the rectangle (a circle when it is square).</summary>
    Ellipse,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A full turn around the centre, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, any for radial.</summary>
public enum FillOrigin
{
    Left,
    Bottom,
    Right,
    Top,
}

/// <summary>
/// A sprite or a flat shape in the element's rectangle, tinted by <see cref="Graphic.Color"/>, optionally
/// only partly drawn (<see cref="FillAmount"/>): bars and the rings of timers.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;
    private FillMethod _method = FillMethod.Horizontal;
    private FillOrigin _origin = FillOrigin.Left;
    private float _cornerRadius;

    public Sprite? Sprite { get; set; }

    /// <summary>The shape drawn when there is no sprite (a sprite is drawn as its picture).</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, canvas units (cut to half the shorter side when drawn).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>A border inside the shape's edge, canvas units; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    public Vector4 BorderColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>0..1 of the image drawn, along <see cref="FillMethod"/>; 1 draws all of it.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod
    {
        get => _method;
        set
        {
            _method = value;
            _origin = value switch
            {
                FillMethod.Horizontal => FillOrigin.Left,
                FillMethod.Vertical => FillOrigin.Bottom,
                _ => FillOrigin.Top,
            };
        }
    }

    /// <summary>Where the fill starts; setting <see cref="FillMethod"/> resets it to that method's usual start.</summary>
    public FillOrigin FillOrigin
    {
        get => _origin;
        set => _origin = value;
    }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    public bool IsPartlyFilled => _fill < 1f;

    internal override UiDrawKind DrawKind => UiDrawKind.Image;

    /// <summary>The origin actually used: one that does not fit the method falls back to the method's usual start.</summary>
    public FillOrigin EffectiveOrigin => _method switch
    {
        FillMethod.Horizontal => _origin is FillOrigin.Left or FillOrigin.Right ? _origin : FillOrigin.Left,
        FillMethod.Vertical => _origin is FillOrigin.Bottom or FillOrigin.Top ? _origin : FillOrigin.Bottom,
        _ => _origin,
    };
}
