/*
 * Times five frame recipes that mostly differ by one full-screen step, so the gap between two
 * medians prices that step. Run opens the window, makes one 720x1280 render texture that the
 * recipes share, and hands each recipe as a lambda to the local Time function, which prints its
 * median. The window has to be open before the texture is made and is closed after it is unloaded,
 * since the texture lives in the window's GL context.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Bench;

// What the bare window costs on this machine, without the game: a swap, a texture clear, a scaled copy,
// full-picture fills. The yardstick for what a software GL charges per full-screen pass.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vesk.Bench -- probe-raw
public static class RawProbe
{
    public static void Run()
    {
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(540, 960, "raw");
        // Zero lifts the frame cap; under a cap the medians would show the wait, not the work.
        Rl.SetTargetFPS(0);
        var rt = Rl.LoadRenderTexture(720, 1280);
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        void Time(string name, Action frame)
        {
            // Unmeasured frames first, so JIT compilation and first-use driver work stay out of
            // the 200 samples.
            for (int i = 0; i < 30; i++) frame();
            var l = new List<double>();
            for (int i = 0; i < 200; i++) { long t = Stopwatch.GetTimestamp(); frame(); l.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds); }
            l.Sort();
            Console.WriteLine($"{name,-40} median {l[l.Count / 2]:F2} ms");
        }
        for (int round = 0; round < 2; round++)
        {
            Time("window clear + swap", () => { Rl.BeginDrawing(); Rl.ClearBackground(Color.Black); Rl.EndDrawing(); });
        Time("+ picture clear", () => { Rl.BeginTextureMode(rt); Rl.ClearBackground(Color.Blue); Rl.EndTextureMode(); Rl.BeginDrawing(); Rl.ClearBackground(Color.Black); Rl.EndDrawing(); });
        Time("+ picture clear + blit", () =>
        {
            Rl.BeginTextureMode(rt); Rl.ClearBackground(Color.Blue); Rl.EndTextureMode();
            Rl.BeginDrawing(); Rl.ClearBackground(Color.Black);
            // The negative source height flips the picture upright, because GL stores render
            // textures bottom row first. 720x1280 onto 540x960 scales both sides by 0.75.
            Rl.DrawTexturePro(rt.Texture, new Rectangle(0, 0, 720, -1280), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
            Rl.EndDrawing();
        });
        Time("blit, no window clear", () =>
        {
            Rl.BeginTextureMode(rt); Rl.ClearBackground(Color.Blue); Rl.EndTextureMode();
            Rl.BeginDrawing();
            Rl.DrawTexturePro(rt.Texture, new Rectangle(0, 0, 720, -1280), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
            Rl.EndDrawing();
        });
        Time("+ 3 full-picture quads", () =>
        {
            Rl.BeginTextureMode(rt); Rl.ClearBackground(Color.Blue);
            // Alpha 100 of 255 makes each quad blend over all 921,600 pixels.
            for (int i = 0; i < 3; i++) Rl.DrawRectangle(0, 0, 720, 1280, new Color(255, 0, 0, 100));
            Rl.EndTextureMode();
            Rl.BeginDrawing();
            Rl.DrawTexturePro(rt.Texture, new Rectangle(0, 0, 720, -1280), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
            Rl.EndDrawing();
        });
        }
        Rl.UnloadRenderTexture(rt);
        Rl.CloseWindow();
    }
}
