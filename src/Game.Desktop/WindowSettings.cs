using Vesk.Engine;
using Vesk.Engine.Raylib;
using Vesk.Game.Desktop;

namespace Vesk.Desktop;

// The window side of the settings: opened where it was left, frame cap, vsync and background running
// follow the options, and its place is written back when the game closes.
internal static class WindowSettings
{
    public static RaylibHostOptions HostOptions(GameEngine engine)
    {
        var settings = GameSettings.Get();
        settings.Load(engine, engine.Application.DataFolder);
        var d = settings.Data;
        return new RaylibHostOptions
        {
            TargetFps = d.frameCap,
            VSync = d.vsync,
            Placement = d.window is { } w ? new WindowPlacement(w.x, w.y, w.width, w.height, w.fullScreen) : null,
            FitToScreen = true,
            Icon = (AppIcon.Render(IconSize), IconSize),
        };
    }

    public static void Follow(RaylibHost host)
    {
        var settings = GameSettings.Get();
        void Apply()
        {
            host.SetFrameCap(settings.Data.frameCap);
            host.SetVSync(settings.Data.vsync);
            host.RunInBackground = settings.Data.runInBackground;
        }
        Apply();
        settings.onChanged.AddListener(Apply);
    }

    public static void Remember(RaylibHost host)
    {
        var p = host.Placement;
        GameSettings.Get().Change(d => d.window = new GameSettingsData.WindowData
        {
            x = p.X, y = p.Y, width = p.Width, height = p.Height, fullScreen = p.FullScreen,
        });
    }

    private const int IconSize = 64;
}
