using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>The scene of every run, reloaded for each one.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        // Behind and above the hero's start, looking down the lane (+Z).
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 7f, -9f);
        camera.Transform.EulerAngles = new Vector3(28f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 55f;

        // Afternoon sun from the upper left, so faces facing the camera read.
        var sun = scene.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        ProgressionObjects.AddStageManager(scene.Engine);
        ProgressionObjects.AddPlayerStats(scene.Engine);
        Stage.StageObjects.Build(scene);
        RunObjects.Build(scene);
        var screens = ScreenObjects.Build(scene);
        RunObjects.BuildHud(screens);
        WeaponScreenObjects.Build(scene, screens);
        BossObjects.Build(scene);
        FloatingEffectsObjects.Build(scene);
        DesktopObjects.Build(scene, screens);
    }
}
