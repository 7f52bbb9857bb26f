using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Raylib;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Content;
using Vesk.Game.Desktop;
using Vesk.Game.Ui.Kit;

namespace Vesk.Tests.EndToEnd;

/// <summary>The desktop pop-ups (settings, pause) drawn in a window over a run, with their key colours.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vesk-desktop-data-").FullName;

    public void Dispose()
    {
        QfRuntime.ResetStatics();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [ScreenWindowFact]
    public void TheSettingsAndPausePopUpsAreDrawnOverTheRun()
    {
        QfRuntime.ResetStatics();
        Directory.CreateDirectory(ScreensWindowTests.ShotFolder);
        var store = new InMemoryKeyValueStore();
        store.SetInt("VN", 7);
        store.SetInt("StageNumber", 3);
        var engine = new GameEngine(store, new HeadlessApplication("window-test", "1.0-test", _data), seed: 3);
        using var host = RaylibHost.Open(engine, new RaylibHostOptions { TargetFps = 0, VSync = false, Audio = false, PauseWhenUnfocused = false });
        GameEntry.Install(engine);
        PlayerAccountStats.Get().Initialize();
        ProgressionObjects.AddWeaponsManager(engine).Initialize();
        engine.Scenes.LoadNow(GameScene.Name);
        StageManager.Get()!.Initialize();
        PlayerStats.Get()!.Initialize();
        UIManager.Get()!.Initialize();
        GameSession.Get()!.StartRun();
        host.Run(60);

        var pause = engine.Find<EscapeKey>()!._pause!;
        pause.Show();
        ScreensWindowTests.Shot(host, "pause", 40, image =>
            WindowShots.AssertColor(host, image, pause._btnResume!.Owner.GetComponent<KitButton>()!.Face, new(0.06f, 0.75f), UiPalette.Primary, "Resume"));
        Assert.Equal(0f, engine.Time.TimeScale);

        pause._settings!.Show();
        var settings = (UIPopUp_Settings)pause._settings;
        ScreensWindowTests.Shot(host, "settings", 40, image =>
            WindowShots.AssertColor(host, image, settings._btnExport!.Face, new(0.04f, 0.75f), UiPalette.Spend, "Export save"));
        settings.Hide();
        pause.Hide();
        host.Run(30);
        Assert.Equal(1f, engine.Time.TimeScale);
    }
}
