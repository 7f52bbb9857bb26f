using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Game.Content.Art;

namespace Vesk.Game.Content;

/// <summary>
/// The knight: a chibi body under a big plumed helmet, a tunic, a short cape and a round shield; the
/// right hand holds the selected weapon. Each moving part is its own object, posed by the hero's clips
/// by these names (paths from the model root).
/// </summary>
public static class HeroModel
{
    public const string Hips = "Hips";
    public const string Head = "Hips/Head";
    public const string Cape = "Hips/Cape";
    public const string ArmL = "Hips/ArmL";
    public const string ArmR = "Hips/ArmR";
    public const string HandR = "Hips/ArmR/HandR";
    public const string LegL = "Hips/LegL";
    public const string LegR = "Hips/LegR";

    // Rest positions of the posed parts, for clips that move them.
    public static readonly Vector3 HipsRest = new(0f, 0.5f, 0f);
    public static readonly Vector3 HeadRest = new(0f, 0.42f, 0f);
    public static readonly Vector3 ArmLRest = new(-0.3f, 0.3f, 0f);
    public static readonly Vector3 ArmRRest = new(0.3f, 0.3f, 0f);
    public static readonly Vector3 LegLRest = new(-0.13f, -0.08f, 0f);
    public static readonly Vector3 LegRRest = new(0.13f, -0.08f, 0f);
    public static readonly Vector3 CapeRest = new(0f, 0.32f, -0.2f);

    public static readonly Vector4 Steel = Material.Hex("#8E9DB6");
    public static readonly Vector4 SteelDark = Material.Hex("#8D9BB0");
    public static readonly Vector4 Tunic = Material.Hex("#FF6A2B");
    public static readonly Vector4 CapeBlue = Material.Hex("#2F5BD3");
    public static readonly Vector4 Gold = Material.Hex("#FFD23F");
    public static readonly Vector4 Plume = Material.Hex("#E8343F");
    public static readonly Vector4 PlumeDeep = Material.Hex("#B3202E");
    public static readonly Vector4 EyeGlow = Material.Hex("#FFF4C8");
    public static readonly Vector4 Leather = Material.Hex("#6B3F24");
    public static readonly Vector4 Ink = Material.Hex("#1A1420");

    private static Meshes? _meshes;

    private sealed record Meshes(Mesh Torso, Mesh Cape, Mesh Head, Mesh ArmL, Mesh ArmR, Mesh Leg);

    /// <summary>Builds the model under <paramref name="parent"/>; returns its root and the hand the weapon goes in.</summary>
    public static (SceneObject Root, Transform Hand) Build(GameEngine engine, Transform parent)
    {
        var m = _meshes ??= BuildMeshes();
        var root = engine.CreateObject("Model", parent);
        var hips = Part(engine, root.Transform, "Hips", HipsRest, m.Torso);
        Part(engine, hips, "Head", HeadRest, m.Head);
        Part(engine, hips, "Cape", CapeRest, m.Cape);
        Part(engine, hips, "ArmL", ArmLRest, m.ArmL);
        var armR = Part(engine, hips, "ArmR", ArmRRest, m.ArmR);
        var hand = engine.CreateObject("HandR", armR).Transform;
        hand.LocalPosition = new Vector3(0.02f, -0.3f, 0.04f);
        // The blade points up and a little forward out of the fist.
        hand.LocalEulerAngles = new Vector3(70f, 0f, 0f);
        Part(engine, hips, "LegL", LegLRest, m.Leg);
        Part(engine, hips, "LegR", LegRRest, m.Leg);
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.45f;
        return (root, hand);
    }

