using System.Numerics;
using Raylib_cs;
using Vesk.Engine.Audio;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Runs an engine in a native window: opens it (resizable, portrait picture letterboxed), feeds input into
/// the engine each frame, runs engine frames with the real delta and draws through its presenter. F11
/// toggles full screen; losing focus pauses the game (it keeps drawing). Main thread only; one per process.
/// </summary>
public sealed partial class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly InputMapper _input = new();
    private readonly RaylibPresenter _presenter;
    private readonly FontSet _fonts;
    private readonly ProceduralSprites _sprites;
    private readonly RaylibAudio? _audio;
    private readonly IAudioOutput? _previousAudio;
    private bool _wasFocused;
    private bool _budgeted;
    private bool _disposed;
    private string? _pendingScreenshot;
    private long _screenshotFrame = -1;

    private RaylibHost(GameEngine engine, RaylibHostOptions options)
    {
        Engine = engine;
        _options = options;
        // The glyphs are worked out while the window opens.
        var fonts = Interlocked.Exchange(ref _earlyFonts, null) ?? FontSet.Start(options.FontPackagePath, options.CacheFolder ?? DefaultCacheFolder(engine));
        if (!_earlyWindow) InitWindow(options);
        else
        {
            // Opened before the engine existed, at the default size: what this window wants now.
            Rl.SetWindowTitle(options.Title);
            Rl.SetWindowSize(options.WindowWidth, options.WindowHeight);
            if (options.VSync) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
            _earlyWindow = false;
        }
        Rl.SetWindowMinSize(options.MinWindowWidth, options.MinWindowHeight);
        Rl.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        Rl.SetTargetFPS(options.TargetFps);

        engine.Screen.Width = options.PictureWidth;
        engine.Screen.Height = options.PictureHeight;

        _fonts = new FontSet(engine.Log, fonts);
        engine.Ui.TextMeasurer = _fonts;
        _sprites = new ProceduralSprites(engine.Log);
        _presenter = new RaylibPresenter(new Vector2(options.PictureWidth, options.PictureHeight), _fonts, _sprites, () => Letterbox);
        _presenter.FrameCap = options.TargetFps;
        _presenter.ScreenshotTaken += (path, ok) =>
        {
            LastScreenshotOk = ok;
            if (ok) engine.Log.Info($"[RaylibHost] screenshot saved to {path}");
            else engine.Log.Error($"[RaylibHost] could not save the screenshot to {path}");
        };
        engine.Presenter = _presenter;

        if (options.Audio)
        {
            _audio = new RaylibAudio(engine.Log);
            var service = engine.Audio;
            _previousAudio = service.Output;
            service.Output = _audio;
        }
        ApplyStartPlacement();
        UpdateLetterbox();
    }

    private static void InitWindow(RaylibHostOptions options)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Rl.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened (no OpenGL 3.3 context?)");
    }

    // One window a process: opened ahead of its host by OpenEarly, taken over by the next Open.
    private static bool _earlyWindow;
    private static FontSet.Building? _earlyFonts;

    /// <summary>
    /// Opens the window (default size) and starts on the fonts before the engine exists, so both come up while
    /// the caller opens the store; the next <see cref="Open"/> takes them over and applies its own options.
    /// Does nothing without a display (Open then says why).
    /// </summary>
    public static void OpenEarly(string? cacheFolder)
    {
        if (_earlyWindow || DisplayCheck.Problem() != null) return;
        var options = new RaylibHostOptions();
        _earlyFonts = FontSet.Start(options.FontPackagePath, cacheFolder);
        InitWindow(options);
        _earlyWindow = true;
    }

    // Beside the save; none where the game keeps no folder.
    private static string? DefaultCacheFolder(GameEngine engine) =>
        string.IsNullOrEmpty(engine.Application.DataFolder) ? null : Path.Combine(engine.Application.DataFolder, "cache");

    /// <summary>Opens the window for <paramref name="engine"/>; throws <see cref="DisplayUnavailableException"/> without a display.</summary>
    public static RaylibHost Open(GameEngine engine, RaylibHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new RaylibHostOptions();
        options.Validate();
        if (DisplayCheck.Problem() is { } problem) throw new DisplayUnavailableException(problem);
        return new RaylibHost(engine, options);
    }

    public GameEngine Engine { get; }

    public Letterbox Letterbox { get; private set; }

    /// <summary>The game is not being stepped because the window lost focus.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Engine frames run (paused frames only draw and do not count).</summary>
    public long FramesRun { get; private set; }

    /// <summary>Window iterations, paused ones included.</summary>
    public long FramesDrawn { get; private set; }

    public bool AudioAvailable => _audio?.IsAvailable ?? false;
    public bool UsingFallbackFont => _fonts.UsingFallback;
    public bool? LastScreenshotOk { get; private set; }

    /// <summary>What the last frame drew: passes, items, culled renderers.</summary>
    public Vesk.Engine.Rendering.RenderFrame LastFrame => _presenter.LastFrame;

    /// <summary>Where the last frame's drawing time went.</summary>
    public DrawTimes LastDrawTimes => _presenter.LastTimes;

    /// <summary>Saves the window as PNG once the engine has run <paramref name="afterFrames"/> frames (at once when already past).</summary>
    public void ScreenshotAt(string path, long afterFrames)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _pendingScreenshot = path;
        _screenshotFrame = afterFrames;
    }

    public bool CloseRequested => Rl.WindowShouldClose() || Engine.Application.QuitRequested;

    /// <summary>
    /// Runs until the window closes, the game quits or <paramref name="maxFrames"/> engine frames ran. A run
    /// with a frame budget (a test, a screenshot) never pauses on focus loss: another window taking the
    /// focus would otherwise hold it for ever.
    /// </summary>
    public long Run(long? maxFrames = null)
    {
        long start = FramesRun;
        _budgeted = maxFrames != null;
        try
        {
            while (!CloseRequested && (maxFrames == null || FramesRun - start < maxFrames)) Step();
        }
        finally
        {
            _budgeted = false;
        }
        return FramesRun - start;
    }

    /// <summary>One window iteration: input, an engine frame (unless paused) with the real delta, drawing.</summary>
    public void Step()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        float dt = _options.FixedDelta ?? (FramesDrawn == 0 ? 1f / 60f : Rl.GetFrameTime());
        UpdateLetterbox();
        HandleWindowKeys();
        UpdateFocus();

        if (_pendingScreenshot != null && FramesRun + 1 >= _screenshotFrame)
        {
            _presenter.RequestScreenshot(_pendingScreenshot);
            _pendingScreenshot = null;
        }

        _presenter.ShowPaused = IsPaused;
        if (IsPaused)
        {
            _presenter.Present(Engine);
        }
        else
        {
            _input.Feed(Engine.Input, Letterbox, MouseToFramebuffer(), Engine.Log);
            Engine.RunFrame(dt);
            FramesRun++;
        }
        FramesDrawn++;
    }

    private void UpdateLetterbox() =>
        Letterbox = Letterbox.Fit(new Vector2(_options.PictureWidth, _options.PictureHeight), new Vector2(Rl.GetRenderWidth(), Rl.GetRenderHeight()));

    // High-DPI screens report the mouse in window points, the framebuffer in pixels.
    private static Vector2 MouseToFramebuffer()
    {
        float sw = Math.Max(1, Rl.GetScreenWidth()), sh = Math.Max(1, Rl.GetScreenHeight());
        return new Vector2(Rl.GetRenderWidth() / sw, Rl.GetRenderHeight() / sh);
    }

    private void UpdateFocus()
    {
        if (!_options.PauseWhenUnfocused || RunInBackground || _budgeted)
        {
            IsPaused = false;
            return;
        }
        bool focused = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();
        // Pause only on losing focus after having had it: a window manager-less screen never gives focus.
        if (focused) _wasFocused = true;
        bool pause = _wasFocused && !focused;
        if (pause && !IsPaused) _input.ReleaseAll(Engine.Input);
        // The click that brings the window back only closes the paused card: it must not also tap the game
        // (a timing wheel under it would take it as the player's answer).
        if (!pause && IsPaused) _input.SwallowPresses();
        IsPaused = pause;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Engine.Presenter == _presenter) Engine.Presenter = null;
        if (_audio != null)
        {
            var service = Engine.Audio;
            if (service.Output == _audio && _previousAudio != null) service.Output = _previousAudio;
            _audio.Dispose();
        }
        _presenter.Dispose();
        _input.Dispose();
        _sprites.Dispose();
        _fonts.Dispose();
        Rl.CloseWindow();
    }
}
