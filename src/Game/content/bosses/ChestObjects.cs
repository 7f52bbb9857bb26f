using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using static Vesk.Game.Content.ModelBits;

namespace Vesk.Game.Content;

/// <summary>
/// The end-of-stage chest: a gold-banded wooden chest facing the hero, full of coins, whose lid flies open
/// when the hero reaches its sensor at its front.
/// </summary>
public static class ChestObjects
{
    // Past the shard (4 after the boss, the chest at 5), so the hero always runs through the shard first.
    public const float SENSOR_BEFORE = 0.9f;
    // The chest itself stands a little past the object's point, so the hero stops clear of its front.
    public const float CHEST_BACK = 0.55f;
    public static readonly Vector3 LidHinge = new(0f, 0.78f, 0.48f);

    private static readonly Vector4 Wood = Material.Hex("#A8632F");
    private static readonly Vector4 WoodDark = Material.Hex("#6E3C1B");
    private static readonly Vector4 Gold = Material.Hex("#FFC53D");
    private static readonly Vector4 GoldDark = Material.Hex("#D18E16");

    public static ObjectTemplate<EndStage> CreateTemplate()
    {
        var controller = Controller();
        return new ObjectTemplate<EndStage>("EndStage", (engine, parent) => Build(engine, parent, controller));
    }

    private static EndStage Build(GameEngine engine, Transform? parent, ControllerDefinition controller)
    {
        var root = engine.CreateObject("EndStage", parent);
        var end = root.AddComponent<EndStage>();

        var chest = engine.CreateObject("Chest", root.Transform);
        chest.Transform.LocalScale = new Vector3(1.15f);
        chest.Transform.LocalPosition = new Vector3(0f, 0f, CHEST_BACK);
        var body = Part(engine, chest.Transform, "Body", Vector3.Zero, BodyMesh());
        var lid = Part(engine, body.Transform, "Lid", LidHinge, LidMesh());
        Part(engine, body.Transform, "Treasure", Vector3.Zero, TreasureMesh(), new Vector3(0.55f, 0.42f, 0.08f));
        Part(engine, lid.Transform, "Gem", Vector3.Zero, GemMesh(), new Vector3(0.2f, 0.7f, 1.1f));
        var shadow = chest.AddComponent<BlobShadow>();
        shadow.Radius = 1.0f;
        chest.AddComponent<Animator>().Controller = controller;

        end._chestAnimator = chest.GetComponent<Animator>();
        end._particlesSparks = Effects.ChestSparks(engine, root.Transform, new Vector3(0f, 0.9f, CHEST_BACK));

        var sensor = engine.CreateObject("Sensor", root.Transform);
        sensor.Transform.LocalPosition = new Vector3(0f, 0f, -SENSOR_BEFORE);
        sensor.AddComponent<EndStageSensor>();
        return end;
    }

