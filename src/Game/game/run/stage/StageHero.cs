using Vesk.Engine;

namespace Vesk.Game.Run;

// Finds the hero's transform for the stage pieces when the scene did not set it.
internal static class StageHero
{
    public const string PLAYER_OBJECT = "Player";

    public static Transform? Find(Component from)
    {
        var scene = from.Owner.Scene;
        if (scene != null)
            foreach (var root in scene.Roots)
                if (root.Name == PLAYER_OBJECT && !root.IsDestroyPending) return root.Transform;
        from.Engine.Log.Warning($"[{from.GetType().Name}] No hero in the scene; the stage stays where it is.", from.Owner);
        return null;
    }
}
