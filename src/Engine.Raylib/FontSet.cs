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
        packagePath ??= Path.Combine(Vesk.Engine.Platform.InstallFolder.Root, FontPackage.DefaultFile);
        _regular = Load(log, packagePath, "Inter-SemiBold.ttf");
        _bold = Load(log, packagePath, "Inter-Bold.ttf");
        UsingFallback = _regular.IsFallback || _bold.IsFallback;
    }

    public bool UsingFallback { get; }

    public FontFace Face(bool bold) => bold ? _bold : _regular;

    public float MeasureWidth(ReadOnlySpan<char> text, string? fontName, bool bold, float fontSize) =>
        Face(bold).Measure(text) * fontSize / Face(bold).Font.BaseSize;

    public float LineHeight(string? fontName, bool bold, float fontSize) => fontSize * LineSpacing;

    /// <summary>Room around every glyph in the atlas, atlas pixels: the outline field reaches this far.</summary>
    public const int GlyphPadding = (int)GlyphField.Spread + 2;

    private static FontFace Load(Logger log, string packagePath, string file)
    {
        try
        {
            var ttf = FontPackage.Extract(packagePath, file);
            var font = LoadWithField(ttf, file);
            Rl.GenTextureMipmaps(ref font.Texture);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new FontFace(font, isFallback: false, ownedAtlas: null);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Warning($"[FontSet] {ex.Message}; texts use raylib's built-in font");
            var fallback = Rl.GetFontDefault();
            return new FontFace(fallback, isFallback: true, ownedAtlas: FallbackAtlas(fallback));
        }
    }

    // Rasterizes the glyphs at the base size with room for outlines, then uploads one gray-alpha atlas:
    // alpha is the glyph's coverage (what any raylib text call draws), gray the outline field — 1 on and
    // inside the glyphs, so plain drawing looks as usual.
    private static Font LoadWithField(byte[] ttf, string file)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = Codepoints)
            glyphs = Rl.LoadFontData(data, ttf.Length, BaseSize, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"raylib could not read the glyphs of {file}");
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, GlyphPadding, 1);
        try
        {
            if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
                throw new InvalidDataException($"raylib could not build the glyph atlas of {file}");
            CropToGlyphs(ref atlas, recs, Codepoints.Length);
            AddField(atlas, GlyphBoxes(recs, Codepoints.Length));
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = Rl.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            if (font.Texture.Id == 0) throw new InvalidDataException($"the glyph atlas of {file} did not upload");
            return font;
        }
        catch
        {
            Rl.UnloadFontData(glyphs, Codepoints.Length);
            if (recs != null) Rl.MemFree(recs);
            throw;
        }
        finally
        {
            Rl.UnloadImage(atlas);
        }
    }

    // raylib sizes the atlas by a power of two and packs the glyphs from the top, leaving more than half of
    // it empty; the software GL would keep every texel (and its mipmaps). The rows below the last glyph's
    // padding go, so the glyphs keep their places and only the texture's height changes. The height stays
    // a multiple of 64, so the mipmaps small text samples average the same texels as before.
    private static void CropToGlyphs(ref Raylib_cs.Image atlas, Rectangle* recs, int count)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int height = Math.Min(atlas.Height, ((int)MathF.Ceiling(bottom) + GlyphPadding + 63) & ~63);
        if (height < atlas.Height) Rl.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
    }

    // Each glyph with the padding around it: the atlas packs these boxes side by side.
    private static Rectangle[] GlyphBoxes(Rectangle* recs, int count)
    {
        var boxes = new Rectangle[count];
        for (int i = 0; i < count; i++)
            boxes[i] = new Rectangle(recs[i].X - GlyphPadding, recs[i].Y - GlyphPadding, recs[i].Width + 2 * GlyphPadding, recs[i].Height + 2 * GlyphPadding);
        return boxes;
    }

    // Gray-alpha texels in place: gray becomes the field worked out from alpha, box by box. Ink is at least
    // two paddings from any other glyph's, farther than the field reaches, so a glyph's box alone gives the
    // same field as the whole atlas would, for a fraction of the working memory; outside the boxes it is 0.
    private static void AddField(Raylib_cs.Image atlas, ReadOnlySpan<Rectangle> boxes)
    {
        int w = atlas.Width, h = atlas.Height;
        var texels = new Span<byte>(atlas.Data, w * h * 2);
        for (int i = 0; i < w * h; i++) texels[i * 2] = 0;
        var coverage = Array.Empty<byte>();
        var field = Array.Empty<byte>();
        foreach (var box in boxes)
        {
            int x0 = Math.Max(0, (int)box.X), y0 = Math.Max(0, (int)box.Y);
            int x1 = Math.Min(w, (int)MathF.Ceiling(box.X + box.Width)), y1 = Math.Min(h, (int)MathF.Ceiling(box.Y + box.Height));
            int bw = x1 - x0, bh = y1 - y0;
            if (bw <= 0 || bh <= 0) continue;
            if (coverage.Length < bw * bh)
            {
                coverage = new byte[bw * bh];
                field = new byte[bw * bh];
            }
            for (int y = 0; y < bh; y++)
                for (int x = 0; x < bw; x++)
                    coverage[y * bw + x] = texels[((y0 + y) * w + x0 + x) * 2 + 1];
            GlyphField.Build(coverage, bw, bh, field);
            for (int y = 0; y < bh; y++)
                for (int x = 0; x < bw; x++)
                    texels[((y0 + y) * w + x0 + x) * 2] = field[y * bw + x];
        }
    }

    // raylib's own font keeps its texture; ours is a copy with the field beside it.
    private static Texture2D? FallbackAtlas(Font font)
    {
        var image = Rl.LoadImageFromTexture(font.Texture);
        try
        {
            if (image.Data == null) return null;
            Rl.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
            AddField(image, [new Rectangle(0, 0, image.Width, image.Height)]);
            var texture = Rl.LoadTextureFromImage(image);
            return texture.Id != 0 ? texture : null;
        }
        finally
        {
            Rl.UnloadImage(image);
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

    private readonly Texture2D? _ownedAtlas;

    public FontFace(Font font, bool isFallback, Texture2D? ownedAtlas)
    {
        Font = font;
        IsFallback = isFallback;
        _ownedAtlas = ownedAtlas;
        Atlas = ownedAtlas ?? font.Texture;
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

    /// <summary>The glyphs with their outline field (gray) beside the coverage (alpha), laid out as <see cref="Font"/>'s.</summary>
    public Texture2D Atlas { get; }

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
        if (_ownedAtlas is { } atlas) Rl.UnloadTexture(atlas);
    }
}
