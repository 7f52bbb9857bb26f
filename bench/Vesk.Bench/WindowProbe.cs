/*
 * Runs the game in one RunWindow and prints what its frames cost in time, draw calls, processor
 * time and memory. Run first cycles through four visibility modes in blocks of 60 timed frames,
 * collecting figures per mode index. It then shows everything again and lists the meshes and
 * canvas items of that full frame before printing the timings. Last, it detaches and reattaches
 * the engine's presenter to split allocations between the game and the drawing. The window stays
 * open throughout, so each phase has to leave visibility and presenter as the next one expects.
 */
using System.Diagnostics;

namespace Vesk.Bench;

// A quick look without the benchmark harness, fight and empty frames in the same window, alternating
// blocks so a busy machine weighs on both alike:
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vesk.Bench -- probe-window [blocks]
public static class WindowProbe
{
    /// <summary>
    /// Needs blocks of at least 1, because with no samples Median would index an empty list. With
    /// 5, the loop runs 20 blocks, which gives each mode 5 blocks and 300 timed frames.
    /// </summary>
    public static void Run(int blocks)
    {
        using var run = new RunWindow();
        (string Name, bool Cameras, bool Canvases)[] modes = [("fight", false, false), ("empty", true, true), ("ui only", true, false), ("world only", false, true)];
        var times = modes.Select(_ => new List<double>()).ToArray();
        var parts = modes.Select(_ => new double[4]).ToArray();
        var cpu = new double[modes.Length];
        var self = Process.GetCurrentProcess();
        long fightBytes = 0, fightFrames = 0;
        const int PerBlock = 60;
        for (int b = 0; b < blocks * modes.Length; b++)
        {
            int m = b % modes.Length;
            // Hide first restores what the previous mode hid, so modes do not pile up.
            run.Hide(modes[m].Cameras, modes[m].Canvases);
            for (int i = 0; i < 10; i++) run.Step(); // settle after the switch
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // Process can keep earlier figures until refreshed, so both ends of the block refresh
            // before reading processor time.
            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            for (int i = 0; i < PerBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                run.Step();
                times[m].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                var d = run.Host.LastDrawTimes;
                // Slots 0 to 2 sum times and slot 3 sums draw calls; dividing by the sample count
                // later makes them averages.
                parts[m][0] += d.World; parts[m][1] += d.Ui; parts[m][2] += d.Swap; parts[m][3] += d.WorldDrawCalls;
            }
            self.Refresh();
            cpu[m] += (self.TotalProcessorTime - cpu0).TotalMilliseconds;
            if (m == 0)
            {
                fightBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                fightFrames += PerBlock;
            }
        }
        // The last block hid the canvases, so one full step is needed before LastFrame is read.
        run.Hide(false, false);
        run.Step();
        var frame = run.Host.LastFrame;
        foreach (var pass in frame.Passes)
        {
            var meshes = new Dictionary<string, int>();
            long verts = 0, tris = 0;
            foreach (var item in frame.ItemsOf(pass))
            {
                // Counted by name, so different meshes sharing a name merge into one entry.
                meshes[item.Mesh.Name] = meshes.GetValueOrDefault(item.Mesh.Name) + 1;
                verts += item.Mesh.Vertices.Length;
                tris += item.Mesh.Indices.Length / 3;
            }
            Console.WriteLine($"pass '{pass.Camera.Owner.Name}' {pass.PixelSize} target={(pass.Camera.TargetTexture != null)} clear={pass.Camera.Clear} opaque={pass.OpaqueCount} transparent={pass.TransparentCount} shadows={pass.ShadowCount} verts={verts} tris={tris} distinct meshes={meshes.Count}");
            foreach (var (name, n) in meshes.OrderByDescending(kv => kv.Value).Take(12)) Console.Write($" {name}x{n}");
            Console.WriteLine();
            foreach (var item in frame.ItemsOf(pass)) Console.Write($" {item.Mesh.Name}:{item.Mesh.Vertices.Length}v/{item.Mesh.Indices.Length / 3}t");
            Console.WriteLine();
        }
        int ui = 0;
        foreach (var c in run.Engine.Ui.Canvases) if (c.IsShown) { ui += c.DrawItemCount; Console.Write($" canvas {c.Owner.Name}:{c.DrawItemCount}"); }
        Console.WriteLine($"  = {ui} ui items");
        for (int m = 0; m < modes.Length; m++)
        {
            double med = Median(times[m]);
            int n = times[m].Count;
            Console.WriteLine($"{modes[m].Name,-11} median {med:F2} ms  mean {times[m].Average():F2} ms  ({1000 / med:F0} fps)  issue world {parts[m][0] / n:F2} ui {parts[m][1] / n:F2} swap {parts[m][2] / n:F2} ms, {parts[m][3] / n:F0} world draws; cpu {cpu[m] / n:F1} ms a frame, all threads");
        }
        Console.WriteLine($"ratio       {Median(times[0]) / Median(times[1]):F2} (fight over empty)");
        Console.WriteLine($"allocated   {(double)fightBytes / fightFrames:F0} B per fight frame (whole frame, game included)");
        // The same frames without drawing: what the game allocates by itself.
        var presenter = run.Engine.Presenter;
        long gameBytes = 0, drawBytes = 0;
        for (int b = 0; b < 20; b++)
        {
            run.Engine.Presenter = null;
            long g0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) run.Engine.RunFrame(1f / 60f);
            gameBytes += GC.GetAllocatedBytesForCurrentThread() - g0;
            run.Engine.Presenter = presenter;
            for (int i = 0; i < 30; i++)
            {
                run.Engine.RunFrame(1f / 60f); // game and drawing
                // Read after RunFrame has already drawn once, so only the second, separate Present
                // is counted.
                long d0 = GC.GetAllocatedBytesForCurrentThread();
                presenter!.Present(run.Engine); // drawing again, alone
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - d0;
            }
        }
        // 600 is 20 rounds of 30 frames; change it together with those loops.
        Console.WriteLine($"allocated   {gameBytes / 600.0:F0} B per game frame without drawing, {drawBytes / 600.0:F0} B per drawing of a frame alone");
        self.Refresh();
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"gc heap     {gc.HeapSizeBytes / 1048576.0:F0} MB in use, {gc.TotalCommittedBytes / 1048576.0:F0} MB committed; private {self.PrivateMemorySize64 / 1048576.0:F0} MB");
        Console.WriteLine($"working set {self.WorkingSet64 / (1024.0 * 1024):F0} MB now, peak {self.PeakWorkingSet64 / (1024.0 * 1024):F0} MB");
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        // For an even count this takes the upper middle value: of 300 samples, index 150, the
        // 151st smallest.
        return s[s.Count / 2];
    }
}
