using Vesk.Engine;

namespace Vesk.Game;

/// <summary>Puts the game on an engine: scenes, resources, start-up hooks. The host then loads <see cref="FirstScene"/>.</summary>
public static class GameEntry
{
    public const string FirstScene = "Boot";

    public static void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
