using Raylib_cs;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// The UI fonts: Inter SemiBold for plain text and Inter Bold for bold, read from the font package next to
/// our assemblies, with mipmaps so small sizes stay clean. Their atlases are worked out on worker threads
/// (<see cref="Start"/>) while the window opens, or read back from the glyph cache beside the save; only the
/// upload happens on the main thread. When the package or a font fails, raylib's built-in font stands in (one
/// warning). Measures exactly the way <see cref="UiRenderer"/> draws.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public const int BaseSize = 128;
    public const float LineSpacing = 1.2f;

    /// <summary>ASCII, plus the symbols our texts use.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    private static readonly string[] Files = ["Inter-SemiBold.ttf", "Inter-Bold.ttf"];

    private readonly FontFace _regular;
    private readonly FontFace _bold;

    /// <summary>Builds and uploads at once (tests, tools); the window starts the building first with <see cref="Start"/>.</summary>
    public FontSet(Logger log, string? packagePath = null, string? cacheFolder = null)
        : this(log, Start(packagePath, cacheFolder))
    {
    }

    public FontSet(Logger log, Building building)
    {
        _regular = building.Finish(0, log);
        _bold = building.Finish(1, log);
        UsingFallback = _regular.IsFallback || _bold.IsFallback;
    }

    /// <summary>Starts working out both atlases on worker threads; <paramref name="cacheFolder"/> null keeps no cache.</summary>
    public static Building Start(string? packagePath, string? cacheFolder)
    {
        packagePath ??= Path.Combine(Vesk.Engine.Platform.InstallFolder.Root, FontPackage.DefaultFile);
        return new Building(Files.Select(file => Task.Run(() => Prepare(packagePath, cacheFolder, file))).ToArray());
    }

    /// <summary>The atlases on their way, with what went wrong building them (logged on the main thread).</summary>
    public sealed class Building
    {
        private readonly Task<(FontAtlas? Atlas, string? Problem, string? Note)>[] _faces;

        internal Building(Task<(FontAtlas?, string?, string?)>[] faces) => _faces = faces;

        internal FontFace Finish(int face, Logger log)
        {
            var (atlas, problem, note) = _faces[face].GetAwaiter().GetResult();
            if (note != null) log.Warning($"[FontSet] {note}");
            if (atlas != null)
            {
                try
                {
                    return new FontFace(Upload(atlas, Files[face]), isFallback: false, ownedAtlas: null);
                }
                catch (InvalidDataException ex)
                {
                    problem = ex.Message;
                }
            }
            log.Warning($"[FontSet] {problem}; texts use raylib's built-in font");
            var fallback = Rl.GetFontDefault();
            return new FontFace(fallback, isFallback: true, ownedAtlas: FallbackAtlas(fallback));
        }
    }

    public bool UsingFallback { get; }

    public FontFace Face(bool bold) => bold ? _bold : _regular;

    public float MeasureWidth(ReadOnlySpan<char> text, string? fontName, bool bold, float fontSize) =>
        Face(bold).Measure(text) * fontSize / Face(bold).Font.BaseSize;

    public float LineHeight(string? fontName, bool bold, float fontSize) => fontSize * LineSpacing;

    /// <summary>Room around every glyph in the atlas, atlas pixels: the outline field reaches this far.</summary>
    public const int GlyphPadding = (int)GlyphField.Spread + 2;

    // On a worker: the cached atlas when it was built from these bytes, else a fresh one, kept for next time.
    // A damaged cache is rebuilt with a note; a cache that cannot be written only costs the next launch time.
    internal static (FontAtlas? Atlas, string? Problem, string? Note) Prepare(string packagePath, string? cacheFolder, string file)
    {
        byte[] ttf;
        try
        {
            ttf = FontPackage.Extract(packagePath, file);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return (null, ex.Message, null);
        }
        string? note = null;
        var key = FontAtlas.Key(ttf);
        string? cached = cacheFolder == null ? null : Path.Combine(cacheFolder, Path.ChangeExtension(file, ".glyphs"));
        if (cached != null)
        {
            try
            {
                if (FontAtlas.Read(cached, key) is { } kept) return (kept, null, null);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                note = $"the glyph cache {cached} could not be used ({ex.Message}); it is built again";
            }
        }
        FontAtlas atlas;
        try
        {
            atlas = FontAtlas.Build(ttf, file);
        }
        catch (InvalidDataException ex)
        {
            return (null, ex.Message, note);
        }
        if (cached != null)
        {
            try
            {
                atlas.Write(cached, key);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                note = (note == null ? "" : note + "; ") + $"the glyph cache {cached} could not be written ({ex.Message})";
            }
        }
        return (atlas, null, note);
    }

    // The atlas with its mipmaps in one upload, and the glyph tables raylib's font keeps (freed with it).
    private static Font Upload(FontAtlas atlas, string file)
    {
        int n = atlas.Glyphs.Length;
        var glyphs = (GlyphInfo*)Rl.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Rl.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var g = atlas.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
            recs[i] = g.Rec;
        }
        Texture2D texture;
        fixed (byte* texels = atlas.Texels)
            texture = Rl.LoadTextureFromImage(new Raylib_cs.Image { Data = texels, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Levels, Format = PixelFormat.UncompressedGrayAlpha });
        if (texture.Id == 0)
        {
            Rl.MemFree(glyphs);
            Rl.MemFree(recs);
            throw new InvalidDataException($"the glyph atlas of {file} did not upload");
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    // Each glyph with the padding around it: the atlas packs these boxes side by side.
    internal static Rectangle[] GlyphBoxes(FontAtlas.Glyph[] glyphs)
    {
        var boxes = new Rectangle[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var r = glyphs[i].Rec;
            boxes[i] = new Rectangle(r.X - GlyphPadding, r.Y - GlyphPadding, r.Width + 2 * GlyphPadding, r.Height + 2 * GlyphPadding);
        }
        return boxes;
    }

    // Gray-alpha texels in place: gray becomes the field worked out from alpha, box by box. Ink is at least
    // two paddings from any other glyph's, farther than the field reaches, so a glyph's box alone gives the
    // same field as the whole atlas would, for a fraction of the working memory; outside the boxes it is 0.
    internal static void AddField(Span<byte> texels, int w, int h, ReadOnlySpan<Rectangle> boxes)
    {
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
            AddField(new Span<byte>(image.Data, image.Width * image.Height * 2), image.Width, image.Height, [new Rectangle(0, 0, image.Width, image.Height)]);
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
