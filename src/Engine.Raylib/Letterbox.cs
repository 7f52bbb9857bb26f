using System.Numerics;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Where the fixed portrait picture sits in the window: scaled by the smaller ratio and centred, with bars
/// on the long side. Window figures are in framebuffer pixels.
/// </summary>
public readonly record struct Letterbox(Vector2 Picture, Vector2 Window, float Scale, Vector2 Offset)
{
    public static Letterbox Fit(Vector2 picture, Vector2 window)
    {
        if (picture.X <= 0 || picture.Y <= 0) throw new ArgumentOutOfRangeException(nameof(picture), picture, "picture size must be positive");
        // A minimised window reports 0 × 0: keep a usable transform.
        var w = Vector2.Max(window, Vector2.One);
        float scale = MathF.Min(w.X / picture.X, w.Y / picture.Y);
        var size = picture * scale;
        var offset = new Vector2(MathF.Floor((w.X - size.X) * 0.5f), MathF.Floor((w.Y - size.Y) * 0.5f));
        return new Letterbox(picture, w, scale, offset);
    }

    /// <summary>The picture's rectangle in the window: x, y, width, height.</summary>
    public Vector4 Destination => new(Offset.X, Offset.Y, Picture.X * Scale, Picture.Y * Scale);

    public Vector2 WindowToPicture(Vector2 window) => (window - Offset) / Scale;

    public Vector2 PictureToWindow(Vector2 picture) => picture * Scale + Offset;

    public bool Contains(Vector2 window)
    {
        var p = WindowToPicture(window);
        return p.X >= 0 && p.Y >= 0 && p.X < Picture.X && p.Y < Picture.Y;
    }
}
