using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>The scene of every run, reloaded for each one.</summary>
public static class GameScene
{
    // Each frame the behaviours' per-frame hooks run in the order the behaviours were enabled: for what is
    // active from the start, the order it is built below (the stage manager and stats, the stage, the run,
    // the screens, the boss, the effects, the keys). What is enabled later (a pop-up shown, a minion
    // spawned) runs after everything already live.
    public static void Build(Scene scene)
    {
        // Behind and above the hero's start, looking down the lane (+Z).
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 7f, -9f);
        cameraObject.Transform.EulerAngles = new Vector3(28f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;

        // Afternoon sun from the upper left, so faces facing the camera read.
        var sun = scene.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        ProgressionObjects.AddStageManager(scene.Engine);
        ProgressionObjects.AddPlayerStats(scene.Engine);
        Stage.StageObjects.Build(scene);
        RunObjects.Build(scene, camera, sun);
        var screens = ScreenObjects.Build(scene);
        RunObjects.BuildHud(screens);
        WeaponScreenObjects.Build(scene, screens);
        BossObjects.Build(scene);
        FloatingEffectsObjects.Build(scene);
        SpecialMoment.Build(scene.Engine);
        DesktopObjects.Build(scene, screens);
    }
}
