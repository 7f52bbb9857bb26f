using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Vesk.Engine;
using Vesk.Engine.Raylib;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine.Raylib;

[Collection(OneWindowCollection.Name)]
public sealed class WindowClickTests
{
    private static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
    }

    // Other test windows share the virtual screen, opened at its centre: these keep to the top-left corner,
    // small, and are raised before each click, so no other window takes it.
    private static readonly WindowPlacement Corner = new(0, 0, 270, 480, FullScreen: false);

    // A touchpad's tap sends the press and the release together; the X test extension does the same.
    [WindowFact(Tool = "xdotool")]
    public void ClicksWhosePressAndReleaseArriveTogetherAllCount()
    {
        var engine = new GameEngine(seed: 3);
        string title = "vesk-click-test-" + Environment.ProcessId;
        using var host = RaylibHost.Open(engine, new RaylibHostOptions { Title = title, TargetFps = 30, VSync = false, Audio = false, PauseWhenUnfocused = false, Placement = Corner });
        var canvas = UiObjects.CreateCanvas(engine, "Canvas");
        var button = UiObjects.CreateButton(canvas.Transform, "Tap", new Vector2(1000, 1800), new Vector4(0.2f, 0.8f, 0.4f, 1f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Run(10);
        // The pointer comes in first, as a finger on a touchpad does before it taps.
        Xdotool($"search --sync --name {title} mousemove --window %1 135 240");
        host.Run(4);

        // Five taps, each between frames, in the middle of the window.
        for (int i = 0; i < 5; i++)
        {
            Xdotool($"search --sync --name {title} windowraise %1 mousemove --window %1 135 240 click 1");
            host.Run(4);
        }
        host.Run(4);
        Assert.Equal(5, clicks);
    }

    // Hands the keyboard focus to the root window, as another application taking it would.
    private static void FocusAway()
    {
        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        XSetInputFocus(display, XDefaultRootWindow(display), 1, 0);
        XCloseDisplay(display);
    }

    [WindowFact(Tool = "xdotool")]
    public void TheClickThatBringsAPausedWindowBackPressesNothing()
    {
        var engine = new GameEngine(seed: 3);
        string title = "vesk-focus-test-" + Environment.ProcessId;
        using var host = RaylibHost.Open(engine, new RaylibHostOptions { Title = title, TargetFps = 30, VSync = false, Audio = false, Placement = Corner });
        var canvas = UiObjects.CreateCanvas(engine, "Canvas");
        var button = UiObjects.CreateButton(canvas.Transform, "Tap", new Vector2(1000, 1800), new Vector4(0.2f, 0.8f, 0.4f, 1f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        void Steps(int n) { for (int i = 0; i < n; i++) host.Step(); }   // not Run: a frame budget never pauses

        // Windows of other test runs on the same screen can take the focus as they open: focus ours until it holds.
        for (int i = 0; i < 10 && (i == 0 || host.IsPaused); i++)
        {
            Xdotool($"search --sync --name {title} windowfocus --sync %1");
            Steps(6);
        }
        Assert.False(host.IsPaused);
        FocusAway();
        Steps(6);
        Assert.True(host.IsPaused);
        Xdotool($"search --sync --name {title} windowfocus --sync %1 windowraise %1 mousemove --window %1 135 240 mousedown 1");
        Steps(4);
        Xdotool("mouseup 1");
        Steps(4);
        Assert.False(host.IsPaused);
        Assert.Equal(0, clicks);

        for (int i = 0; i < 10 && host.IsPaused; i++)
        {
            Xdotool($"search --sync --name {title} windowfocus --sync %1");
            Steps(6);
        }
        Xdotool($"search --sync --name {title} windowraise %1 mousemove --window %1 135 240 mousedown 1");   // the next click is the player's
        Steps(3);
        Xdotool("mouseup 1");
        Steps(3);
        Assert.Equal(1, clicks);
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(nint display, nint window, int revertTo, nuint time);
}
