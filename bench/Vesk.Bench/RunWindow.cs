using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Raylib;
using Vesk.Engine.Rendering;
using Vesk.Engine.Storage;
using Vesk.Engine.UI;
using Vesk.Game;
using Vesk.Game.Backend;
using Qf.Managers;

namespace Vesk.Bench;

/// <summary>
/// The shipped game in a real window (uncapped, no vsync), the hero fighting on the auto-play switch so
/// blows, kills, spawns, floating numbers and sparks keep coming. <see cref="Empty"/> hides every camera
/// and canvas of the same window: what a frame costs with nothing to draw (clear, letterbox, swap, the
/// game's own loop), the yardstick for a fight frame.
/// </summary>
public sealed class RunWindow : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _folder;
    private readonly List<Camera> _hiddenCameras = new();
    private readonly List<Canvas> _hiddenCanvases = new();

    /// <summary>The window's size: the default, or VESK_BENCH_WINDOW=WxH.</summary>
    public static (int Width, int Height) WindowSize
    {
        get
        {
            var text = Environment.GetEnvironmentVariable("VESK_BENCH_WINDOW")?.Split('x');
            return text is [var w, var h] && int.TryParse(w, out int width) && int.TryParse(h, out int height) ? (width, height) : (540, 960);
        }
    }

    public GameEngine Engine { get; }
    public RaylibHost Host { get; }
    private readonly SettledMemory _memory;

    public RunWindow(int warmSeconds = 20)
    {
        QfRuntime.ResetStatics();
        _folder = HeadlessGame.NewDataFolder("runwindow");
        Engine = new GameEngine(new InMemoryKeyValueStore(), new HeadlessApplication("bench", "bench", _folder), seed: 5);
        Host = RaylibHost.Open(Engine, new RaylibHostOptions { TargetFps = 0, VSync = false, Audio = false, PauseWhenUnfocused = false, WindowWidth = WindowSize.Width, WindowHeight = WindowSize.Height });
        // As the game's window does: the garbage of each load collected.
        _memory = SettledMemory.Install(Engine);
        GameEntry.Install(Engine, new GameInstallOptions { Backend = new EmbeddedBackend(_folder, Engine.MainThread, Engine.Log) });
        CheatsManager.autoPlay = true;
        QfAnalytics.IS_ACTIVE = false;
        Engine.Scenes.LoadNow(GameEntry.FirstScene);
        // Into the fight without drawing every frame of the way (the window's presenter is put back after).
        var presenter = Engine.Presenter;
        Engine.Presenter = null;
        var steps = new HeadlessHost(Engine);
        if (!steps.RunUntil(() => HeadlessGame.Fighting(Engine), 3000, Dt))
            throw new InvalidOperationException("the run never reached its first fight");
        steps.Step(60 * warmSeconds, Dt);
        Engine.Presenter = presenter;
        // The window's own first frames: uploads, font atlas, list growth.
        for (int i = 0; i < 120; i++) Host.Step();
    }

    /// <summary>Nothing drawn but the empty picture: every camera and canvas hidden, the game still running.</summary>
    public bool Empty
    {
        get => _hiddenCameras.Count > 0 && _hiddenCanvases.Count > 0;
        set => Hide(cameras: value, canvases: value);
    }

    /// <summary>Hides the world's cameras and/or the canvases (both false shows everything again).</summary>
    public void Hide(bool cameras, bool canvases)
    {
        foreach (var c in _hiddenCameras) if (!c.IsDestroyed) c.Enabled = true;
        foreach (var c in _hiddenCanvases) if (!c.IsDestroyed) c.Enabled = true;
        _hiddenCameras.Clear();
        _hiddenCanvases.Clear();
        if (cameras) foreach (var c in Engine.FindAll<Camera>()) { c.Enabled = false; _hiddenCameras.Add(c); }
        if (canvases) foreach (var c in Engine.Ui.Canvases) if (c.Enabled) { c.Enabled = false; _hiddenCanvases.Add(c); }
    }

    public void Step() => Host.Step();

    public void Dispose()
    {
        Empty = false;
        GameEntry.Shutdown(Engine);
        _memory.Dispose();
        Host.Dispose();
        QfRuntime.ResetStatics();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
