namespace Vesk.Engine.UI;

/// <summary>
/// Measures text for layout. The backend installs one that knows its fonts (<see cref="UiSystem.TextMeasurer"/>);
/// without a window <see cref="AverageGlyphMeasurer"/> stands in. Sizes are in the units of <c>fontSize</c>.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, string? fontName, bool bold, float fontSize);

    /// <summary>Distance from one baseline to the next at this size.</summary>
    float LineHeight(string? fontName, bool bold, float fontSize);
}

/// <summary>Every glyph the same width: close enough for headless layout and tests.</summary>
public sealed class AverageGlyphMeasurer : ITextMeasurer
{
    public static readonly AverageGlyphMeasurer Instance = new();

    public const float GlyphWidth = 0.55f;
    public const float BoldGlyphWidth = 0.6f;
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, string? fontName, bool bold, float fontSize) =>
        text.Length * fontSize * (bold ? BoldGlyphWidth : GlyphWidth);

    public float LineHeight(string? fontName, bool bold, float fontSize) => fontSize * LineSpacing;
}
