using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Raylib;
using Vesk.Engine.UI;
using Picture = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Tests.EndToEnd;

/// <summary>Pictures of the game window, checks of the colour at a graphic's place on them, and time passed without drawing.</summary>
internal static class WindowShots
{
    /// <summary>The game's window as the tests open it: uncapped, silent, and never paused for want of focus.</summary>
    public static RaylibHost OpenWindow(GameEngine engine) =>
        RaylibHost.Open(engine, new RaylibHostOptions { TargetFps = 0, VSync = false, Audio = false, PauseWhenUnfocused = false });

    /// <summary>Runs <paramref name="framesBefore"/> frames, saves the window as folder/name.png and hands the picture to <paramref name="check"/>.</summary>
    public static void Shot(RaylibHost host, string folder, string name, int framesBefore, Action<Picture> check)
    {
        var path = Path.Combine(folder, name + ".png");
        File.Delete(path);
        host.Run(framesBefore);
        host.ScreenshotAt(path, host.FramesRun + 1);
        host.Run(2);
        Assert.True(host.LastScreenshotOk, "the screenshot of " + name + " was not saved");
        var image = Rl.LoadImage(path);
        try { check(image); }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>
    /// Frames of 1/60 s without drawing, for <paramref name="seconds"/> or until <paramref name="until"/>: the world
    /// moves at game speed whatever the machine. True when <paramref name="until"/> holds at the end (or is not given).
    /// </summary>
    public static bool FastForward(GameEngine engine, float seconds, Func<bool>? until = null)
    {
        var presenter = engine.Presenter;
        engine.Presenter = null;
        try
        {
            for (int i = 0; i < seconds * 60 && !(until?.Invoke() ?? false); i++) engine.RunFrame(1f / 60f);
            return until?.Invoke() ?? true;
        }
        finally { engine.Presenter = presenter; }
    }

    /// <summary>Where <paramref name="g"/> was drawn in the last frame.</summary>
    public static UiDrawItem Drawn(Graphic g, string what)
    {
        UiDrawItem? found = null;
        foreach (var item in g.Canvas!.DrawItems)
            if (item.Graphic == g) found = item;
        Assert.True(found.HasValue, what + " is not drawn");
        return found!.Value;
    }

    /// <summary>The colour of the picture at a point of a drawn graphic (0..1 of its rectangle from the top-left).</summary>
    public static Vector4 ColorAt(RaylibHost host, Picture image, UiDrawItem item, Vector2 at)
    {
        var c = PixelAt(host, image, item, at);
        return new Vector4(c.R, c.G, c.B, 255) / 255f;
    }

    public static Raylib_cs.Color PixelAt(RaylibHost host, Picture image, UiDrawItem item, Vector2 at)
    {
        var p = host.Letterbox.PictureToWindow(item.ToScreen(item.Size * at));
        return Rl.GetImageColor(image, (int)p.X, (int)p.Y);
    }

    public static void AssertColor(RaylibHost host, Picture image, Graphic g, Vector2 at, Vector4 expected, string what)
    {
        var got = ColorAt(host, image, Drawn(g, what), at);
        Assert.True(Distance(got, expected) < 0.12f, $"{what}: expected about {expected} at {at}, saw {got}");
    }

    public static void AssertNotColor(RaylibHost host, Picture image, Graphic g, Vector2 at, Vector4 unexpected, string what)
    {
        var got = ColorAt(host, image, Drawn(g, what), at);
        Assert.True(Distance(got, unexpected) > 0.2f, $"{what}: expected something other than {unexpected}, saw {got}");
    }

    private static float Distance(Vector4 a, Vector4 b) => Vector3.Distance(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z));
}
