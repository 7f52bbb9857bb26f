using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Where the portrait picture is drawn. While the letterboxed picture is no larger than the picture itself
/// (the default window, full screen on 1080p) it goes straight into its rectangle of the window: the picture
/// space is mapped onto that rectangle by the viewport, so nothing is drawn at a size the window then shrinks,
/// and there is no texture to clear and copy. A software GL pays for every pixel of each of those passes.
/// In a window larger than the picture it is drawn into a texture at picture size and scaled up, which keeps
/// the cost of a frame bounded whatever the window.
/// Call order in a frame: <see cref="BeginFrame"/>, then any number of <see cref="Begin"/> / <see cref="End"/>
/// pairs (other render targets may be drawn between them), then <see cref="EndFrame"/>.
/// </summary>
internal sealed class PictureTarget : IDisposable
{
    private readonly Vector2 _size;
    private RenderTexture2D _texture;
    private bool _hasTexture;
    private Letterbox _box;
    private bool _inside;

    public PictureTarget(Vector2 size) => _size = size;

    /// <summary>This frame draws straight into the window.</summary>
    private bool Direct { get; set; }

    public void BeginFrame(Letterbox box)
    {
        _box = box;
        Direct = box.Scale <= 1.0001f;
        if (!Direct && !_hasTexture)
        {
            _texture = Rl.LoadRenderTexture((int)_size.X, (int)_size.Y);
            Rl.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
            _hasTexture = true;
        }
    }

    /// <summary>Drawing goes into the picture, in picture pixels (top-left origin).</summary>
    public void Begin()
    {
        if (_inside) throw new InvalidOperationException("the picture is already being drawn");
        _inside = true;
        if (!Direct)
        {
            Rl.BeginTextureMode(_texture);
            return;
        }
        // As a texture target is set up: the viewport and an orthographic picture space, no matrix stack.
        Rlgl.DrawRenderBatchActive();
        var d = Viewport();
        Rlgl.Viewport(d.X, d.Y, d.Z, d.W);
        Ortho(_size.X, _size.Y);
    }

    public void End()
    {
        if (!_inside) throw new InvalidOperationException("the picture is not being drawn");
        _inside = false;
        if (!Direct)
        {
            Rl.EndTextureMode();
            return;
        }
        // Back to the whole window in window pixels, as the end of a texture target leaves it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, (int)_box.Window.X, (int)_box.Window.Y);
        Ortho(_box.Window.X, _box.Window.Y);
    }

    private static void Ortho(float width, float height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Clears the picture (colour and depth). Straight into the window this clears the whole window, which a
    /// GL does far faster than a part of it; the bars are painted over at the end of the frame.
    /// </summary>
    public static void Clear(Color color) => Rl.ClearBackground(color);

    /// <summary>Puts the picture in the window: the scaled texture, or the bars beside the picture already there.</summary>
    public void EndFrame(Color bars)
    {
        var d = _box.Destination;
        if (!Direct)
        {
            Rl.ClearBackground(bars);
            var tex = _texture.Texture;
            // Render textures are upside down in GL: a negative source height flips them back.
            Rl.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(d.X, d.Y, d.Z, d.W), Vector2.Zero, 0f, Color.White);
            return;
        }
        var v = Viewport();
        float w = _box.Window.X, h = _box.Window.Y;
        // Window pixels around the viewport (top-left origin).
        float top = h - (v.Y + v.W), bottom = v.Y, left = v.X, right = w - (v.X + v.Z);
        if (top > 0) Rl.DrawRectangleRec(new Rectangle(0, 0, w, top), bars);
        if (bottom > 0) Rl.DrawRectangleRec(new Rectangle(0, h - bottom, w, bottom), bars);
        if (left > 0) Rl.DrawRectangleRec(new Rectangle(0, top, left, h - top - bottom), bars);
        if (right > 0) Rl.DrawRectangleRec(new Rectangle(w - right, top, right, h - top - bottom), bars);
    }

    // The picture's rectangle in GL window pixels: whole pixels, bottom-left origin.
    private (int X, int Y, int Z, int W) Viewport()
    {
        var d = _box.Destination;
        int x = (int)MathF.Round(d.X), y = (int)MathF.Round(d.Y);
        int width = Math.Max(1, (int)MathF.Round(d.Z)), height = Math.Max(1, (int)MathF.Round(d.W));
        return (x, (int)_box.Window.Y - y - height, width, height);
    }

    public void Dispose()
    {
        if (_hasTexture) Rl.UnloadRenderTexture(_texture);
        _hasTexture = false;
    }
}
