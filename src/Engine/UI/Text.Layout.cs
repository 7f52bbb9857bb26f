/*
 * Turns a text's value into positioned lines, redoing the work only when an input differs from the
 * copy kept in the _laid fields. Layout reads the rectangle, has BreakLines split the value into
 * _lines, uses Fits to search for a smaller size when AutoSize is on, and ends with Place, which
 * sets offsets and the resolved results. Fits and Place both read _lines, so the lines must
 * already be broken at the size passed to them. The public getters call Layout first, so they can
 * be read at any time without waiting for the canvas.
 */
using System.Numerics;

namespace Vesk.Engine.UI;

public sealed partial class Text
{
    private readonly List<TextLine> _lines = new();
    /// <summary>
    /// Null until the first layout; _value is never null, so the first call can't return early.
    /// </summary>
    private string? _laidValue;
    private float _laidFontSize, _laidMin, _laidSpacing;
    private Vector2 _laidSize;
    private bool _laidWrap, _laidAuto, _laidBold;
    private string? _laidFont;
    private TextAlign _laidAlign;
    private TextVerticalAlign _laidVAlign;
    private int _laidMeasurer = -1;

    /// <summary>The size the text is drawn at after shrinking to fit, canvas units.</summary>
    public float ResolvedFontSize { get { Layout(); return _resolvedFontSize; } }
    private float _resolvedFontSize;

    /// <summary>Baseline-to-baseline distance at <see cref="ResolvedFontSize"/>.</summary>
    public float ResolvedLineHeight { get { Layout(); return _resolvedLineHeight; } }
    private float _resolvedLineHeight;

    /// <summary>Width and height of the laid-out block, canvas units.</summary>
    public Vector2 PreferredSize { get { Layout(); return _preferredSize; } }
    private Vector2 _preferredSize;

    /// <summary>
    /// The same list is cleared and refilled by later layouts, so a kept reference changes under
    /// its holder.
    /// </summary>
    public IReadOnlyList<TextLine> Lines
    {
        get { Layout(); return _lines; }
    }

    /// <summary>Lays the text out when anything it depends on changed (called by the canvas each frame).</summary>
    public void Layout()
    {
        var system = Engine.Ui;
        var rect = RectTransform.Rect;
        var size = new Vector2(rect.Width, rect.Height);
        // Strings are immutable, so comparing references is enough and costs nothing for long
        // texts; an equal but separate string only causes one extra layout. A new layout input
        // must be added here and to the copies below, or changing it has no effect.
        if (ReferenceEquals(_laidValue, _value) && _laidFontSize == _fontSize && _laidMin == _minFontSize && _laidSpacing == LineSpacing
            && _laidSize == size && _laidWrap == Wrap && _laidAuto == AutoSize && _laidBold == Bold && _laidFont == FontName
            && _laidAlign == Align && _laidVAlign == VerticalAlign && _laidMeasurer == system.MeasurerVersion) return;

        _laidValue = _value;
        _laidFontSize = _fontSize;
        _laidMin = _minFontSize;
        _laidSpacing = LineSpacing;
        _laidSize = size;
        _laidWrap = Wrap;
        _laidAuto = AutoSize;
        _laidBold = Bold;
        _laidFont = FontName;
        _laidAlign = Align;
        _laidVAlign = VerticalAlign;
        _laidMeasurer = system.MeasurerVersion;

        var measurer = system.TextMeasurer;
        float fontSize = _fontSize;
        BreakLines(measurer, fontSize, size.X);
        if (AutoSize && !Fits(measurer, fontSize, size))
        {
            // Largest size that fits, by halving the interval a few times.
            float lo = MathF.Min(_minFontSize, _fontSize), hi = _fontSize;
            // Eight halvings narrow 12..48 to 36 / 256, about 0.14 units. lo is never tested at
            // its starting value, so text too big even at the minimum size stays there and
            // overflows.
            for (int i = 0; i < 8; i++)
            {
                float mid = (lo + hi) * 0.5f;
                BreakLines(measurer, mid, size.X);
                if (Fits(measurer, mid, size)) lo = mid;
                else hi = mid;
            }
            fontSize = lo;
            // The last size tried may have been too big, leaving its breaks in _lines; break again
            // at the chosen size.
            BreakLines(measurer, fontSize, size.X);
        }
        Place(measurer, fontSize, size);
    }

