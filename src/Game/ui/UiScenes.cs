/*
 * Loads the game scene by name, which is how the victory screen leaves.
 */
using Vesk.Engine;

internal static class UiScenes
{
    public const string GAME = "Game";

    public static void ReloadGame(GameEngine engine)
    {
        engine.Scenes.Load(GAME);
    }
}
