using System.Numerics;
using _0Game.Scripts.Game;
using Vesk.Engine;
using Vesk.Engine.Physics;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>
/// The boss fight's objects in "Game": the boss template (given to the enemy queue), the chest template
/// (given to the stage manager), slow motion, the shard dropper and the wheel overlay.
/// </summary>
public static class BossObjects
{
    // Behind the hero's right shoulder and a little below the dragon's head: the whole knight stands in
    // the lower middle of the picture, facing the dragon that towers over him (the run's HUD is hidden
    // for the intro, so the frame is theirs).
    public static readonly Vector3 IntroCameraPosition = new(2.3f, 2.4f, -10.8f);
    public static readonly Vector3 IntroCameraLookAt = new(-0.3f, 2.9f, -1.4f);
    public const float IntroFieldOfView = 58f;
    public static readonly Vector3 FirePosition = new(0f, 2.35f, -2.7f);
    public static readonly Vector3 FireDirection = new(0f, -0.42f, -1f);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var (hud, timer, _) = WheelObjects.Build(engine);
        var template = CreateBossTemplate(hud.Transform);
        Transform? runScreen = null;

        foreach (var root in scene.Roots)
        {
            if (root.GetComponent<EnemiesManager>() is { } enemies) enemies._enemiesConfig.templateEnemyBoss = template;
            if (root.GetComponent<StageManager>() is { } stage) stage._templateEndStage = ChestObjects.CreateTemplate();
            if (root.GetComponent<Player>() is { } player) AddHeroStates(player);
            // The run screen sets the timer up with its other panels.
            foreach (var run in root.GetComponentsInChildren<UIScreen_GameRun>(includeInactive: true))
            {
                run._panelAttackTimerBoss = timer;
                runScreen = run.Transform;
            }
        }
        if (runScreen != null) BossIntroCard.Build(engine, runScreen);

        scene.CreateObject("SlowMoManager").AddComponent<SlowMoManager>();
        scene.CreateObject("VFXManager").AddComponent<VFXManager>()._templateWeaponShardDrop = ShardObjects.CreateTemplate();
    }

    // The hero's fight states sit beside its others; the hero collects them all when it initializes.
    private static void AddHeroStates(Player player)
    {
        var engine = player.Engine;
        var states = player.Transform.Find("States") ?? player.Transform;
        engine.CreateObject(PlayerStates.STATE_BOSS_INTRO, states).AddComponent<PlayerState_BossIntro>();
        engine.CreateObject(PlayerStates.STATE_BOSS_FIGHT, states).AddComponent<PlayerState_BossFight>();
        engine.CreateObject(PlayerStates.STATE_DEATH, states).AddComponent<PlayerState_Death>();
        engine.CreateObject(PlayerStates.STATE_WIN, states).AddComponent<PlayerState_Win>();
    }

    /// <summary>The boss object; its health bar goes on <paramref name="hud"/> (a screen canvas).</summary>
    public static ObjectTemplate<EnemyBoss> CreateBossTemplate(Transform? hud) => new("EnemyBoss", (engine, parent) =>
    {
        var root = engine.CreateObject("EnemyBoss", parent);
        var body = root.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(3f, 3.2f, 3f);
        collider.Center = new Vector3(0f, 1.6f, 0f);

        var skinParent = engine.CreateObject("SkinParent", root.Transform);
        root.AddComponent<BossSkins>()._tParentSkinModel = skinParent.Transform;

        var boss = root.AddComponent<EnemyBoss>();
        boss._particlesFire = Effects.FireBreath(engine, root.Transform, FirePosition, FireDirection);
        root.AddComponent<FireLight>()._fire = boss._particlesFire;
        boss._particlesIntroPower = Effects.IntroPower(engine, root.Transform, new Vector3(0f, 0.1f, 0f));
        boss._introCamera = IntroCamera(engine, root.Transform);
        if (hud != null && !hud.Owner.IsDestroyed)
        {
            var bar = HealthBar(hud, root.GetComponent<BossSkins>()!);
            boss._canvasHP = bar;
            boss._goHealthBar = bar.Owner;
        }
        return boss;
    });

    private static SceneObject IntroCamera(GameEngine engine, Transform parent)
    {
        var obj = engine.CreateObject("IntroCamera", parent);
        obj.Transform.LocalPosition = IntroCameraPosition;
        obj.Transform.LocalRotation = Look.Rotation(IntroCameraLookAt - IntroCameraPosition);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = IntroFieldOfView;
        cam.Depth = 5f;
        obj.SetActive(false);
        return obj;
    }

    // The boss's bar while it fights: at the top of the middle column the run's counters and upgrade cards
    // leave free, over the dragon, so it stays readable whatever the camera does.
    public static readonly Vector2 BarSize = new(470f, 66f);
    public static readonly Vector2 BarPosition = new(0f, -680f);

    private static EnemyHPCanvas HealthBar(Transform hud, BossSkins skins)
    {
        var ink = Material.Hex("#1B1230");
        var back = UiObjects.CreateImage(hud, "BossHPBar", BarSize, Material.Hex("#2B1F4A"));
        back.RectTransform.Place(new Vector2(0.5f, 1f), BarSize, BarPosition);
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 35f;
        back.BorderWidth = 6f;
        back.BorderColor = ink;
        back.RaycastTarget = false;
        var fill = UiObjects.CreateImage(back.Transform, "Fill", BarSize - new Vector2(30f, 28f), Material.Hex("#FF3F5A"));
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 20f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        var label = UiObjects.CreateText(back.Transform, "Label", "DRAGON", 36f, new Vector2(BarSize.X - 110f, 56f), new Vector2(30f, 0f));
        label.Bold = true;
        label.OutlineColor = ink;
        label.OutlineWidth = 5f;
        label.RaycastTarget = false;
        var name = back.Owner.AddComponent<BossNameLabel>();
        name._text = label;
        name._skins = skins;
        var skull = UiObjects.CreateImage(back.Transform, "Badge", new Vector2(96f, 96f), Material.Hex("#8C3FD1"), new Vector2(-BarSize.X / 2f + 30f, 0f));
        skull.Shape = ImageShape.Ellipse;
        skull.BorderWidth = 7f;
        skull.BorderColor = ink;
        skull.RaycastTarget = false;
        foreach (float s in new[] { -1f, 1f })
        {
            var horn = UiObjects.CreateImage(skull.Transform, "Horn", new Vector2(16f, 40f), Material.Hex("#FFF4DC"), new Vector2(22f * s, 30f));
            horn.Shape = ImageShape.RoundedRectangle;
            horn.CornerRadius = 8f;
            horn.Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f * s);
            horn.RaycastTarget = false;
            var eye = UiObjects.CreateImage(skull.Transform, "Eye", new Vector2(22f, 16f), Material.Hex("#FFE27A"), new Vector2(17f * s, -4f));
            eye.Shape = ImageShape.Ellipse;
            eye.RaycastTarget = false;
        }
        var hp = back.Owner.AddComponent<EnemyHPCanvas>();
        hp._fillImage = fill;
        back.Owner.SetActive(false);
        return hp;
    }
}
