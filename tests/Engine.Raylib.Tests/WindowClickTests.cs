using System.Diagnostics;
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Raylib;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine.Raylib;

public sealed class WindowClickTests
{
    private static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
    }

    // A touchpad's tap sends the press and the release together; the X test extension does the same.
    [WindowFact(Tool = "xdotool")]
    public void ClicksWhosePressAndReleaseArriveTogetherAllCount()
    {
        var engine = new GameEngine(seed: 3);
        string title = "vesk-click-test-" + Environment.ProcessId;
        using var host = RaylibHost.Open(engine, new RaylibHostOptions { Title = title, TargetFps = 30, VSync = false, Audio = false, PauseWhenUnfocused = false });
        var canvas = UiObjects.CreateCanvas(engine, "Canvas");
        var button = UiObjects.CreateButton(canvas.Transform, "Tap", new Vector2(1000, 1800), new Vector4(0.2f, 0.8f, 0.4f, 1f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Run(10);

        // Five taps, each between frames, in the middle of the window.
        for (int i = 0; i < 5; i++)
        {
            Xdotool($"search --sync --name {title} mousemove --window %1 270 480 click 1");
            host.Run(4);
        }
        host.Run(4);
        Assert.Equal(5, clicks);
    }
}
