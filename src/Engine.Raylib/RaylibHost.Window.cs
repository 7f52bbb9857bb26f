using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

// Window chores: icon, placement kept between launches, full screen, frame cap and vsync at run time.
public sealed partial class RaylibHost
{
    private bool _fullScreen;

    /// <summary>True while the window covers its monitor (borderless full screen).</summary>
    public bool IsFullScreen => _fullScreen;

    public void SetFullScreen(bool on)
    {
        if (on == _fullScreen) return;
        Rl.ToggleBorderlessWindowed();
        _fullScreen = on;
    }

    /// <summary>Frames a second at most; 0 runs uncapped.</summary>
    public void SetFrameCap(int fps)
    {
        _presenter.FrameCap = Math.Max(0, fps);
        Rl.SetTargetFPS(_presenter.FrameCap);
    }

    public void SetVSync(bool on)
    {
        if (on) Rl.SetWindowState(ConfigFlags.VSyncHint);
        else Rl.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Keep the game running while the window is not focused.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>The window's place and size as it is now (the size it had before going full screen, while full screen).</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (_fullScreen && _windowedPlacement != null) return _windowedPlacement with { FullScreen = true };
            var pos = Rl.GetWindowPosition();
            return new WindowPlacement((int)pos.X, (int)pos.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight(), _fullScreen);
        }
    }

    private WindowPlacement? _windowedPlacement;

    private void ApplyStartPlacement()
    {
        if (_options.Icon is { } icon) SetIcon(icon.Rgba, icon.Size);
        var wanted = _options.Placement;
        if (wanted == null && !_options.FitToScreen) return;
        var areas = WorkAreas.Query();
        if (areas.Count == 0) return;
        var p = wanted?.KeptOnScreen(areas, _options.MinWindowWidth, _options.MinWindowHeight)
            ?? WindowPlacement.FirstWindow(AreaUnderWindow(areas), _options.WindowWidth, _options.WindowHeight, _options.MinWindowWidth, _options.MinWindowHeight);
        Rl.SetWindowSize(p.Width, p.Height);
        Rl.SetWindowPosition(p.X, p.Y);
        if (p.FullScreen) ToggleFullScreen();
    }

    // The work area the window opened on (the system chose it), else the first.
    private static (int X, int Y, int Width, int Height) AreaUnderWindow(List<(int X, int Y, int Width, int Height)> areas)
    {
        Vector2 at = Rl.GetWindowPosition();
        var centre = (X: (int)at.X + Rl.GetScreenWidth() / 2, Y: (int)at.Y + Rl.GetScreenHeight() / 2);
        foreach (var a in areas)
            if (centre.X >= a.X && centre.X < a.X + a.Width && centre.Y >= a.Y && centre.Y < a.Y + a.Height) return a;
        return areas[0];
    }

    private void ToggleFullScreen()
    {
        if (!_fullScreen) _windowedPlacement = Placement;
        Rl.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
    }

    private void HandleWindowKeys()
    {
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (Rl.IsKeyPressed(KeyboardKey.F11) || (alt && Rl.IsKeyPressed(KeyboardKey.Enter))) ToggleFullScreen();
    }

    private static unsafe void SetIcon(byte[] rgba, int size)
    {
        if (rgba.Length != size * size * 4) return;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rl.SetWindowIcon(image); // the window system copies the pixels
        }
    }
}
