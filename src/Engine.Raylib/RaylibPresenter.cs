using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vesk.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Draws a frame: camera passes (window cameras into the portrait picture), then the UI canvases on the
/// picture, then the letterbox bars (see <see cref="PictureTarget"/> for where the picture is drawn). A requested screenshot is read back from the
/// window before the buffers swap.
/// </summary>
internal sealed class RaylibPresenter : IFramePresenter, IDisposable
{
    private static readonly Color Bars = new(12, 14, 22, 255);
    private static readonly Color EmptyPicture = new(24, 28, 40, 255);

    private readonly RenderFrame _frame = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly Func<Letterbox> _letterbox;
    private readonly FontSet _fonts;
    private readonly PictureTarget _picture;
    private string? _screenshotPath;

    public RaylibPresenter(Vector2 pictureSize, FontSet fonts, ProceduralSprites sprites, Func<Letterbox> letterbox)
    {
        _picture = new PictureTarget(pictureSize);
        _letterbox = letterbox;
        _fonts = fonts;
        _scene = new SceneRenderer();
        _ui = new UiRenderer(_scene.Textures, fonts, sprites);
    }

    public RenderFrame LastFrame => _frame;

    /// <summary>Draws the "Paused" card over the picture (the window lost focus).</summary>
    public bool ShowPaused { get; set; }

    /// <summary>Frames a second at most (0: uncapped), as the host set raylib's cap.</summary>
    public int FrameCap { get; set; }

    /// <summary>Set by the host; saved (PNG) at the end of the next presented frame.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public event Action<string, bool>? ScreenshotTaken;

    // Colour blends as usual, but alpha adds up towards opaque: a plain alpha blend would eat into the
    // alpha of our render textures, and the picture would turn see-through (dark) wherever sparks or
    // translucent panels were drawn.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void Present(GameEngine engine)
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        try
        {
            Draw(engine);
        }
        finally
        {
            Rl.EndBlendMode();
        }
    }

    private void Draw(GameEngine engine)
    {
        var world = engine.Render;
        _scene.Textures.Collect();
        _frame.Build(world);

        long start = Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        var box = _letterbox();
        _picture.BeginFrame(box);
        _scene.Draw(_frame, world, engine, _picture);
        long worldDone = Stopwatch.GetTimestamp();

        bool windowCamera = false;
        foreach (ref readonly var pass in _frame.Passes)
            if (pass.Camera.TargetTexture == null) windowCamera = true;
        _picture.Begin();
        if (!windowCamera) PictureTarget.Clear(EmptyPicture);
        _ui.Draw(engine);
        _picture.End();
        long uiDone = Stopwatch.GetTimestamp();

        _picture.EndFrame(Bars);
        if (ShowPaused) PausedOverlay.Draw(_fonts, box);
        if (_screenshotPath != null) SaveScreenshot(_screenshotPath);
        // A scene load runs right after the drawing: it takes the place of this frame's cap wait instead of
        // following it, so the frame lasts its drawing plus the load, not a whole capped frame plus the load.
        // raylib counts the load into the next frame, which waits that much less. Not on a paused frame,
        // which runs no engine frame and so no load.
        bool loading = FrameCap > 0 && engine.IsInFrame && engine.Scenes.PendingLoad != null;
        if (loading) Rl.SetTargetFPS(0);
        Rl.EndDrawing();
        if (loading) Rl.SetTargetFPS(FrameCap);
        long end = Stopwatch.GetTimestamp();
        LastTimes = new DrawTimes(Ms(worldDone - start), Ms(uiDone - worldDone), Ms(end - uiDone), _scene.DrawCalls);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Where the last frame's drawing time went (main thread; a software GL finishes its pixels in the swap).</summary>
    public DrawTimes LastTimes { get; private set; }

    private void SaveScreenshot(string path)
    {
        _screenshotPath = null;
        bool ok;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            ok = Rl.ExportImage(image, path);
            Rl.UnloadImage(image);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ok = false;
        }
        ScreenshotTaken?.Invoke(path, ok);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        _picture.Dispose();
    }
}

/// <summary>Milliseconds the main thread spent issuing the world, issuing the UI, and in the swap (with the bars).</summary>
public readonly record struct DrawTimes(double World, double Ui, double Swap, int WorldDrawCalls);
