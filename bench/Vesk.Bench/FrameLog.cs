using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using _0Game.Scripts.Game;
using Quillfern.Framework.Core;
using Raylib_cs;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Platform;
using Vesk.Engine.Raylib;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Bot;
using Vesk.Game.Progression;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Bench;

// A player's minute, frame by frame: the game launched from a returning player's save (strong hero, last
// stage of the first rank), the bot at the mouse at the 60 fps cap with the real clock, through the boot,
// the main screen, a rank change and boss calls. Next to it, in the same run and alternating with it, a bare
// Raylib-cs program drawing as many meshes a frame as the game's world. Each plays in a fresh process, so
// the first frame counts from the launch and the memory is that process's own.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Vesk.Bench -- frame-log [rounds] [seconds]
// A published build (ReadyToRun) runs the same way from its folder: `Vesk.Bench frame-log`. VESK_NO_WARMUP=1,
// VESK_NO_SETTLE=1 and VESK_SERIAL_START=1 leave out the code warm-up, the collection after each load and the
// store opening beside the window, to see what each earns.
public static class FrameLog
{
    private const double Hitch = 33.0;
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public sealed class Result
    {
        public string Kind = "";
        public double FirstFrameMs;
        public int Frames;
        public int Over33;
        public double WorstMs;
        public string WorstCause = "";
        public List<string> Hitches = new();
        public double MedianMs;
        public long RssKb, AnonKb, FileKb, PeakRssKb;
        public int BossCalls, StagesWon, RankChanges, DrawCalls;
        public long ManagedCommittedKb, ManagedHeapKb;
        // The anonymous memory by where it lies: the C heap, other anonymous mappings (the managed heap, thread
        // stacks, compiled code, large C blocks), and private copies of file mappings (relocated library data).
        public long CHeapKb, AnonMappingsKb, FileCopiesKb;
        public string StartUp = "";
    }

    public static void Run(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 3;
        double seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60;
        // Every run starts as a first launch.
        if (Directory.Exists(GlyphStash)) Directory.Delete(GlyphStash, recursive: true);
        var games = new List<Result>();
        var bares = new List<Result>();
        int drawCalls = 60;
        for (int r = 0; r < rounds; r++)
        {
            Console.WriteLine($"round {r + 1} of {rounds}, load {File.ReadAllText("/proc/loadavg").Trim()}");
            // Alternate which goes first, so a busy spell weighs on both alike.
            for (int k = 0; k < 2; k++)
            {
                bool game = (r + k) % 2 == 0;
                var res = game ? Child("frame-log-game", seconds, 0) : Child("frame-log-bare", seconds, drawCalls);
                if (res == null) continue;
                if (game && res.DrawCalls > 0) drawCalls = res.DrawCalls;
                (game ? games : bares).Add(res);
                Print(res);
            }
        }
        try { Directory.Delete(GlyphStash, recursive: true); } catch (IOException) { }
        Console.WriteLine();
        Summary("game", games);
        Summary("bare", bares);
        if (games.Count > 0 && bares.Count > 0)
            Console.WriteLine($"first frame, game / bare (medians): {Median(games, g => g.FirstFrameMs) / Median(bares, b => b.FirstFrameMs):F2}x; "
                + $"anonymous memory: {Median(games, g => g.AnonKb) / Median(bares, b => b.AnonKb):F2}x");
    }

    private static void Print(Result r)
    {
        Console.WriteLine($"  {r.Kind}: first frame {r.FirstFrameMs:F0} ms, {r.Frames} frames, median {r.MedianMs:F1} ms, {r.Over33} over 33 ms, worst {r.WorstMs:F1} ms ({r.WorstCause})");
        Console.WriteLine($"    memory: resident {r.RssKb / 1024.0:F0} MB (peak {r.PeakRssKb / 1024.0:F0}), anonymous {r.AnonKb / 1024.0:F0} MB, file {r.FileKb / 1024.0:F0} MB; managed heap {r.ManagedHeapKb / 1024.0:F0} MB of {r.ManagedCommittedKb / 1024.0:F0} MB committed");
        Console.WriteLine($"    anonymous by place: C heap {r.CHeapKb / 1024.0:F1} MB, other anonymous mappings {r.AnonMappingsKb / 1024.0:F1} MB, private copies of files {r.FileCopiesKb / 1024.0:F1} MB");
        if (r.Kind == "game") Console.WriteLine($"    start-up: {r.StartUp}");
        if (r.Kind == "game") Console.WriteLine($"    play: {r.BossCalls} boss calls, {r.StagesWon} stages won, {r.RankChanges} rank changes, {r.DrawCalls} world draw calls a frame");
        foreach (var h in r.Hitches) Console.WriteLine($"    {h}");
    }

