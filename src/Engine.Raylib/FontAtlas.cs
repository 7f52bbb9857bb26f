using System.Security.Cryptography;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// One font's glyphs worked out on the processor, ready to upload: the gray-alpha atlas (coverage in alpha,
/// the outline field in gray) with its whole mipmap chain, and where each glyph sits. None of it touches the
/// GL, so it is built off the main thread while the window comes up, and kept on disk beside the save: a later
/// launch reads it back instead of rasterising again, as long as the font file and the way we build are the same.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // Bumped whenever the texels for the same font would come out differently.
    private const int FormatVersion = 1;
    private static readonly byte[] Magic = "VESKGLYF"u8.ToArray();

    public readonly record struct Glyph(int Value, int OffsetX, int OffsetY, int AdvanceX, Rectangle Rec);

    public required int Width { get; init; }
    public required int Height { get; init; }
    public required int Levels { get; init; }

    /// <summary>Level 0 then every smaller level down to 1 × 1, two bytes a texel.</summary>
    public required byte[] Texels { get; init; }

    public required Glyph[] Glyphs { get; init; }

    /// <summary>What a cached atlas must have been built from: the font's bytes and everything we build it with.</summary>
    public static byte[] Key(ReadOnlySpan<byte> ttf)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(ttf);
        hash.AppendData(BitConverter.GetBytes(FormatVersion));
        hash.AppendData(BitConverter.GetBytes(FontSet.BaseSize));
        hash.AppendData(BitConverter.GetBytes(FontSet.GlyphPadding));
        hash.AppendData(BitConverter.GetBytes(GlyphField.Spread));
        foreach (int cp in FontSet.Codepoints) hash.AppendData(BitConverter.GetBytes(cp));
        return hash.GetHashAndReset();
    }

    /// <summary>Rasterises the glyphs at the base size with room for outlines and works out the field and the mipmaps.</summary>
    public static FontAtlas Build(byte[] ttf, string file)
    {
        var codepoints = FontSet.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(data, ttf.Length, FontSet.BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"raylib could not read the glyphs of {file}");
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontSet.BaseSize, FontSet.GlyphPadding, 1);
        try
        {
            if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
                throw new InvalidDataException($"raylib could not build the glyph atlas of {file}");
            var list = new Glyph[codepoints.Length];
            for (int i = 0; i < list.Length; i++)
                list[i] = new Glyph(glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX, recs[i]);
            int height = CroppedHeight(list, atlas.Height);
            int w = atlas.Width;
            var top = new Span<byte>(atlas.Data, w * height * 2).ToArray();
            FontSet.AddField(top, w, height, FontSet.GlyphBoxes(list));
            var (texels, levels) = Mipmaps.GrayAlpha(top, w, height);
            return new FontAtlas { Width = w, Height = height, Levels = levels, Texels = texels, Glyphs = list };
        }
        finally
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Rl.MemFree(recs);
            Rl.UnloadImage(atlas);
        }
    }

    // raylib sizes the atlas by a power of two and packs the glyphs from the top, leaving more than half of
    // it empty; the software GL would keep every texel (and its mipmaps). The rows below the last glyph's
    // padding go, so the glyphs keep their places and only the texture's height changes. The height stays
    // a multiple of 64, so the mipmaps small text samples average the same texels as before.
    private static int CroppedHeight(Glyph[] glyphs, int height)
    {
        float bottom = 0f;
        foreach (var g in glyphs) bottom = MathF.Max(bottom, g.Rec.Y + g.Rec.Height);
        return Math.Min(height, ((int)MathF.Ceiling(bottom) + FontSet.GlyphPadding + 63) & ~63);
    }

    public void Write(string path, byte[] key)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        using (var stream = File.Create(temp))
        {
            using var w = new BinaryWriter(stream);
            w.Write(Magic);
            w.Write(key);
            var body = Body();
            w.Write(body.Length);
            w.Write(body);
            w.Write(SHA256.HashData(body));
        }
        File.Move(temp, path, overwrite: true);
    }

    private byte[] Body()
    {
        using var m = new MemoryStream(Texels.Length + Glyphs.Length * 32 + 32);
        using var w = new BinaryWriter(m);
        w.Write(Width);
        w.Write(Height);
        w.Write(Levels);
        w.Write(Glyphs.Length);
        foreach (var g in Glyphs)
        {
            w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
            w.Write(g.Rec.X); w.Write(g.Rec.Y); w.Write(g.Rec.Width); w.Write(g.Rec.Height);
        }
        w.Write(Texels.Length);
        w.Write(Texels);
        w.Flush();
        return m.ToArray();
    }

    /// <summary>
    /// The atlas kept at <paramref name="path"/> when it was built from the same font the same way; none when
    /// there is none or it was built from something else. Throws <see cref="InvalidDataException"/> when the
    /// file is damaged.
    /// </summary>
    public static FontAtlas? Read(string path, byte[] key)
    {
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        int head = Magic.Length + key.Length;
        if (bytes.Length < head + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new InvalidDataException($"{path} is not a glyph cache");
        if (!bytes.AsSpan(Magic.Length, key.Length).SequenceEqual(key)) return null;
        int length = BitConverter.ToInt32(bytes, head);
        if (length < 16 || (long)head + 4 + length + 32 != bytes.Length)
            throw new InvalidDataException($"{path} is cut short or too long");
        var body = bytes.AsSpan(head + 4, length);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(head + 4 + length, 32)))
            throw new InvalidDataException($"{path} does not match its check value");
        try
        {
            using var r = new BinaryReader(new MemoryStream(body.ToArray(), writable: false));
            int width = r.ReadInt32(), height = r.ReadInt32(), mipmaps = r.ReadInt32(), count = r.ReadInt32();
            if (width is < 1 or > 8192 || height is < 1 or > 8192 || count != FontSet.Codepoints.Length || mipmaps != Mipmaps.Levels(width, height))
                throw new InvalidDataException($"{path} holds an atlas of an impossible shape");
            var glyphs = new Glyph[count];
            for (int i = 0; i < count; i++)
                glyphs[i] = new Glyph(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
                    new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            int size = r.ReadInt32();
            if (size != Mipmaps.ChainBytes(width, height, 2)) throw new InvalidDataException($"{path} holds the wrong number of texels");
            var texels = r.ReadBytes(size);
            if (texels.Length != size) throw new InvalidDataException($"{path} is cut short");
            return new FontAtlas { Width = width, Height = height, Levels = mipmaps, Texels = texels, Glyphs = glyphs };
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{path} is cut short");
        }
    }
}
