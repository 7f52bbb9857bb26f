using System.Numerics;
using Raylib_cs;
using Vesk.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Pictures for procedural sprites, drawn once by name from signed distances (smooth edges, white, tinted
/// by the image colour): circle, soft-circle, ring, star, diamond, triangle, heart, coin, chevron, and the
/// icons, badges and emblems. Every known one is painted, mipmaps and all, on a worker thread as the window
/// opens, so a screen showing one for the first time only uploads it. An unknown name logs one warning and
/// draws as the image's shape.
/// </summary>
internal sealed unsafe class ProceduralSprites : IDisposable
{
    public const int Size = 128;
    public static readonly string[] Names = ["circle", "soft-circle", "ring", "star", "diamond", "triangle", "heart", "coin", "chevron"];

    private static readonly string[] Painted =
    [
        .. Names, "rays", .. ProceduralIcons.Names,
        "badge-shield", "badge-circle", "badge-hexagon", "badge-star", "badge-diamond",
        "emblem-chevron", "emblem-star", "emblem-swords", "emblem-crown", "emblem-flame", "emblem-skull",
    ];

    private readonly Dictionary<string, Raylib_cs.Texture2D?> _made = new(StringComparer.OrdinalIgnoreCase);
    private readonly Task<Dictionary<string, byte[]>> _painting;
    private readonly Logger _log;

    public ProceduralSprites(Logger log)
    {
        _log = log;
        _painting = Task.Run(() => Painted.Select(n => (n, Chain: Paint(n))).Where(p => p.Chain != null).ToDictionary(p => p.n, p => p.Chain!));
    }

    public Raylib_cs.Texture2D? Get(string name)
    {
        if (_made.TryGetValue(name, out var t)) return t;
        string key = name.ToLowerInvariant();
        var painted = _painting.GetAwaiter().GetResult();
        if (painted.Remove(key, out var chain) || (chain = Paint(key)) != null)
        {
            Raylib_cs.Texture2D texture;
            fixed (byte* data = chain)
                texture = Rl.LoadTextureFromImage(new Image { Data = data, Width = Size, Height = Size, Mipmaps = Mipmaps.Levels(Size, Size), Format = PixelFormat.UncompressedR8G8B8A8 });
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            _made[name] = texture;
            return texture;
        }
        _log.Warning($"[UiRenderer] no procedural sprite named \"{name}\" (known: {string.Join(", ", Names)}, {string.Join(", ", ProceduralIcons.Names)}); drawing the plain shape");
        _made[name] = null;
        return null;
    }

    // The picture and its mipmaps, or none for a name we cannot draw. Any thread.
    private static byte[]? Paint(string key)
    {
        var coverage = Coverage(key);
        var painter = coverage == null ? ProceduralIcons.Painter(key) : null;
        if (coverage == null && painter == null) return null;
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // -1..1 with y up, sampled at pixel centres.
                var p = new Vector2((x + 0.5f) / Size * 2 - 1, 1 - (y + 0.5f) / Size * 2);
                int i = (y * Size + x) * 4;
                if (painter != null)
                {
                    var c = Vector4.Clamp(painter(p), Vector4.Zero, Vector4.One);
                    pixels[i] = (byte)(c.X * 255 + 0.5f);
                    pixels[i + 1] = (byte)(c.Y * 255 + 0.5f);
                    pixels[i + 2] = (byte)(c.Z * 255 + 0.5f);
                    pixels[i + 3] = (byte)(c.W * 255 + 0.5f);
                    continue;
                }
                float a = Math.Clamp(coverage!(p), 0f, 1f);
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255 + 0.5f);
            }
        return Mipmaps.Rgba(pixels, Size, Size).Chain;
    }

    private const float Edge = 2f / Size * 1.2f;

    /// <summary>
    /// Turns a signed distance (negative inside) into coverage: 0.5 on the outline, 1 at half an
    /// Edge inside, 0 at half an Edge outside. Edge is 0.01875, or 1.2 pixels of the -1..1 square.
    /// </summary>
    private static float Fill(float distance) => 0.5f - distance / Edge;

    internal static Func<Vector2, float>? Coverage(string name) => name switch
    {
        "circle" => p => Fill(p.Length() - 0.94f),
        "soft-circle" => p => MathF.Pow(Math.Clamp(1f - p.Length(), 0f, 1f), 1.6f),
        "ring" => p => Fill(MathF.Abs(p.Length() - 0.78f) - 0.16f),
        "coin" => p => MathF.Max(Fill(MathF.Abs(p.Length() - 0.8f) - 0.14f), Fill(p.Length() - 0.5f)),
        "diamond" => p => Fill((MathF.Abs(p.X) + MathF.Abs(p.Y) - 0.94f) * 0.7071f),
        "triangle" => p => Fill(Triangle(p)),
        "star" => p => Fill(Star(p)),
        "heart" => p => Fill(Heart(p)),
        "chevron" => p => Fill(Chevron(p)),
        "rays" => ProceduralIcons.RaysCoverage,
        _ => ProceduralIcons.Shape(name) is { } shape ? p => Fill(shape(p)) : null,
    };

    private static float Triangle(Vector2 p) =>
        IconShapes.Polygon(p, [new Vector2(0f, 0.9f), new Vector2(0.88f, -0.72f), new Vector2(-0.88f, -0.72f)]);

    // Five points, nudged down to sit in the middle of the square.
    private static float Star(Vector2 p) => IconShapes.Star(p + new Vector2(0, 0.05f), 0.95f, 0.42f);

    /// <summary>
    /// Works in a scaled, shifted space mirrored about x = 0, then divides by 1.25 to return to the
    /// units Fill expects. The sprite's centre maps to (0, 0.65), 0.35 from the notch at (0, 1),
    /// giving -0.28: inside.
    /// </summary>
    private static float Heart(Vector2 p)
    {
        p = p * 1.25f + new Vector2(0, 0.65f);
        p.X = MathF.Abs(p.X);
        // Beyond this diagonal the outline is the round lobe, a circle arc; below it, the notch
        // point or the line x = y is nearest.
        if (p.Y + p.X > 1f) return (Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - 0.3535534f) / 1.25f;
        float a = Vector2.DistanceSquared(p, new Vector2(0, 1));
        float t = MathF.Max(p.X + p.Y, 0) * 0.5f;
        float b = Vector2.DistanceSquared(p, new Vector2(t, t));
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y) / 1.25f;
    }

    // A thick ">" pointing right.
    private static float Chevron(Vector2 p) =>
        IconShapes.Segment(p with { Y = MathF.Abs(p.Y) }, new Vector2(-0.35f, 0.7f), new Vector2(0.35f, 0f), 0.17f);

    public void Dispose()
    {
        // Null entries own no texture and are skipped.
        foreach (var t in _made.Values)
            if (t is { } tex) Rl.UnloadTexture(tex);
        _made.Clear();
    }
}
