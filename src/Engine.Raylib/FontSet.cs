using Raylib_cs;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// The UI fonts: Inter SemiBold for plain text and Inter Bold for bold, read from the font package next to
/// our assemblies, with mipmaps so small sizes stay clean. When the package or a font fails, raylib's
/// built-in font stands in (one warning). Measures exactly the way <see cref="UiRenderer"/> draws.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public const int BaseSize = 128;
    public const float LineSpacing = 1.2f;

    /// <summary>ASCII, plus the symbols our texts use.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly FontFace _regular;
    private readonly FontFace _bold;

    public FontSet(Logger log, string? packagePath = null)
    {
        packagePath ??= Path.Combine(AppContext.BaseDirectory, FontPackage.DefaultFile);
        _regular = Load(log, packagePath, "Inter-SemiBold.ttf");
        _bold = Load(log, packagePath, "Inter-Bold.ttf");
        UsingFallback = _regular.IsFallback || _bold.IsFallback;
    }

    public bool UsingFallback { get; }

    public FontFace Face(bool bold) => bold ? _bold : _regular;

    public float MeasureWidth(ReadOnlySpan<char> text, string? fontName, bool bold, float fontSize) =>
        Face(bold).Measure(text) * fontSize / Face(bold).Font.BaseSize;

    public float LineHeight(string? fontName, bool bold, float fontSize) => fontSize * LineSpacing;

    private static FontFace Load(Logger log, string packagePath, string file)
    {
        try
        {
            var ttf = FontPackage.Extract(packagePath, file);
            var font = Rl.LoadFontFromMemory(".ttf", ttf, BaseSize, Codepoints, Codepoints.Length);
            if (!Rl.IsFontValid(font) || font.GlyphCount < Codepoints.Length / 2 || font.Texture.Id == 0)
                throw new InvalidDataException($"raylib could not load {file}");
            Rl.GenTextureMipmaps(ref font.Texture);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new FontFace(font, isFallback: false);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Warning($"[FontSet] {ex.Message}; texts use raylib's built-in font");
            return new FontFace(Rl.GetFontDefault(), isFallback: true);
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // ×, ÷, ·, °, …, •, →, ←, ★, ✓, €, ©, ’, “, ”, –, —
        list.AddRange([0xD7, 0xF7, 0xB7, 0xB0, 0x2026, 0x2022, 0x2192, 0x2190, 0x2605, 0x2713, 0x20AC, 0xA9, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014]);
        return list.ToArray();
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}

/// <summary>One loaded font with a direct codepoint → glyph table (raylib's lookup is a linear search).</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly int[] _glyphOf = new int[0x2800];

    public FontFace(Font font, bool isFallback)
    {
        Font = font;
        IsFallback = isFallback;
        Array.Fill(_glyphOf, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < (uint)_glyphOf.Length) _glyphOf[cp] = i;
        }
        Fallback = Glyph('?');
        if (Fallback < 0) Fallback = 0;
    }

    public Font Font { get; }
    public bool IsFallback { get; }
    private int Fallback { get; }

    /// <summary>Glyph index of a character; '?' for ones the font lacks.</summary>
    public int GlyphIndex(char c)
    {
        int g = c < _glyphOf.Length ? _glyphOf[c] : -1;
        return g >= 0 ? g : Fallback;
    }

    private int Glyph(int cp) => (uint)cp < (uint)_glyphOf.Length ? _glyphOf[cp] : -1;

    /// <summary>Pen advance of a glyph at the font's base size.</summary>
    public float Advance(int glyph)
    {
        var info = Font.Glyphs[glyph];
        return info.AdvanceX != 0 ? info.AdvanceX : Font.Recs[glyph].Width;
    }

    /// <summary>Width at the base size.</summary>
    public float Measure(ReadOnlySpan<char> text)
    {
        float w = 0f;
        foreach (char c in text) w += Advance(GlyphIndex(c));
        return w;
    }

    public void Dispose()
    {
        if (!IsFallback) Rl.UnloadFont(Font);
    }
}
