using Vesk.Engine;
using Vesk.Engine.Resources;

namespace Vesk.Game.Content;

/// <summary>The three dragon models, registered at the bosses' skin path followed by the model name.</summary>
public static class BossModels
{
    /// <summary>Registers the models once per engine (their meshes start building at once); later calls keep the ones already there.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Resources.Contains(BossSkins.ASSETS_PATH + DragonLook.Black.ModelName)) return;
        var controller = DragonClips.Create();
        foreach (var look in DragonLook.All)
        {
            var captured = look;
            // Built once per engine, ahead of the first boss call on a worker: a call only puts the parts together.
            var meshes = Task.Run(() => DragonModel.BuildMeshes(captured));
            engine.Resources.Register(BossSkins.ASSETS_PATH + look.ModelName, new ObjectTemplate<SceneObject>(look.ModelName, (e, parent) =>
            {
                var root = DragonModel.Build(e, parent, captured, controller, meshes.GetAwaiter().GetResult());
                root.AddComponent<HitFlash>();
                return root;
            }));
        }
    }
}
