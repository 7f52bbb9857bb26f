using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;
using Vesk.Game.Run;

namespace Vesk.Game.Content;

/// <summary>The run's objects in "Game": session, hero, enemy queue, camera rig, sounds and the bar layer.</summary>
public static class RunObjects
{
    public const int BarLayerSortOrder = -10;
    // The follow view sits behind and high above the hero, looking steeply down the lane: the monster he
    // fights stands above him in the picture, never over him.
    public static readonly Vector3 FollowOffset = new(0f, 7.2f, -5.4f);
    public static readonly Vector3 FollowEuler = new(44f, 0f, 0f);
    public const float FollowFieldOfView = 46f;
    // The start view: the idle knight from the front, a little to its right, framed between the
    // main screen's rank card and its buttons.
    public static readonly Vector3 InitialPosition = new(3.0f, 2.4f, 8.4f);
    public static readonly Vector3 InitialLookAt = new(0f, 1.2f, 0f);
    public const float InitialFieldOfView = 40f;

    // Minions stand far enough apart that the dash through a killed one (to its z + 0.5) stops short of the
    // next one's front position: the hero always fights from the full distance, with a step of run between.
    public const float MinionSpacing = 3.5f;

    /// <summary>Builds the run's objects around the scene's camera and sun, which the game scene made.</summary>
    public static void Build(Scene scene, Camera camera, SceneObject sun)
    {
        var engine = scene.Engine;
        var cameraObject = camera.Owner;

        var session = scene.CreateObject("GameSession").AddComponent<GameSession>();
        session._goDirectionalLight = sun;

        var player = HeroTemplate.Build(engine);

        var mainCamera = cameraObject.AddComponent<MainCamera>();
        mainCamera._camRefInitial = ReferenceCamera(scene, "CamRef_Initial", InitialPosition, null, InitialLookAt, InitialFieldOfView);
        mainCamera._camRefFollow = ReferenceCamera(scene, "CamRef_Follow", player.Transform.Position + FollowOffset, FollowEuler, null, FollowFieldOfView);

        var enemies = scene.CreateObject("EnemiesManager").AddComponent<EnemiesManager>();
        enemies._enemiesConfig.templateEnemyMinion = MinionTemplate.Template;
        enemies._enemiesConfig.minionAfterOffsetZ = MinionSpacing;

        var sounds = scene.CreateObject("SoundsManager").AddComponent<SoundsManager>();
        sounds._acsSwordSlash.AddRange(RunSounds.Slashes);
        sounds._acCashInUpgrade = RunSounds.CashIn;

        var bars = UiObjects.CreateCanvas(engine, "EnemyHPBars", BarLayerSortOrder);
        var layer = bars.Owner.AddComponent<EnemyHPBarLayer>();
        layer._canvas = bars;
        layer._camera = camera;
    }

    /// <summary>The attack controls and the minion attack ring, on the run screen.</summary>
    public static void BuildHud(ScreenRefs screens)
    {
        var (controls, timer) = AttackControlsContent.Build(screens.RunControls);
        screens.GameRun._panelAttackControls = controls;
        screens.GameRun._panelAttackTimer = timer;
    }

    // Views are kept as switched-off cameras, so their place and field of view can be tuned like a real one.
    private static Camera ReferenceCamera(Scene scene, string name, Vector3 position, Vector3? euler, Vector3? lookAt, float fov)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        if (euler is { } e) obj.Transform.EulerAngles = e;
        if (lookAt is { } target) Look.At(obj.Transform, target);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Enabled = false;
        obj.SetActive(false);
        return cam;
    }
}
