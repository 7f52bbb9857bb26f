using Vesk.Engine;

namespace Vesk.Game.Content;

/// <summary>The scene of every run, reloaded for each one.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Scene scene)
    {
        ProgressionObjects.AddStageManager(scene.Engine);
        ProgressionObjects.AddPlayerStats(scene.Engine);
    }
}
