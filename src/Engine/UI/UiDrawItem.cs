using System.Numerics;

namespace Vesk.Engine.UI;

/// <summary>
/// One thing to draw, resolved for the backend: where (a matrix from rect space — origin at the
/// rectangle's top-left, y down, canvas units — to picture pixels), the final colour (canvas-group alpha
/// and control tints applied) and the graphic to read the rest from (sprite, fill, text lines).
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Graphic Graphic;

    /// <summary>Rect space to picture pixels; includes press feedback.</summary>
    public Matrix3x2 RectToScreen;

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size;

    /// <summary>RGBA 0..1 with every alpha above multiplied in.</summary>
    public Vector4 Color;

    /// <summary>Text outline or image border colour, alpha multiplied like <see cref="Color"/>.</summary>
    public Vector4 OutlineColor;

    /// <summary>A text's drop shadow colour, alpha multiplied like <see cref="Color"/>; transparent for the rest.</summary>
    public Vector4 ShadowColor;

    /// <summary>Picture pixels per canvas unit along the element's axes (font sizes, radii, outline widths).</summary>
    public Vector2 Scale;

    /// <summary>Degrees, clockwise on the picture (about <see cref="ScreenOrigin"/>).</summary>
    public float Rotation;

    public readonly Image? Image => Graphic as Image;
    public readonly RawImage? RawImage => Graphic as RawImage;
    public readonly Text? Text => Graphic as Text;

    /// <summary>A rect-space point (canvas units from the top-left, y down) in picture pixels.</summary>
    public readonly Vector2 ToScreen(Vector2 rectPoint) => Vector2.Transform(rectPoint, RectToScreen);

    /// <summary>The rectangle's top-left corner on the picture.</summary>
    public readonly Vector2 ScreenOrigin => RectToScreen.Translation;

    /// <summary>The rectangle's size on the picture, before rotation.</summary>
    public readonly Vector2 ScreenSize => Size * Scale;

    /// <summary>Uniform pixels per canvas unit (the smaller axis), for sizes that cannot stretch.</summary>
    public readonly float UniformScale => MathF.Min(Scale.X, Scale.Y);

    /// <summary>Top-left, top-right, bottom-right, bottom-left on the picture.</summary>
    public readonly void GetCorners(Span<Vector2> corners)
    {
        corners[0] = ToScreen(Vector2.Zero);
        corners[1] = ToScreen(new Vector2(Size.X, 0f));
        corners[2] = ToScreen(Size);
        corners[3] = ToScreen(new Vector2(0f, Size.Y));
    }

    public readonly UiRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>No rotation, shear or mirroring: the backend may draw a plain rectangle.</summary>
    public readonly bool IsAxisAligned => RectToScreen.M12 == 0f && RectToScreen.M21 == 0f && RectToScreen.M11 > 0f && RectToScreen.M22 > 0f;
}

internal readonly record struct HitEntry(Graphic Graphic, RectTransform Rect);
