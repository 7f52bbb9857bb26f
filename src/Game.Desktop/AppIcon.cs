using System.Buffers.Binary;
using System.Numerics;
using Vesk.Engine.Platform;

namespace Vesk.Desktop;

/// <summary>
/// The game's icon, drawn in code: a rounded tile in the game's night blue with a golden sword over a
/// warm glow. Shapes are signed distances, so every size comes out anti-aliased.
/// </summary>
public static class AppIcon
{
    /// <summary>
    /// Returns size × size × 4 bytes, top row first, as red, green, blue and alpha, with colour not
    /// multiplied by alpha. Pixels no shape covers stay zero.
    /// </summary>
    public static byte[] Render(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 8 pixels a side");
        var px = new byte[size * size * 4];
        // A pixel is 2 / size wide in p's units, so an edge fades over three quarters of a pixel.
        float aa = 1.5f / size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // p in -1..1, y up
            var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
            Vector4 c = default;

            float tile = RoundedBox(p, new Vector2(0.92f, 0.92f), 0.34f);
            float shade = (p.Y + 1f) * 0.5f;
            var bg = Vector4.Lerp(new Vector4(0.16f, 0.10f, 0.36f, 1f), new Vector4(0.22f, 0.45f, 0.86f, 1f), shade);
            float glow = MathF.Max(0f, 1f - p.Length() / 0.85f);
            bg += new Vector4(1f, 0.62f, 0.22f, 0f) * (glow * glow * 0.55f);
            Over(ref c, bg, Coverage(tile, aa));
            // lighter top edge, darker bottom edge: the same depth as the game's panels
            Over(ref c, new Vector4(1f, 1f, 1f, 0.22f), Coverage(tile, aa) * Coverage(-(tile + 0.035f), aa) * (p.Y > 0 ? 1f : 0f));
            // The two coverages overlap only in a strip about 0.05 wide just inside the tile's
            // edge.
            Over(ref c, new Vector4(0.05f, 0.03f, 0.15f, 0.5f), Coverage(tile, aa) * Coverage(-(tile + 0.05f), aa) * (p.Y < 0 ? 1f : 0f));

            // the sword, along the diagonal
            var q = Rotate(p, -MathF.PI / 4f);
            // In q the sword stands upright; on the picture its tip points to the upper left.
            float blade = Blade(q - new Vector2(0f, 0.14f));
            float guard = RoundedBox(q - new Vector2(0f, -0.30f), new Vector2(0.30f, 0.055f), 0.05f);
            float grip = RoundedBox(q - new Vector2(0f, -0.46f), new Vector2(0.055f, 0.12f), 0.04f);
            float pommel = (q - new Vector2(0f, -0.62f)).Length() - 0.075f;
            float hilt = MathF.Min(guard, MathF.Min(grip, pommel));
            float sword = MathF.Min(blade, hilt);
            // Subtracting 0.04 grows the silhouette all round. Painted later, it would hide the
            // steel and gold.
            Over(ref c, new Vector4(0.05f, 0.03f, 0.12f, 1f), Coverage(sword - 0.04f, aa)); // outline
            var steel = Vector4.Lerp(new Vector4(0.78f, 0.84f, 0.95f, 1f), new Vector4(1f, 1f, 1f, 1f), q.X > 0 ? 0.8f : 0f);
            Over(ref c, steel, Coverage(blade, aa));
            var gold = Vector4.Lerp(new Vector4(0.93f, 0.62f, 0.12f, 1f), new Vector4(1f, 0.86f, 0.35f, 1f), q.Y > -0.3f ? 1f : 0.4f);
            Over(ref c, gold, Coverage(hilt, aa));
            // Adding 0.015 shrinks the grip, leaving a gold rim.
            Over(ref c, new Vector4(0.55f, 0.28f, 0.12f, 1f), Coverage(grip + 0.015f, aa));

            int i = (y * size + x) * 4;
            px[i] = ToByte(c.X);
            px[i + 1] = ToByte(c.Y);
            px[i + 2] = ToByte(c.Z);
            px[i + 3] = ToByte(c.W);
        }
        return px;
    }

    /// <summary>The sizes a Windows icon carries: the shell picks one per view, the taskbar 16–48, Explorer up to 256.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// A Windows .ico of every size in <see cref="IcoSizes"/>, each a PNG (read by every Windows the runtime
    /// supports). The SDK embeds it in the executable as the icon resource.
    /// </summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(size => PngFile.Encode(Render(size), size, size)).ToList();
        using var ico = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        ico.Write(head);
        int offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Count; i++)
        {
            entry.Clear();
            entry[0] = (byte)(IcoSizes[i] & 0xFF); // 0 stands for 256
            entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            ico.Write(entry);
            offset += images[i].Length;
        }
        foreach (var png in images) ico.Write(png);
        return ico.ToArray();
    }

    /// <summary>The macOS icon types we write (all PNG payloads) and their pixel sizes; the "@2x" ones serve Retina screens.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    /// <summary>A macOS .icns holding <see cref="IcnsEntries"/>: the bundle's icon in the Dock and the Finder.</summary>
    public static byte[] Icns()
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var (_, size) in IcnsEntries)
            if (!pngs.ContainsKey(size)) pngs[size] = PngFile.Encode(Render(size), size, size);
        using var icns = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        icns.Write(head); // filled in below, once the length is known
        foreach (var (type, size) in IcnsEntries)
        {
            var png = pngs[size];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + png.Length);
            icns.Write(head);
            icns.Write(png);
        }
        var bytes = icns.ToArray();
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }

    /// <summary>The icon file a path asks for by its ending: .ico, .icns, or else a 256 × 256 PNG.</summary>
    public static byte[] FileFor(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ico" => Ico(),
        ".icns" => Icns(),
        _ => PngFile.Encode(Render(256), 256, 256),
    };

    private static float Blade(Vector2 p)
    {
        // a long narrow box ending in a point
        float body = RoundedBox(p, new Vector2(0.085f, 0.42f), 0.02f);
        float tip = MathF.Abs(p.X) * 4.5f + (p.Y - 0.62f);
        // The slanted sides have slope √(4.5² + 1) ≈ 4.6, so 0.22 scales them back to roughly true
        // distance, which Coverage and the outline need.
        return MathF.Max(body, tip * 0.22f);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // Shrinking the box by r and subtracting r again rounds the corners without changing its
        // extent; r must not exceed the smaller half side.
        var d = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    private static Vector2 Rotate(Vector2 p, float a) =>
        new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));

    private static float Coverage(float distance, float aa) => Math.Clamp(0.5f - distance / aa, 0f, 1f);

    // Premultiplied "over" in straight alpha terms.
    private static void Over(ref Vector4 dst, Vector4 src, float coverage)
    {
        float a = Math.Clamp(src.W * coverage, 0f, 1f);
        // Also prevents a division by zero when the pixel is still empty.
        if (a <= 0f) return;
        float outA = a + dst.W * (1f - a);
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        dst = new Vector4(Vector3.Clamp(rgb, Vector3.Zero, Vector3.One), outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
