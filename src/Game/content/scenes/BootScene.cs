using Qf.Managers;
using Qf.Monetization;
using Vesk.Engine;

namespace Vesk.Game.Content;

/// <summary>The first scene: the boot object (configuration and boot) and the splash.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        // One object, so the configuration lives as long as the boot does (the boot keeps itself).
        var boot = scene.CreateObject("GameBoot");
        boot.AddComponent<QfConfigs>();
        boot.AddComponent<GameBoot>();

        scene.CreateObject("SplashScreen").AddComponent<QfSplashScreen>();
    }
}
