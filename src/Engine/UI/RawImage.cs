using System.Numerics;
using Vesk.Engine.Rendering;

namespace Vesk.Engine.UI;

/// <summary>Any texture in the element's rectangle, render textures included (a camera's picture on the UI).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, 0..1 (x, y = top-left, width, height).</summary>
    public Vector4 UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override UiDrawKind DrawKind => UiDrawKind.RawImage;
}
