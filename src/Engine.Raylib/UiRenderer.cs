/*
 * Turns canvas draw lists into batched quads. Draw sets the UI state, sends each visible item to
 * the method for its kind, then flushes and restores shader, texture and culling for whatever
 * draws next. Images become an outline polygon, cut down when partly filled, which Fan splits into
 * triangles around one point; Border adds a ring of quads. Points stay in the item's rect space
 * until ToScreen moves them, just before they reach rlgl. The point buffers are shared by all
 * items, so a polygon is good only until the next one is built.
 */
using System.Numerics;
using Raylib_cs;
using Vesk.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Draws every shown canvas's draw list into the picture, as triangles in rect space carried to the picture
/// by each item's matrix (so rotated and pressed elements draw the same way as plain ones).
/// </summary>
internal sealed unsafe partial class UiRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    private readonly ProceduralSprites _sprites;
    private readonly UiShader _shader = new();
    /// <summary>
    /// Scratch buffers sized for the largest shape, so that drawing an image allocates nothing;
    /// only the count returned with each fill says how many points are current.
    /// </summary>
    private readonly Vector2[] _outline = new Vector2[UiShapes.MaxPoints];
    private readonly Vector2[] _inner = new Vector2[UiShapes.MaxPoints];
    private readonly Vector2[] _region = new Vector2[UiShapes.MaxPoints];
    private readonly Vector2[] _fan = new Vector2[UiShapes.MaxPoints];

    public UiRenderer(TextureCache textures, FontSet fonts, ProceduralSprites sprites)
    {
        _textures = textures;
        _fonts = fonts;
        _sprites = sprites;
    }

    /// <summary>
    /// Counts items handed to a draw method, including one that then draws nothing, such as an
    /// image of zero width; items skipped as transparent are left out.
    /// </summary>
    public int ItemsDrawn { get; private set; }

    public void Draw(GameEngine engine)
    {
        ItemsDrawn = 0;
        var ui = engine.Ui;
        Rlgl.DrawRenderBatchActive();
        // Quads then show whichever way their corners run on screen. The flush before it keeps
        // earlier geometry under the old culling state.
        Rlgl.DisableBackfaceCulling();
        _shader.Use();
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsShown) continue;
            foreach (ref readonly var item in canvas.DrawItems)
            {
                // Below about 0.002 an alpha rounds to byte 0. Both colours are checked because a
                // clear image can still have a visible border.
                if (item.Color.W <= 0.002f && item.OutlineColor.W <= 0.002f) continue;
                switch (item.Kind)
                {
                    case UiDrawKind.Image: DrawImage(item); break;
                    case UiDrawKind.RawImage: DrawRawImage(item); break;
                    case UiDrawKind.Text: DrawText(item); break;
                }
                ItemsDrawn++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        UiShader.UseDefault();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The texture cache, fonts and sprites were passed in and are not disposed here.
    /// </summary>
    public void Dispose() => _shader.Dispose();

    private void DrawImage(in UiDrawItem item)
    {
        var image = item.Image!;
        var size = item.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        // Zero means plain colour. It stays zero when a procedural sprite is not found or a
        // texture has been released, and the image then keeps its own shape; a texture that is
        // found forces a rectangle.
        uint texture = 0;
        var uv = new Vector4(0, 0, 1, 1);
        bool flip = false;
        var shape = image.Shape;
        if (image.Sprite is { } sprite)
        {
            if (sprite.IsProcedural)
            {
                if (_sprites.Get(sprite.Name) is { } t) { texture = t.Id; shape = ImageShape.Rectangle; }
            }
            else if (sprite.Texture is { IsReleased: false } tex)
            {
                texture = _textures.Sample(tex, out flip).Id;
                uv = sprite.Uv;
                shape = ImageShape.Rectangle;
            }
        }

        float radius = image.CornerRadius;
        int outline = UiShapes.Outline(shape, size, radius, _outline);
        var poly = _outline.AsSpan(0, outline);
        var color = Colors.From(item.Color);
        if (!image.IsPartlyFilled)
        {
            // The first corner serves as the hub, which suits a convex outline: a rectangle leaves
            // three further points and so two triangles.
            Fan(item, poly[0], poly[1..], texture, uv, flip, color, closed: false);
        }
        else if (image.FillMethod == FillMethod.Radial360)
        {
            // Here the hub is the rect's centre, and the buffer holds just the points swept around
            // it.
            int n = UiShapes.RadialFan(poly, size, image.EffectiveOrigin, image.FillClockwise, image.FillAmount, _fan);
            Fan(item, size * 0.5f, _fan.AsSpan(0, n), texture, uv, flip, color, closed: false);
        }
        else
        {
            int n = UiShapes.LinearFill(poly, size, image.FillMethod, image.EffectiveOrigin, image.FillAmount, _region);
            // Fewer than three points enclose no area, and a count of 0 would ask AsSpan for a
            // negative length and throw.
            if (n >= 3) Fan(item, _region[0], _region.AsSpan(1, n - 1), texture, uv, flip, color, closed: false);
        }

        // The border outlines the whole shape whatever the fill: bars keep their frame while they empty.
        if (image.BorderWidth > 0f && texture == 0 && item.OutlineColor.W > 0.002f)
            Border(item, shape, size, radius, image.BorderWidth, Colors.From(item.OutlineColor));
    }

    private void Border(in UiDrawItem item, ImageShape shape, Vector2 size, float radius, float width, Color color)
    {
        int n = UiShapes.Outline(shape, size, radius, _outline);
        // Half the shorter side is the limit, so the inner edge never passes the centre: a 100 by
        // 20 rect with a width of 15 uses 10.
        float w = MathF.Min(width, MathF.Min(size.X, size.Y) * 0.5f);
        // Same point count inside: the outline shrunk towards the centre by the border width.
        var inner = size - new Vector2(w * 2);
        int m = UiShapes.Outline(shape, Vector2.Max(inner, new Vector2(0.01f)), MathF.Max(radius - w, 0.001f), _inner);
        if (m != n)
        {
            // A corner radius smaller than the border: fall back to a square inner edge.
            m = UiShapes.Outline(ImageShape.Rectangle, Vector2.Max(inner, new Vector2(0.01f)), 0f, _inner);
            // Each outer point is joined to the inner point of the same index, so without equal
            // counts no ring can be built.
            if (m != n) return;
        }
        SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The inner outline was built from its own corner at zero; shifting it by the border width
        // centres it in the outer one.
        var offset = new Vector2(w);
        for (int i = 0; i < n; i++)
        {
            // Wraps to 0 after the last point, so the final quad closes the ring.
            int j = (i + 1) % n;
            V(item.ToScreen(_outline[i]));
            V(item.ToScreen(_inner[i] + offset));
            V(item.ToScreen(_inner[j] + offset));
            V(item.ToScreen(_outline[j]));
        }
        Rlgl.End();
    }

    private void DrawRawImage(in UiDrawItem item)
    {
        var raw = item.RawImage!;
        // Without a live texture nothing is drawn, whereas DrawImage falls back to plain colour.
        if (raw.Texture is not { IsReleased: false } tex) return;
        var texture = _textures.Sample(tex, out bool flip);
        Span<Vector2> quad = [Vector2.Zero, new(item.Size.X, 0), item.Size, new(0, item.Size.Y)];
        Fan(item, quad[0], quad[1..], texture.Id, raw.UvRect, flip, Colors.From(item.Color), closed: false);
    }

    /// <summary>
    /// Triangles (center, p[i], p[i+1]), sent as quads with the last corner twice: rlgl opens every new
    /// draw call in quad mode, and a texture set before Begin only sticks when the mode does not change.
    /// Texture coordinates follow the rect position.
    /// </summary>
    private void Fan(in UiDrawItem item, Vector2 center, ReadOnlySpan<Vector2> points, uint texture, Vector4 uv, bool flip, Color color, bool closed)
    {
        if (points.Length < 2) return;
        SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var size = item.Size;
        // An open fan of n points has n − 1 triangles; a closed one adds the triangle from the
        // last point back to the first, the only case where the modulo wraps.
        int last = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < last; i++)
        {
            var next = points[(i + 1) % points.Length];
            Textured(item, center, size, uv, flip);
            Textured(item, points[i], size, uv, flip);
            Textured(item, next, size, uv, flip);
            Textured(item, next, size, uv, flip);
        }
        Rlgl.End();
    }

    private static void Textured(in UiDrawItem item, Vector2 p, Vector2 size, Vector4 uv, bool flip)
    {
        // The uv vector holds a corner in X and Y and an extent in Z and W. At 50 of a width of
        // 200, a corner of 0.5 and an extent of 0.5 give 0.5 + 0.25 × 0.5 = 0.625.
        float u = uv.X + p.X / size.X * uv.Z;
        float v = uv.Y + p.Y / size.Y * uv.W;
        // Render textures come out upside down in GL.
        Rlgl.TexCoord2f(u, flip ? 1f - v : v);
        // The vertex goes last because rlgl attaches the current texture coordinate and colour to
        // it.
        V(item.ToScreen(p));
    }

    private static void V(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    /// <summary>
    /// Untextured shapes use rlgl's default white texture, which leaves the vertex colour
    /// unchanged, so they can go through the same textured path.
    /// </summary>
    private static void SetTexture(uint id) => Rlgl.SetTexture(id == 0 ? Rlgl.GetTextureIdDefault() : id);
}
