using System.Numerics;

namespace Vesk.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>One laid-out line: a range of <see cref="Text.Value"/>, its width and where its top-left sits in rect space.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, Vector2 Offset);

/// <summary>
/// A text in the element's rectangle. Layout (wrapping, shrinking to fit, alignment) happens here with the
/// installed <see cref="ITextMeasurer"/> and is redone only when something it depends on changed; the
/// backend draws <see cref="Lines"/> at <see cref="ResolvedFontSize"/>. Sizes are canvas units.
/// </summary>
public sealed partial class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 48f;
    private float _minFontSize = 12f;
    private float _outlineWidth;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be positive");
    }

    /// <summary>The backend's font by name; null is its default font.</summary>
    public string? FontName { get; set; }

    public bool Bold { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    /// <summary>Breaks lines at spaces to fit the width (explicit line breaks always break).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be positive");
    }

    /// <summary>Multiplies the measurer's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Vector4 OutlineColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>A soft copy drawn behind the text (and its outline); transparent draws none.</summary>
    public Vector4 ShadowColor { get; set; }

    /// <summary>Where the shadow sits from the text, canvas units (y up: negative is below).</summary>
    public Vector2 ShadowOffset { get; set; }

    internal override UiDrawKind DrawKind => UiDrawKind.Text;
}
