namespace Vesk.Game;

// The game's scenes, by the names they are registered and loaded under.
public static class SceneNames
{
    public const string BOOT = "Boot";
    public const string GLOBAL = "Global";
    public const string GAME = "Game";
    public const string MEDIATION_TEST = "MediationTest";
}
