using Qf.Monetization;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Bot;

/// <summary>What the engine holds at one moment: the figures that must not grow from stage to stage.</summary>
public sealed record BotCensus(int Stage, int SceneObjects, int Textures, int Routines, int Tweens, int Listeners,
    int Cameras, int Renderers, int PhysicsBodies, double WorkingSetMB, double RetainedManagedMB)
{
    public static BotCensus Take(GameEngine engine, int stage)
    {
        int objects = 0;
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        var images = new List<RawImage>();
        void Walk(SceneObject o)
        {
            objects++;
            o.GetComponents(images);
            foreach (var child in o.Transform.Children) Walk(child.Owner);
        }
        foreach (var scene in engine.Scenes.Loaded) foreach (var root in scene.Roots) Walk(root);
        foreach (var root in engine.Scenes.Kept.Roots) Walk(root);
        foreach (var image in images) if (image.Texture is { IsReleased: false } t) textures.Add(t);
        var cameras = new List<Camera>();
        engine.Render.GetCameras(cameras);
        foreach (var camera in cameras) if (camera.TargetTexture is { IsReleased: false } t) textures.Add(t);

        int listeners = UIWheelAction.onActionDone.QtyDelegates + WeaponsManager.onWeaponSelected.QtyDelegates
            + QfSplashScreen.doHide.ListenerCount;

        double workingSet = ProcessMemory.WorkingSetBytes() / 1048576.0;
        // After a full collection: what is still referenced, the figure a leak makes grow. One collection
        // gives it (GetTotalMemory's forced mode collects until the figure settles: twice or more each time).
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        GC.WaitForPendingFinalizers();
        double retained = GC.GetTotalMemory(forceFullCollection: false) / 1048576.0;
        return new BotCensus(stage, objects, textures.Count, engine.Routines.RunningCount, engine.Tweens.ActiveCount, listeners,
            engine.Render.CameraCount, engine.Render.RendererCount, engine.Physics.BodyCount,
            Math.Round(workingSet, 1), Math.Round(retained, 2));
    }
}
