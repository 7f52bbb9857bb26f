using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Tests.EndToEnd;

/// <summary>
/// The tutorial run in a real window, saved as a screenshot: the HUD's known colours where the run screen
/// puts them, health bars over the lane and the knight on it. Runs only with VESK_WINDOW_TESTS=1 under a display.
/// </summary>
public sealed class RunWindowTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-run-window-").FullName;
    // Kept after the run for people to look at.
    private static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "vesk-run-window.png");

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [ScreenWindowFact]
    public void ATutorialRunInTheWindowShowsTheControlsTheBarsAndTheKnight()
    {
        File.Delete(ShotPath);
        var (code, _, errors) = VeskProcess.Run(TimeSpan.FromMinutes(2), ["--frames", "420", "--screenshot", ShotPath, "--data-dir", _dataDir, "--seed", "3"]);
        Assert.True(code == 0, $"exit {code}: {errors}");

        var image = Rl.LoadImage(ShotPath);
        try
        {
            Assert.True(image.Width > 0, "the screenshot did not load");
            // The 9:16 picture, letterboxed into the window; canvas points are 1080 x 1920, y up.
            float scale = MathF.Min(image.Width / 1080f, image.Height / 1920f);
            var origin = new Vector2((image.Width - 1080f * scale) / 2f, (image.Height - 1920f * scale) / 2f);
            Vector2 At(float x, float y) => origin + new Vector2(x, 1920f - y) * scale;

            // The special button, not ready yet: its violet face dimmed.
            var face = Pixel(image, At(1080f - 150f - 40f, 350f));   // below the label
            Assert.True(Near(face, new Vector3(0x9B, 0x5D, 0xE5) * 0.6f, 36f), $"special button face is {face}");

            // Health bars (the HUD's bar red) somewhere over the lane ahead of the hero.
            Assert.True(Any(image, At(330f, 1500f), At(750f, 900f), c => Near(c, new Vector3(0xFF, 0x4D, 0x5E), 30f)), "no health bar over the lane");

            // The knight's plume: a strong red in the middle of the lane, above the controls.
            Assert.True(Any(image, At(400f, 1250f), At(680f, 750f), c => c.X > 170 && c.Y < 110 && c.Z < 120), "no knight on the lane");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static Vector3 Pixel(Raylib_cs.Image image, Vector2 at)
    {
        var c = Rl.GetImageColor(image, (int)at.X, (int)at.Y);
        return new Vector3(c.R, c.G, c.B);
    }

    private static bool Near(Vector3 a, Vector3 b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    private static bool Any(Raylib_cs.Image image, Vector2 topLeft, Vector2 bottomRight, Func<Vector3, bool> match)
    {
        for (int y = (int)topLeft.Y; y < (int)bottomRight.Y; y += 2)
            for (int x = (int)topLeft.X; x < (int)bottomRight.X; x += 2)
                if (match(Pixel(image, new Vector2(x, y)))) return true;
        return false;
    }
}