    private static void Summary(string kind, List<Result> list)
    {
        if (list.Count == 0) return;
        string MinMed(Func<Result, double> f, string unit) => $"{list.Min(f):F1}/{Median(list, f):F1}{unit}";
        Console.WriteLine($"{kind} (min/median of {list.Count}): first frame {MinMed(r => r.FirstFrameMs, " ms")}, worst frame {MinMed(r => r.WorstMs, " ms")}, "
            + $"frames over 33 ms {MinMed(r => r.Over33, "")}, resident {MinMed(r => r.RssKb / 1024.0, " MB")}, anonymous {MinMed(r => r.AnonKb / 1024.0, " MB")}, file {MinMed(r => r.FileKb / 1024.0, " MB")}");
    }

    private static double Median(List<Result> list, Func<Result, double> f)
    {
        var v = list.Select(f).OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private static Result? Child(string kind, double seconds, int drawCalls)
    {
        string? folder = null;
        if (kind == "frame-log-game") folder = ReturningPlayer();
        // VESK_FRAMELOG_WRAP="heaptrack -o /tmp/game": the game's process under a profiler (the bare one runs plain).
        var wrap = kind == "frame-log-game" ? Environment.GetEnvironmentVariable("VESK_FRAMELOG_WRAP")?.Split(' ', StringSplitOptions.RemoveEmptyEntries) : null;
        var start = new ProcessStartInfo(wrap is { Length: > 0 } ? wrap[0] : Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (wrap is { Length: > 0 })
        {
            foreach (var w in wrap.Skip(1)) start.ArgumentList.Add(w);
            start.ArgumentList.Add(Environment.ProcessPath!);
        }
        // Under `dotnet Vesk.Bench.dll` the host is dotnet: pass the assembly on.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(FrameLog).Assembly.Location);
        foreach (var a in new[] { kind, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), drawCalls.ToString(), folder ?? "-" }) start.ArgumentList.Add(a);
        // The runtime settings of the `vesk` executable.
        start.Environment["DOTNET_TieredPGO"] = "0";
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        start.Environment["DOTNET_TC_CallCountThreshold"] = "64"; // the runtime reads these in hexadecimal: 100 calls
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string? line = null;
        while (p.StandardOutput.ReadLine() is { } l)
            if (l.StartsWith("FRAMELOG ", StringComparison.Ordinal)) line = l[9..];
        p.WaitForExit();
        if (folder != null)
        {
            // The glyph cache a returning player has: kept for the next round's launch.
            var cache = Path.Combine(folder, "cache");
            if (Directory.Exists(cache))
            {
                Directory.CreateDirectory(GlyphStash);
                foreach (var f in Directory.GetFiles(cache)) File.Copy(f, Path.Combine(GlyphStash, Path.GetFileName(f)), overwrite: true);
            }
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        if (line == null)
        {
            Console.WriteLine($"  {kind} gave no result (exit {p.ExitCode}): {err.Result}");
            return null;
        }
        return JsonSerializer.Deserialize<Result>(line, Json);
    }

    // A save a player who has played a while has: past the once-per-launch set-up, on the last stage of the
    // first rank, both attack stats high enough for a stage in a few seconds.
    // Where the glyph cache waits between rounds: the first launch of a run builds it, the later ones read it.
    // One per run: two runs at once on the machine must not clear each other's.
    private static readonly string GlyphStash = Path.Combine(Path.GetTempPath(), $"vesk-framelog-glyphs-{Environment.ProcessId}");

    private static string ReturningPlayer()
    {
        var folder = HeadlessGame.NewDataFolder("framelog");
        bool kept = Directory.Exists(GlyphStash);
        if (kept)
        {
            Directory.CreateDirectory(Path.Combine(folder, "cache"));
            foreach (var f in Directory.GetFiles(GlyphStash)) File.Copy(f, Path.Combine(folder, "cache", Path.GetFileName(f)));
        }
        Console.WriteLine(kept ? "  (glyph cache from the last launch)" : "  (first launch: no glyph cache)");
        using var store = SqliteKeyValueStore.Open(folder, new Logger());
        ScreenTour.Prepare(store);
        store.SetInt("StatLevel_AttackPower", 190);
        store.SetInt("StatLevel_AttackPower2", 190);
        // VESK_DRAWS=1: with shards for three weapon draws, so the minute has the draws and the weapon cards too.
        if (Environment.GetEnvironmentVariable("VESK_DRAWS") == "1")
            store.SetString(PlayerWallet.KEY_WEAPON_SHARDS, StoredRecords.BalanceText(new Quillfern.Framework.Numeric.BigDouble(9)));
        return folder;
    }

    private static double SinceLaunchMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    // One frame's interval and what it did besides drawing: the causes a long one gets.
    private struct Frame
    {
        public double Ms, UpdateMs, WorldMs, UiMs, SwapMs;
        public long Jitted, Gcs, Allocated;
        // Time this frame's thread spent compiling (the count above is every thread's).
        public double JitMs;
        public string? Event;
        public string Scene;
    }

    public static void Game(string[] args)
    {
        double seconds = double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        string folder = args[3];
        // As `vesk` starts: the store opening while the window comes up, the engine, the game, the first scene.
        var bootLog = new Logger();
        using var jitLog = Environment.GetEnvironmentVariable("VESK_JIT_LOG") is { Length: > 0 } jitPath ? new JitLog(jitPath) : null;
        var steps = new List<string> { $"main {SinceLaunchMs():F0}" };
        // VESK_NO_PROFILE=1: without the start-up profile of the last launch, to see what it earns.
        if (Environment.GetEnvironmentVariable("VESK_NO_PROFILE") != "1") Vesk.Engine.Hosting.StartupProfile.Start(Path.Combine(folder, "cache"), "window");
        steps.Add($"profile {SinceLaunchMs():F0}");
        // VESK_SERIAL_START=1: the store first, then the window, to see what opening them together earns.
        bool serial = Environment.GetEnvironmentVariable("VESK_SERIAL_START") == "1";
        var opening = serial ? Task.FromResult(SqliteKeyValueStore.Open(folder, bootLog)) : Task.Run(() => SqliteKeyValueStore.Open(folder, bootLog));
        if (!serial) RaylibHost.OpenEarly(Path.Combine(folder, "cache"));
        steps.Add($"window {SinceLaunchMs():F0}");
        using var store = opening.GetAwaiter().GetResult();
        steps.Add($"store {SinceLaunchMs():F0}");
        var engine = new GameEngine(store, new DesktopApplication(folder, bootLog), seed: 1);
        using var host = RaylibHost.Open(engine, new RaylibHostOptions { TargetFps = 60, PauseWhenUnfocused = false });
        steps.Add($"host and fonts {SinceLaunchMs():F0}");
        // VESK_NO_SETTLE=1: without the collection after each load, to see what it earns.
        using var memory = Environment.GetEnvironmentVariable("VESK_NO_SETTLE") == "1" ? null : SettledMemory.Install(engine);
        GameEntry.Install(engine, new GameInstallOptions());
        steps.Add($"installed {SinceLaunchMs():F0}");
        engine.Scenes.LoadNow(GameEntry.FirstScene);
        steps.Add($"boot scene {SinceLaunchMs():F0}");
        // As `vesk` does: the code warm-up once the first frame is up.
        if (Environment.GetEnvironmentVariable("VESK_NO_WARMUP") != "1")
            engine.MainThread.Post(() => Vesk.Engine.Hosting.CodeWarmup.Start(typeof(GameEntry).Assembly, typeof(Quillfern.Framework.Numeric.BigDouble).Assembly, typeof(GameEngine).Assembly, typeof(RaylibHost).Assembly));
        string? pending = null;
        engine.Scenes.SceneLoaded += s => pending = (pending == null ? "" : pending + ", ") + "loaded " + s.Name;
        var bot = new PlayerBot(engine, new BotSettings { MissRate = 0, Seed = 1 });
        int bossCalls = 0, won = 0;
        bot.Noted += text => { if (text.Contains("boss is called")) { bossCalls++; pending = (pending == null ? "" : pending + ", ") + "boss called"; } };
        bot.StageWon += _ => won++;
        int rank = -1, rankChanges = 0;

        var frames = new List<Frame>(4096);
        double firstFrame = 0;
        long jit = System.Runtime.JitInfo.GetCompiledMethodCount(), gcs = GC.CollectionCount(0), bytes = GC.GetAllocatedBytesForCurrentThread();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long last = Stopwatch.GetTimestamp();
        long end = last + (long)(seconds * Stopwatch.Frequency);
        var drawCalls = new List<int>();
        while (Stopwatch.GetTimestamp() < end && !host.CloseRequested)
        {
            bot.BeforeFrame();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long now = Stopwatch.GetTimestamp();
            if (frames.Count == 0) firstFrame = SinceLaunchMs();
            var d = host.LastDrawTimes;
            long jitNow = System.Runtime.JitInfo.GetCompiledMethodCount(), gcNow = GC.CollectionCount(0), bytesNow = GC.GetAllocatedBytesForCurrentThread();
            var jitTimeNow = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            // Ranks count from 1: a freshly loaded scene's manager reads 0 until it has read the save, which
            // is no rank change. Count a change only once a stage was won.
            int r = StageManager.Get() is { IsDestroyed: false } sm ? sm.RankIndex : 0;
            if (r > 0 && rank > 0 && r != rank && won > 0) { rankChanges++; pending = (pending == null ? "" : pending + ", ") + $"rank {rank} -> {r}"; }
            if (r > 0) rank = r;
            double stepMs = Stopwatch.GetElapsedTime(t0, now).TotalMilliseconds;
            frames.Add(new Frame
            {
                Ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds,
                UpdateMs = stepMs - d.World - d.Ui - d.Swap,
                WorldMs = d.World, UiMs = d.Ui, SwapMs = d.Swap,
                Jitted = jitNow - jit, Gcs = gcNow - gcs, Allocated = bytesNow - bytes,
                JitMs = (jitTimeNow - jitTime).TotalMilliseconds,
                Event = pending,
                Scene = string.Join("+", engine.Scenes.LoadedNames()) + $" ({bot.LastAction})",
            });
            if (d.WorldDrawCalls > 0) drawCalls.Add(d.WorldDrawCalls);
            pending = null;
            (jit, gcs, bytes, last, jitTime) = (jitNow, gcNow, bytesNow, now, jitTimeNow);
        }
        var result = Summarise("game", frames, firstFrame);
        steps.Add($"first frame {firstFrame:F0} ms after launch");
        result.StartUp = string.Join(", ", steps);
        result.BossCalls = bossCalls;
        result.StagesWon = won;
        result.RankChanges = rankChanges;
        drawCalls.Sort();
        result.DrawCalls = drawCalls.Count > 0 ? drawCalls[drawCalls.Count / 2] : 0;
        GameEntry.Shutdown(engine);
        Console.WriteLine("FRAMELOG " + JsonSerializer.Serialize(result, Json));
        QfRuntime.ResetStatics();
    }

    private static Result Summarise(string kind, List<Frame> frames, double firstFrame)
    {
        var result = new Result { Kind = kind, FirstFrameMs = firstFrame, Frames = frames.Count };
        // The first frame's interval is the launch: it is the first-frame figure, not a frame of play.
        var play = frames.Skip(1).ToList();
        var sorted = play.Select(f => f.Ms).OrderBy(x => x).ToList();
        result.MedianMs = sorted.Count > 0 ? sorted[sorted.Count / 2] : 0;
        for (int i = 1; i < frames.Count; i++)
        {
            var f = frames[i];
            if (f.Ms > result.WorstMs) { result.WorstMs = f.Ms; result.WorstCause = Cause(i, f); }
            if (f.Ms > Hitch)
            {
                result.Over33++;
                result.Hitches.Add($"frame {i} {f.Ms:F1} ms: {Cause(i, f)}");
            }
        }
        ReadMemory(result);
        return result;
    }

    private static string Cause(int index, Frame f)
    {
        var parts = new List<string> { f.Scene, $"update {f.UpdateMs:F1}", $"world {f.WorldMs:F1}", $"ui {f.UiMs:F1}", $"swap {f.SwapMs:F1} ms" };
        if (f.Jitted > 0) parts.Add($"{f.Jitted} methods compiled ({f.JitMs:F1} ms of it on the main thread)");
        if (f.Gcs > 0) parts.Add($"{f.Gcs} collections");
        if (f.Allocated > 64 * 1024) parts.Add($"{f.Allocated / 1024} KB allocated");
        if (f.Event != null) parts.Add(f.Event);
        return string.Join(", ", parts);
    }

    private static void ReadMemory(Result r)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            long Kb() => long.Parse(line.Split(':')[1].Trim().Split(' ')[0]);
            if (line.StartsWith("VmRSS:")) r.RssKb = Kb();
            else if (line.StartsWith("RssAnon:")) r.AnonKb = Kb();
            else if (line.StartsWith("RssFile:")) r.FileKb = Kb();
            else if (line.StartsWith("VmHWM:")) r.PeakRssKb = Kb();
        }
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var cols = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = cols.Length > 5 ? cols[5].Trim() : "";
                continue;
            }
            if (!line.StartsWith("Anonymous:", StringComparison.Ordinal)) continue;
            long kb = long.Parse(line.Split(':')[1].Trim().Split(' ')[0]);
            if (name == "[heap]") r.CHeapKb += kb;
            else if (name.StartsWith('/')) r.FileCopiesKb += kb;
            else r.AnonMappingsKb += kb;
        }
        var gc = GC.GetGCMemoryInfo();
        r.ManagedCommittedKb = gc.TotalCommittedBytes / 1024;
        r.ManagedHeapKb = gc.HeapSizeBytes / 1024;
    }

    // The yardstick: a window at the same size and cap, the same portrait picture letterboxed, as many
    // lit spheres a frame as the game's world draws meshes, and a few lines of text.
    public static void Bare(string[] args)
    {
        double seconds = double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        int meshes = Math.Max(1, int.Parse(args[2]));
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(540, 960, "bare");
        Rl.SetTargetFPS(60);
        var sphere = Rl.GenMeshSphere(1, 12, 20);
        var model = Rl.LoadModelFromMesh(sphere);
        var camera = new Camera3D(new Vector3(0, 6, 14), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        var frames = new List<Frame>(4096);
        double firstFrame = 0;
        long last = Stopwatch.GetTimestamp();
        long end = last + (long)(seconds * Stopwatch.Frequency);
        long jit = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (Stopwatch.GetTimestamp() < end && !Rl.WindowShouldClose())
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(24, 28, 40, 255));
            Rl.BeginMode3D(camera);
            for (int i = 0; i < meshes; i++)
                Rl.DrawModel(model, new Vector3((i % 8 - 4) * 1.5f, 0, (i / 8 - 4) * 1.5f), 0.6f, new Color(200, 120, 60, 255));
            Rl.EndMode3D();
            for (int i = 0; i < 6; i++) Rl.DrawText("12.5K gold", 20, 20 + i * 40, 30, Color.White);
            Rl.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (frames.Count == 0) firstFrame = SinceLaunchMs();
            long jitNow = System.Runtime.JitInfo.GetCompiledMethodCount();
            frames.Add(new Frame { Ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, Jitted = jitNow - jit, Scene = "bare" });
            (jit, last) = (jitNow, now);
        }
        var result = Summarise("bare", frames, firstFrame);
        Rl.UnloadModel(model);
        Rl.CloseWindow();
        Console.WriteLine("FRAMELOG " + JsonSerializer.Serialize(result, Json));
    }
}

// VESK_JIT_LOG=FILE: every method the runtime compiles in the game's process, with the thread and the time
// since launch, to see what a long frame compiled and what a ReadyToRun build still leaves to the JIT.
internal sealed class JitLog : System.Diagnostics.Tracing.EventListener
{
    private readonly StreamWriter _out;
    private readonly DateTime _launch = Process.GetCurrentProcess().StartTime;

    public JitLog(string path) => _out = new StreamWriter(path) { AutoFlush = false };

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
        string ns = e.Payload[4]?.ToString() ?? "", name = e.Payload[5]?.ToString() ?? "";
        lock (_out) _out.WriteLine($"{(DateTime.Now - _launch).TotalMilliseconds:F0}\t{(e.OSThreadId == 0 ? "?" : e.OSThreadId.ToString())}\t{ns}::{name}");
    }

    public override void Dispose()
    {
        base.Dispose();
        lock (_out) _out.Dispose();
    }
}
