/*
 * Shows the pause, settings and quit pop-ups in turn over a started run, and compares one spot on
 * a button of each with its palette colour. The base class supplies the data folder and the
 * window, and the pop-ups are reached through the EscapeKey component. Game time must stand still
 * while pause is up and run normally again once all are closed.
 */
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Desktop;
using Vesk.Game.UI.Kit;

namespace Vesk.Tests.EndToEnd;

/// <summary>The desktop pop-ups (settings, pause, the quit ask) drawn in a window over a run, with their key colours.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DesktopWindowTests() : InProcessWindowTest("desktop-data")
{
    [ScreenWindowFact]
    public void TheSettingsAndPausePopUpsAreDrawnOverTheRun()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("VN", 7);
        store.SetInt("StageNumber", 3);
        var (engine, host) = OpenGameScene(ScreensWindowTests.ShotFolder, store);
        using var _ = host;
        // The managers are initialised by hand, and before StartRun.
        StageManager.Get()!.Initialize();
        PlayerStats.Get()!.Initialize();
        UIManager.Get()!.Initialize();
        GameSession.Get()!.StartRun();
        host.Run(60);

        var pause = engine.Find<EscapeKey>()!._pause!;
        pause.Show();
        ScreensWindowTests.Shot(host, "pause", 40, image =>
            WindowShots.AssertColor(host, image, pause._btnResume!.Owner.GetComponent<KitButton>()!.Face, new(0.06f, 0.75f), UIPalette.Primary, "Resume"));
        Assert.True(engine.Time.Paused);

        // Settings opens on top of pause, which stays open, so the two are hidden in reverse
        // order.
        pause._settings!.Show();
        var settings = (UIPopUp_Settings)pause._settings;
        ScreensWindowTests.Shot(host, "settings", 40, image =>
            WindowShots.AssertColor(host, image, settings._btnExport!.Face, new(0.04f, 0.75f), UIPalette.Spend, "Export save"));
        settings.Hide();
        pause.Hide();
        host.Run(30);

        var quit = engine.Find<EscapeKey>()!._quit!;
        quit.Show();
        ScreensWindowTests.Shot(host, "quit", 40, image =>
            WindowShots.AssertColor(host, image, quit.Owner.GetComponentsInChildren<KitButton>().Single(b => b.Owner.Name == "BtnQuitYes").Face, new(0.06f, 0.75f), UIPalette.Danger, "Quit"));
        quit.Hide();
        host.Run(10);
        // Checked a few frames after the last pop-up closes: one that kept its hold on the time
        // would show here.
        Assert.False(engine.Time.Paused);
        Assert.Equal(1f, engine.Time.TimeScale);
    }
}