    private static Transform Part(GameEngine engine, Transform parent, string name, Vector3 position, Mesh mesh)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Vector4.One);
        return obj.Transform;
    }

    // The knight stands about a fifth of the window tall: round parts get slices enough for a smooth
    // outline at that size (more for the helmet the camera looks at all run long), no more.
    private static Meshes BuildMeshes()
    {
        var torso = new MeshBuilder()
            .AddSphere(MeshBuilder.Place(new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.48f, 0.42f)), Tunic, 8, 12)
            .AddCylinder(MeshBuilder.Place(new Vector3(0f, 0.02f, 0f), new Vector3(0.48f, 0.07f, 0.4f)), Leather, 12)
            .AddBox(MeshBuilder.Place(new Vector3(0f, 0.02f, 0.2f), new Vector3(0.1f, 0.08f, 0.03f)), Gold)
            .AddSphere(MeshBuilder.Place(new Vector3(0f, 0.24f, 0f), new Vector3(0.46f, 0.3f, 0.4f)), Steel, 8, 12)
            .AddSphere(MeshBuilder.Place(new Vector3(-0.24f, 0.3f, 0f), new Vector3(0.2f)), SteelDark, 6, 10)
            .AddSphere(MeshBuilder.Place(new Vector3(0.24f, 0.3f, 0f), new Vector3(0.2f)), SteelDark, 6, 10)
            .Build("KnightTorso");

        var cape = new MeshBuilder()
            .AddBox(MeshBuilder.Place(new Vector3(0f, -0.14f, 0f), new Vector3(0.42f, 0.36f, 0.04f), new Vector3(-12f, 0f, 0f)), CapeBlue)
            .AddCylinder(MeshBuilder.Place(new Vector3(0f, -0.32f, -0.04f), new Vector3(0.44f, 0.05f, 0.06f), new Vector3(0f, 0f, 90f)), Gold, 8)
            .AddSphere(MeshBuilder.Place(new Vector3(0f, 0.04f, 0.02f), new Vector3(0.46f, 0.08f, 0.1f)), CapeBlue, 6, 10)
            // The house emblem on the back, what the camera sees all run long.
            .AddCylinder(MeshBuilder.Place(new Vector3(0f, -0.12f, -0.035f), new Vector3(0.17f, 0.02f, 0.17f), new Vector3(78f, 0f, 0f)), Gold, 14)
            .AddCylinder(MeshBuilder.Place(new Vector3(0f, -0.12f, -0.045f), new Vector3(0.1f, 0.02f, 0.1f), new Vector3(78f, 0f, 0f)), Plume, 12)
            .Build("KnightCape");

        var head = KnightHead();

        MeshBuilder Arm(bool left)
        {
            float side = left ? -1f : 1f;
            var b = new MeshBuilder()
                .AddCapsule(MeshBuilder.Place(new Vector3(0f, -0.14f, 0f), new Vector3(0.15f, 0.14f, 0.15f)), Steel, 6, 8)
                .AddSphere(MeshBuilder.Place(new Vector3(0f, -0.3f, 0.02f), new Vector3(0.15f)), Leather, 5, 8);
            if (left)
            {
                // A round shield on the forearm, its face to the side and back.
                b.AddCylinder(MeshBuilder.Place(new Vector3(-0.08f * side * -1f - 0.1f, -0.2f, 0f), new Vector3(0.42f, 0.06f, 0.42f), new Vector3(0f, 0f, 90f)), CapeBlue, 14)
                 .AddCylinder(MeshBuilder.Place(new Vector3(-0.14f, -0.2f, 0f), new Vector3(0.46f, 0.04f, 0.46f), new Vector3(0f, 0f, 90f)), Gold, 14)
                 .AddSphere(MeshBuilder.Place(new Vector3(-0.19f, -0.2f, 0f), new Vector3(0.1f)), Gold, 4, 8);
            }
            return b;
        }

        var leg = new MeshBuilder()
            .AddCapsule(MeshBuilder.Place(new Vector3(0f, -0.2f, 0f), new Vector3(0.16f, 0.14f, 0.16f)), SteelDark, 6, 8)
            .AddSphere(MeshBuilder.Place(new Vector3(0f, -0.36f, 0.05f), new Vector3(0.2f, 0.14f, 0.26f)), Leather, 5, 8)
            .Build("KnightLeg");

        return new Meshes(torso, cape, head, Arm(true).Build("KnightArmL"), Arm(false).Build("KnightArmR"), leg);
    }
    // The helmet the camera looks at all run long: a steel dome with a gold brow band, a flared neck guard,
    // side rivets and a tall red crest that sweeps from the brow over the crown and down the nape.
    private static Mesh KnightHead()
    {
        var k = new ShapeKit();
        var dome = new Vector3(0f, 0.22f, 0f);
        k.Ellipsoid(dome, new Vector3(0.64f, 0.6f, 0.62f), Steel, default, 10, 16);
        // Lighter toward the crown, as polished steel catches the sky.
        k.Tint(0, 0f, 0.52f, new Vector4(0.8f, 0.8f, 0.84f, 1f), new Vector4(1.05f, 1.05f, 1.04f, 1f));
        // Neck guard: a flared skirt under the dome, deeper at the back.
        // Its top is inside the dome and its open foot faces the ground.
        k.Frustum(new Vector3(0f, 0.1f, -0.02f), new Vector3(0f, -0.04f, -0.06f), 0.31f, 0.35f, SteelDark, 16, capped: false);
        k.Torus(new Vector3(0f, 0.1f, -0.01f), 0.31f, 0.035f, SteelDark, default, 16, 5);
        // Brow band in gold with a ridge up the middle of the face.
        k.Torus(new Vector3(0f, 0.15f, 0f), 0.315f, 0.04f, Gold, new Vector3(-8f, 0f, 0f), 18, 6);
        k.RoundedBox(new Vector3(0f, 0.26f, 0.29f), new Vector3(0.07f, 0.24f, 0.06f), 0.03f, Gold, new Vector3(-10f, 0f, 0f), 1);
        // Visor slit with the eyes shining through.
        k.RoundedBox(new Vector3(0f, 0.22f, 0.265f), new Vector3(0.42f, 0.11f, 0.1f), 0.045f, Ink, default, 1);
        k.Sphere(new Vector3(-0.1f, 0.22f, 0.31f), 0.075f, EyeGlow, 4, 8);
        k.Sphere(new Vector3(0.1f, 0.22f, 0.31f), 0.075f, EyeGlow, 4, 8);
        // Rivets at the temples.
        k.Sphere(new Vector3(-0.315f, 0.22f, 0f), 0.09f, Gold, 4, 8);
        k.Sphere(new Vector3(0.315f, 0.22f, 0f), 0.09f, Gold, 4, 8);
        // The crest: a crown socket (its top inside the plume) and a thick plume, lighter at its tip.
        k.Frustum(new Vector3(0f, 0.46f, 0.06f), new Vector3(0f, 0.56f, 0.04f), 0.07f, 0.06f, Gold, 8, capped: false);
        int crest = k.Mark;
        // Three strands side by side make it a full plume rather than a stripe.
        for (int strand = -1; strand <= 1; strand++)
        {
            float x = strand * 0.055f, lift = strand == 0 ? 0.02f : 0f, w = strand == 0 ? 1f : 0.8f;
            ReadOnlySpan<Vector3> spine =
            [
                new(x * 0.5f, 0.5f, 0.2f), new(x, 0.64f + lift, 0.08f), new(x, 0.7f + lift, -0.1f), new(x * 1.2f, 0.63f + lift, -0.28f),
                new(x * 1.5f, 0.48f, -0.4f), new(x * 1.6f, 0.36f, -0.44f),
            ];
            ReadOnlySpan<float> radii = [0.06f * w, 0.1f * w, 0.12f * w, 0.11f * w, 0.085f * w, 0.06f * w];
            k.Tube(spine, radii, Plume, 8);
        }
        k.Tint(crest, 0.24f, 0.72f, PlumeDeep, Vector4.One);
        return k.Build("KnightHead");
    }
}