    private static ControllerDefinition Controller()
    {
        // Waiting: a hopeful little wobble. Opening: the lid snaps back past open and settles.
        var closed = new Clip("Chest-Closed", 1.6f, loop: true)
            .Procedural("Body", ClipChannel.Scale, t => new Vector3(1f + 0.02f * MathF.Sin(MathF.Tau * t), 1f - 0.025f * MathF.Sin(MathF.Tau * t), 1f))
            .Procedural("Body/Lid", ClipChannel.Rotation, t => new Vector3(MathF.Max(0f, 6f * MathF.Sin(MathF.Tau * t * 2f)) * (t > 0.5f ? 1f : 0f), 0f, 0f));
        var open = new Clip("Chest-Open", 0.6f)
            .Rotation("Body/Lid", Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.45f, 122, 0, 0, Interpolation.Smooth), Keyframe.At(0.7f, 100, 0, 0, Interpolation.Smooth), Keyframe.At(1f, 108, 0, 0))
            .Scale("Body", Keyframe.At(0f, 1, 1, 1), Keyframe.At(0.2f, 1.1f, 0.85f, 1.1f), Keyframe.At(0.5f, 0.95f, 1.08f, 0.95f, Interpolation.Smooth), Keyframe.At(1f, 1, 1, 1));
        var def = new ControllerDefinition("Chest")
            .AddBool(EndStage.PARAM_OPEN)
            .AddState("Closed", closed)
            .AddState("Open", open);
        def.AddTransition("Closed", "Open").WhenBool(EndStage.PARAM_OPEN, true);
        return def;
    }

    private static MeshBuilder BodyMesh()
    {
        var mb = new MeshBuilder();
        mb.AddBox(At(0f, 0.4f, 0f, 1.4f, 0.76f, 0.96f), Wood);
        // Rounded edges: capsules along the vertical corners, planks lines on the front.
        foreach (float x in new[] { -0.7f, 0.7f })
            foreach (float z in new[] { -0.48f, 0.48f })
                mb.AddCapsule(At(x, 0.4f, z, 0.12f, 0.36f, 0.12f), GoldDark, 6, 8);
        for (int k = 0; k < 2; k++)
            mb.AddBox(At(0f, 0.22f + 0.3f * k, -0.485f, 1.36f, 0.03f, 0.02f), WoodDark);
        // Gold bands and a lock plate with a keyhole.
        foreach (float x in new[] { -0.42f, 0.42f })
            mb.AddBox(At(x, 0.4f, 0f, 0.13f, 0.8f, 1.0f), Gold);
        mb.AddBox(At(0f, 0.62f, -0.5f, 0.3f, 0.32f, 0.06f), Gold);
        mb.AddSphere(At(0f, 0.65f, -0.535f, 0.08f, 0.08f, 0.02f), WoodDark, 4, 8);
        mb.AddBox(At(0f, 0.6f, -0.535f, 0.035f, 0.09f, 0.02f), WoodDark);
        return mb;
    }

    // Built about the hinge at the back top edge, so turning it about X swings it open: a slab with a
    // rounded top, the gold bands over it and the lock's hasp at the front.
    private static MeshBuilder LidMesh()
    {
        var mb = new MeshBuilder();
        const float z = -0.48f;
        mb.AddBox(At(0f, 0.09f, z, 1.42f, 0.18f, 0.98f), Wood);
        mb.AddCylinder(At(0f, 0.18f, z, 0.36f, 1.42f, 0.98f, 0f, 0f, 90f), Wood, 20);
        foreach (float x in new[] { -0.42f, 0.42f })
        {
            mb.AddBox(At(x, 0.09f, z, 0.14f, 0.2f, 1.0f), Gold);
            mb.AddCylinder(At(x, 0.18f, z, 0.4f, 0.14f, 1.02f, 0f, 0f, 90f), Gold, 20);
        }
        foreach (float x in new[] { -0.71f, 0.71f })
            mb.AddCylinder(At(x, 0.18f, z, 0.38f, 0.04f, 1.0f, 0f, 0f, 90f), GoldDark, 20);
        mb.AddBox(At(0f, 0.02f, -0.98f, 0.24f, 0.22f, 0.06f), Gold);
        return mb;
    }

    private static MeshBuilder GemMesh()
    {
        var mb = new MeshBuilder();
        mb.AddSphere(At(0f, 0.22f, -0.97f, 0.16f, 0.16f, 0.1f), Material.Hex("#6FE8FF"), 6, 10);
        return mb;
    }

    private static MeshBuilder TreasureMesh()
    {
        var mb = new MeshBuilder();
        mb.AddSphere(At(0f, 0.76f, 0f, 1.25f, 0.28f, 0.85f), Gold, 8, 14);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 2.4f;
            var p = new Vector3(0.45f * MathF.Cos(a) * (i % 3 + 1) / 3f, 0.86f + 0.02f * (i % 2), 0.28f * MathF.Sin(a) * (i % 3 + 1) / 3f);
            mb.AddCylinder(At(p, new Vector3(0.16f, 0.03f, 0.16f), new Vector3(12f * (i % 3), 0f, 8f * (i % 2))), i % 2 == 0 ? Gold : GoldDark, 10);
        }
        return mb;
    }
}