    private bool Fits(ITextMeasurer measurer, float fontSize, Vector2 size)
    {
        float height = _lines.Count * measurer.LineHeight(FontName, Bold, fontSize) * LineSpacing;
        if (height > size.Y + 0.01f) return false;
        foreach (var line in _lines)
            if (line.Width > size.X + 0.01f) return false;
        return true;
    }

    private void BreakLines(ITextMeasurer measurer, float fontSize, float maxWidth)
    {
        _lines.Clear();
        var text = _value.AsSpan();
        int start = 0;
        // The <= lets an empty value, or one ending in a line break, still produce an empty last
        // line.
        while (start <= text.Length)
        {
            int nl = text[start..].IndexOf('\n');
            int end = nl < 0 ? text.Length : start + nl;
            // Drops the carriage return of a Windows line ending so it is neither measured nor
            // drawn.
            int paraEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(measurer, fontSize, maxWidth, start, paraEnd);
            if (nl < 0) break;
            start = end + 1;
        }
    }

    private void BreakParagraph(ITextMeasurer measurer, float fontSize, float maxWidth, int start, int end)
    {
        var text = _value.AsSpan();
        if (!Wrap || maxWidth <= 0f)
        {
            AddLine(measurer, fontSize, start, end);
            return;
        }
        int lineStart = start;
        while (true)
        {
            if (Width(measurer, fontSize, lineStart, end) <= maxWidth)
            {
                AddLine(measurer, fontSize, lineStart, end);
                return;
            }
            // Last space that still fits; a word wider than the line is cut where it overflows.
            int cut = -1;
            // With 10-unit characters and a width of 50, "aa bb cc" fits up to the spaces at 2 and
            // 5, so the line is "aa bb" and the next starts at 6.
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ') continue;
                if (Width(measurer, fontSize, lineStart, i) <= maxWidth) cut = i;
                else break;
            }
            int next;
            if (cut > lineStart)
            {
                AddLine(measurer, fontSize, lineStart, cut);
                next = cut + 1;
            }
            else
            {
                // Takes at least one character even if it is too wide, otherwise the outer loop
                // would never advance.
                int fit = lineStart + 1;
                while (fit < end && Width(measurer, fontSize, lineStart, fit + 1) <= maxWidth) fit++;
                AddLine(measurer, fontSize, lineStart, fit);
                next = fit;
            }
            while (next < end && text[next] == ' ') next++;
            // Only spaces were left, so no blank line is added for them.
            if (next >= end) return;
            lineStart = next;
        }
    }

    private float Width(ITextMeasurer measurer, float fontSize, int start, int end) =>
        measurer.MeasureWidth(_value.AsSpan(start, end - start), FontName, Bold, fontSize);

    private void AddLine(ITextMeasurer measurer, float fontSize, int start, int end) =>
        _lines.Add(new TextLine(start, end - start, Width(measurer, fontSize, start, end), default));

    private void Place(ITextMeasurer measurer, float fontSize, Vector2 size)
    {
        float lineHeight = measurer.LineHeight(FontName, Bold, fontSize) * LineSpacing;
        float blockHeight = _lines.Count * lineHeight;
        // Offsets run down from the rectangle's top: two 30-unit lines in a height of 100 start at
        // 20 and 50 when centred. A block taller than the rectangle gets a negative top unless
        // aligned to the top.
        float top = VerticalAlign switch
        {
            TextVerticalAlign.Top => 0f,
            TextVerticalAlign.Bottom => size.Y - blockHeight,
            _ => (size.Y - blockHeight) * 0.5f,
        };
        float widest = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => size.X - line.Width,
                _ => (size.X - line.Width) * 0.5f,
            };
            _lines[i] = line with { Offset = new Vector2(x, top + i * lineHeight) };
            widest = MathF.Max(widest, line.Width);
        }
        _resolvedFontSize = fontSize;
        _resolvedLineHeight = lineHeight;
        _preferredSize = new Vector2(widest, blockHeight);
    }
}
