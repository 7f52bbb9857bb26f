using System.Numerics;
using Picture = Raylib_cs.Image;
using Vesk.Engine;
using Vesk.Engine.Raylib;
using Vesk.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Tests.Engine.Raylib;

[Collection(OneWindowCollection.Name)]
public sealed class WindowSmokeTests
{
    // Kept after the run for people to look at (CI prints where).
    private static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "vesk-window-smoke.png");

    [WindowFact]
    public void SceneWithLitPrimitivesRenderTextureAndUiComesOutOnTheScreenshot()
    {
        var engine = new GameEngine(seed: 7);
        using var host = RaylibHost.Open(engine, new RaylibHostOptions { TargetFps = 0, VSync = false, Audio = false });
        var scene = new SmokeScene(engine);
        File.Delete(ShotPath);
        host.ScreenshotAt(ShotPath, 30);
        host.Run(30);

        Assert.True(host.LastScreenshotOk, "the screenshot was not saved");
        Assert.False(host.UsingFallbackFont, "the Inter font did not load from the font package");
        Assert.Empty(engine.Log.Errors);
        // The icon camera saw only the weapon layer, the main camera everything else.
        Assert.Equal(2, host.LastFrame.Passes.Length);

        var image = Rl.LoadImage(ShotPath);
        try
        {
            Assert.Equal(Rl.GetRenderWidth(), image.Width);
            AssertNotBlank(image);
            var box = host.Letterbox;
            Vector2 At(Graphic g, Vector2 rectPoint) => box.PictureToWindow(ItemOf(g).ToScreen(rectPoint));

            // Panel: a point inside it, clear of texts, bar and timer.
            AssertColor(image, At(scene.Panel, new Vector2(660, 40)), SmokeScene.PanelColor, "panel");
            // Timer at 70 % clockwise from the top: filled at 3 o'clock, empty at 10 o'clock.
            var t = ItemOf(scene.Timer).Size;
            AssertColor(image, At(scene.Timer, new Vector2(t.X * 0.9f, t.Y * 0.5f)), SmokeScene.TimerColor, "timer filled part");
            AssertNotColor(image, At(scene.Timer, new Vector2(t.X * 0.25f, t.Y * 0.3f)), SmokeScene.TimerColor, "timer empty part");
            // Bar filled to 62 % from the left.
            var b = ItemOf(scene.Bar).Size;
            AssertColor(image, At(scene.Bar, new Vector2(b.X * 0.3f, b.Y * 0.5f)), SmokeScene.BarColor, "bar filled part");
            AssertNotColor(image, At(scene.Bar, new Vector2(b.X * 0.9f, b.Y * 0.5f)), SmokeScene.BarColor, "bar empty part");
            // Button background beside its label.
            var btn = ItemOf(scene.Button.TargetGraphic ?? scene.Button.Owner.GetComponent<Vesk.Engine.UI.Image>()!);
            AssertColor(image, box.PictureToWindow(btn.ToScreen(new Vector2(btn.Size.X * 0.08f, btn.Size.Y * 0.5f))), SmokeScene.ButtonColor, "button");
            // The raw image shows the icon camera's clear colour in its corner.
            AssertColor(image, At(scene.IconImage, new Vector2(10, 10)), SmokeScene.IconBackground, "render texture in the raw image");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    // Lit meshes, blob shadows, sparks, a render texture and outlined text: once the scene has settled
    // (meshes uploaded, lists grown), a frame drawn in the window leaves no garbage behind.
    [WindowFact]
    public void ASettledFrameAllocatesNothing()
    {
        var engine = new GameEngine(seed: 7);
        using var host = RaylibHost.Open(engine, new RaylibHostOptions { TargetFps = 0, VSync = false, Audio = false, PauseWhenUnfocused = false });
        _ = new SmokeScene(engine);
        host.Run(30);
        // The quietest of several runs: runtime tier-up lands in one, an allocation per frame in all.
        long least = long.MaxValue;
        for (int run = 0; run < 4; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(10);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Empty(engine.Log.Errors);
    }

    // Drawn straight into the window (picture shrunk, bars left and right) and through a texture (picture
    // enlarged): the same picture, the bars outside it, a UI corner where the letterbox puts it.
    [WindowFact]
    public void ShrunkPictureIsDrawnInItsLetterboxWithBarsBeside() =>
        AssertLetterboxedPicture(new RaylibHostOptions { WindowWidth = 900, WindowHeight = 960, TargetFps = 0, VSync = false, Audio = false, PauseWhenUnfocused = false });

    [WindowFact]
    public void EnlargedPictureIsDrawnInItsLetterboxWithBarsAround() =>
        AssertLetterboxedPicture(new RaylibHostOptions { PictureWidth = 270, PictureHeight = 480, WindowWidth = 700, WindowHeight = 960, TargetFps = 0, VSync = false, Audio = false, PauseWhenUnfocused = false });

    private static void AssertLetterboxedPicture(RaylibHostOptions options)
    {
        var sky = new Vector4(0.2f, 0.6f, 0.9f, 1f);
        var corner = new Vector4(1f, 0.8f, 0.1f, 1f);
        var engine = new GameEngine(seed: 3);
        using var host = RaylibHost.Open(engine, options);
        var cam = engine.CreateObject("Camera").AddComponent<Vesk.Engine.Rendering.Camera>();
        cam.ClearColor = sky;
        var canvas = UiObjects.CreateCanvas(engine, "HUD");
        // A square in the top-left corner of the canvas.
        var square = UiObjects.CreateImage(canvas.Transform, "Corner", new Vector2(200, 200), corner);
        square.RectTransform.Place(new Vector2(0, 1), new Vector2(200, 200), new Vector2(100, -100));
        string path = Path.Combine(Path.GetTempPath(), $"vesk-letterbox-{options.PictureWidth}.png");
        File.Delete(path);
        host.ScreenshotAt(path, 5);
        host.Run(5);
        Assert.True(host.LastScreenshotOk, "the screenshot was not saved");

        var box = host.Letterbox;
        var d = box.Destination;
        Assert.True(d.X >= 20 || d.Y >= 20, $"the window {box.Window} leaves no bars around the picture {d}");
        var image = Rl.LoadImage(path);
        try
        {
            var bars = new Vector4(12, 14, 22, 255) / 255f;
            if (d.X >= 20) AssertColor(image, new Vector2(d.X * 0.5f, box.Window.Y * 0.5f), bars, "left bar");
            if (d.X >= 20) AssertColor(image, new Vector2(d.X + d.Z + d.X * 0.5f - 1, box.Window.Y * 0.5f), bars, "right bar");
            if (d.Y >= 20) AssertColor(image, new Vector2(box.Window.X * 0.5f, d.Y * 0.5f), bars, "top bar");
            AssertColor(image, new Vector2(d.X + d.Z * 0.5f, d.Y + d.W * 0.6f), sky, "picture centre");
            AssertColor(image, box.PictureToWindow(ItemOf(square).ToScreen(new Vector2(100, 100))), corner, "UI corner square");
            AssertColor(image, box.PictureToWindow(new Vector2(2, 2)), corner, "picture's top-left pixel");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static UiDrawItem ItemOf(Graphic g)
    {
        foreach (var item in g.Canvas!.DrawItems)
            if (item.Graphic == g) return item;
        throw new Xunit.Sdk.XunitException($"{g.Owner.Name} is not in the draw list");
    }

    private static void AssertNotBlank(Picture image)
    {
        var seen = new HashSet<uint>();
        for (int y = 8; y < image.Height; y += 16)
            for (int x = 8; x < image.Width; x += 16)
            {
                var c = Rl.GetImageColor(image, x, y);
                seen.Add((uint)(c.R / 8) << 16 | (uint)(c.G / 8) << 8 | (uint)(c.B / 8));
            }
        Assert.True(seen.Count > 40, $"the picture looks blank: only {seen.Count} distinct colours on a 16-pixel grid");
    }

    private static void AssertColor(Picture image, Vector2 at, Vector4 expected, string what)
    {
        var c = Rl.GetImageColor(image, (int)at.X, (int)at.Y);
        var want = expected * 255f;
        float d = MathF.Max(MathF.Abs(c.R - want.X), MathF.Max(MathF.Abs(c.G - want.Y), MathF.Abs(c.B - want.Z)));
        Assert.True(d <= 12, $"{what} at ({at.X:0}, {at.Y:0}) is rgb({c.R}, {c.G}, {c.B}), expected rgb({want.X:0}, {want.Y:0}, {want.Z:0})");
    }

    private static void AssertNotColor(Picture image, Vector2 at, Vector4 unexpected, string what)
    {
        var c = Rl.GetImageColor(image, (int)at.X, (int)at.Y);
        var want = unexpected * 255f;
        float d = MathF.Max(MathF.Abs(c.R - want.X), MathF.Max(MathF.Abs(c.G - want.Y), MathF.Abs(c.B - want.Z)));
        Assert.True(d > 40, $"{what} at ({at.X:0}, {at.Y:0}) is rgb({c.R}, {c.G}, {c.B}), too close to rgb({want.X:0}, {want.Y:0}, {want.Z:0})");
    }
}
