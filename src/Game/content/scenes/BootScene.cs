using Qf.Managers;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>The first scene: a camera, the boot object (configuration and boot) and the splash.</summary>
public static partial class BootScene
{
    public static void Build(Scene scene, BootSteps steps)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = SplashBackground;

        // One object, so the configuration lives as long as the boot does (the boot keeps itself).
        var boot = scene.CreateObject("GameBoot");
        boot.AddComponent<QfConfigs>();
        boot.AddComponent<QfAnalytics>();
        boot.AddComponent<CheatsManager>(); // process-wide, like auto-play itself
        boot.AddComponent<GameBoot>().Steps = steps;

        BuildSplash(scene);
        StoreNoticeObjects.Build(scene.Engine);
        PadObjects.Ensure(scene.Engine);
    }
}
