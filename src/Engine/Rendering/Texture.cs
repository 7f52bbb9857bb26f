namespace Vesk.Engine.Rendering;

/// <summary>
/// Something the backend can sample: a render texture a camera draws into, or pixels made in code.
/// The backend uploads lazily and re-uploads when <see cref="Version"/> moves.
/// </summary>
public abstract class Texture
{
    public const int MaxSize = 8192;

    protected Texture(int width, int height, string? name)
    {
        if (width < 1 || width > MaxSize) throw new ArgumentOutOfRangeException(nameof(width), width, $"texture width must be 1..{MaxSize}");
        if (height < 1 || height > MaxSize) throw new ArgumentOutOfRangeException(nameof(height), height, $"texture height must be 1..{MaxSize}");
        Width = width;
        Height = height;
        Name = name ?? GetType().Name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }

    /// <summary>Smooth (bilinear) sampling; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped on every change the backend must see.</summary>
    public int Version { get; protected set; }

    /// <summary>Released textures are freed by the backend at its next frame and must not be drawn again.</summary>
    public bool IsReleased { get; private set; }

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}

/// <summary>A camera's off-screen target; a raw image can show it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, bool depthBuffer = true, string? name = null)
        : base(width, height, name) => HasDepthBuffer = depthBuffer;

    public bool HasDepthBuffer { get; }
}

/// <summary>RGBA pixels made in code (sprites, gradients), row 0 at the top.</summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] _pixels;

    public Texture2D(int width, int height, string? name = null) : base(width, height, name) =>
        _pixels = new byte[width * height * 4];

    /// <summary>Four bytes a pixel, R G B A, rows top to bottom. Call <see cref="Apply"/> after writing.</summary>
    public Span<byte> Pixels => _pixels;

    /// <summary>The pixels as the backend uploads them.</summary>
    public ReadOnlySpan<byte> ReadPixels() => _pixels;

    public void SetPixel(int x, int y, System.Numerics.Vector4 rgba)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}×{Height}");
        int i = (y * Width + x) * 4;
        _pixels[i] = ToByte(rgba.X);
        _pixels[i + 1] = ToByte(rgba.Y);
        _pixels[i + 2] = ToByte(rgba.Z);
        _pixels[i + 3] = ToByte(rgba.W);
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
