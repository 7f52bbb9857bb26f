using Vesk.Engine;

namespace Vesk.Game.Content;

/// <summary>The scene after boot (the shipped sceneAfterBoot): the once-per-launch set-up, which moves on to "Game", and the weapon collection it initializes.</summary>
public static class GlobalScene
{
    public static void Build(Scene scene, BootSteps steps)
    {
        // Before GameGlobal, which initializes it when created.
        ProgressionObjects.AddWeaponsManager(scene.Engine);
        scene.CreateObject("GameGlobal").AddComponent<GameGlobal>().Steps = steps;
    }
}
