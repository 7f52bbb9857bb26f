using Vesk.Engine;

namespace Vesk.Game.Content;

/// <summary>The scene after boot (the shipped sceneAfterBoot): only the once-per-launch set-up, which moves on to "Game".</summary>
public static class GlobalScene
{
    public const string Name = "Global";

    public static void Build(Scene scene) => scene.CreateObject("GameGlobal").AddComponent<GameGlobal>();
}
