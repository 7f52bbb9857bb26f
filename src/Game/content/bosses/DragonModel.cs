/*
 * Assembles a dragon from spheres, capsules, cones and flat skins, and hangs the pieces on a tree
 * of scene objects that an Animator can pose joint by joint. BuildMeshes turns a DragonLook into
 * one mesh per joint; Build then creates the objects from the root outwards, sets each at its rest
 * offset and gives it its mesh. Every mesh is modelled in its own joint's space, with the joint at
 * the origin, so a rest offset and the coordinates of the meshes on both sides of that joint have
 * to change together. The class keeps no state between calls beyond its constant offsets.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Rendering;
using static Vesk.Game.Content.ModelBits;

namespace Vesk.Game.Content;

/// <summary>
/// A boss dragon built facing +Z with its feet at the origin: heavy body, long neck, horned head with a
/// hinged jaw, wide bat wings, spiked back and tail. Bones (animated by <see cref="DragonClips"/>):
/// Rig, Rig/Body, …/Neck, …/Neck/Head, …/Head/Jaw, Rig/Body/WingL|WingR, Rig/Body/Tail, …/Tail/Tip.
/// </summary>
public static partial class DragonModel
{
    /// <summary>
    /// Each offset is local to the parent joint, so they add up along the chain: at rest the head
    /// sits at NeckRest + HeadRest = (0, 3.25, 1.55) in body space, and moving NeckRest carries the
    /// head and jaw along.
    /// </summary>
    public static readonly Vector3 NeckRest = new(0f, 1.9f, 0.95f);
    public static readonly Vector3 HeadRest = new(0f, 1.35f, 0.6f);
    public static readonly Vector3 JawRest = new(0f, -0.2f, 0.15f);
    public static readonly Vector3 WingLRest = new(0.55f, 2.0f, 0.2f);
    public static readonly Vector3 WingRRest = new(-0.55f, 2.0f, 0.2f);
    public static readonly Vector3 TailRest = new(0f, 1.2f, -1.05f);
    /// <summary>
    /// Equals the point at t = 1 on the line TailMesh lays its spheres along; change one without
    /// the other and the tail shows a gap or a kink at this joint.
    /// </summary>
    public static readonly Vector3 TailTipRest = new(0f, -0.35f, -1.3f);

    /// <summary>Where floating texts appear over the dragon's head, in model space.</summary>
    public static readonly Vector3 TextPoint = new(0f, 4.4f, 0.6f);

    /// <summary>The dragon's meshes, built on any thread and shared by every copy (and every boss call).</summary>
    public sealed record Meshes(Mesh? Body, Mesh? Neck, Mesh? Head, Mesh? Eyes, Mesh? Jaw, Mesh? WingL, Mesh? WingR, Mesh? Tail, Mesh? Tip);

    /// <summary>
    /// The look is baked into the vertex colours here, so a dragon of another look needs its own
    /// set of meshes.
    /// </summary>
    public static Meshes BuildMeshes(DragonLook look)
    {
        // An empty builder gives null instead of an empty mesh. Part then still creates the object
        // but adds no renderer, so the bone exists for the clips either way.
        static Mesh? Of(MeshBuilder mb, string name) => mb.VertexCount > 0 ? mb.Build(name) : null;
        // The record takes nine arguments of the same type by position, so a swapped pair would
        // still compile and put a mesh on the wrong bone.
        return new Meshes(Of(BodyMesh(look), "Body"), Of(NeckMesh(look), "Neck"), Of(HeadMesh(look), "Head"), Of(EyesMesh(), "Eyes"),
            Of(JawMesh(look), "Jaw"), Of(WingMesh(look, 1f), "WingL"), Of(WingMesh(look, -1f), "WingR"), Of(TailMesh(look), "Tail"), Of(TailTipMesh(look), "Tip"));
    }

    /// <summary>
    /// Builds a fresh set of meshes on every call; to make several dragons of one look, call
    /// BuildMeshes once and use the overload below.
    /// </summary>
    public static SceneObject Build(GameEngine engine, Transform? parent, DragonLook look, ControllerDefinition controller) =>
        Build(engine, parent, look, controller, BuildMeshes(look));

    /// <summary>
    /// The look is still read here for the object's name and the eye glow, so pass the one the
    /// meshes were built from.
    /// </summary>
    public static SceneObject Build(GameEngine engine, Transform? parent, DragonLook look, ControllerDefinition controller, Meshes meshes)
    {
        var root = engine.CreateObject(look.ModelName, parent);
        // Only the body hangs under Rig. The text point and the shadow belong to the root, so a
        // clip that moves Rig leaves them where they are.
        var rig = engine.CreateObject("Rig", root.Transform);
        // Object names from here down form the bone paths that clips address, so renaming or
        // reparenting one means changing the clips too.
        var body = Part(engine, rig.Transform, "Body", Vector3.Zero, meshes.Body);
        var neck = Part(engine, body.Transform, "Neck", NeckRest, meshes.Neck);
        var head = Part(engine, neck.Transform, "Head", HeadRest, meshes.Head);
        var eyes = Part(engine, head.Transform, "Eyes", Vector3.Zero, meshes.Eyes, look.EyeGlow, unlit: true);
        // The glow may exceed 1 but the base colour is capped per channel: a glow of (1.8, 0.9,
        // 0.2) gives the colour (1, 0.9, 0.2). Without an eye mesh there is no renderer, and this
        // is skipped.
        if (eyes.GetComponent<MeshRenderer>() is { } eyeRenderer) eyeRenderer.Material.Color = new Vector4(Vector3.Min(look.EyeGlow, Vector3.One), 1f);
        Part(engine, head.Transform, "Jaw", JawRest, meshes.Jaw);
        Part(engine, body.Transform, "WingL", WingLRest, meshes.WingL);
        Part(engine, body.Transform, "WingR", WingRRest, meshes.WingR);
        var tail = Part(engine, body.Transform, "Tail", TailRest, meshes.Tail);
        Part(engine, tail.Transform, "Tip", TailTipRest, meshes.Tip);

        var text = engine.CreateObject(AEnemy.TEXT_FLOAT_POINT_NAME, root.Transform);
        text.Transform.LocalPosition = TextPoint;
        text.AddComponent<TextFloatPoint>();

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 2.1f;
        shadow.Opacity = 0.5f;

        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    private static MeshBuilder BodyMesh(DragonLook look)
    {
        var mb = new MeshBuilder();
        // The dragon fills half the window at its roar: the big round masses keep enough slices for a smooth
        // outline at that size, the small pieces (claws, plates, spikes) only a few.
        mb.AddSphere(At(0f, 1.35f, -0.05f, 1.55f, 1.35f, 2.35f), look.Hide, 10, 14);
        mb.AddSphere(At(0f, 1.55f, 0.7f, 1.3f, 1.2f, 1.15f), look.Hide, 10, 14);
        mb.AddSphere(At(0f, 1.2f, 0.3f, 1.2f, 1.0f, 1.9f), look.Belly, 8, 12);
        // Belly plates down the chest.
        for (int k = 0; k < 4; k++)
            mb.AddSphere(At(0f, 0.95f + 0.3f * k, 1.08f - 0.02f * k * k, 0.78f - 0.06f * k, 0.2f, 0.3f, -20f + 8f * k), Shade(look.Belly, 0.92f), 3, 8);

        // Spikes down the spine, tallest over the shoulders.
        for (int k = 0; k < 6; k++)
        {
            // Spikes run from front to back. The first has its base at (0, 1.9, 0.95), exactly the
            // neck joint, and its tip at y 2.57; the last, k = 5, stands at z -1.05 with top 1.395
            // and tip at y 1.695. The squared term lowers them along the curve of the back.
            float z = 0.95f - 0.4f * k;
            float top = 2.02f - 0.05f * k * k * 0.5f;
            float h = 0.55f - 0.05f * k;
            // The base starts 0.12 below the computed top so that it is sunk into the hide, and
            // the tip leans 0.22 backwards.
            Spike(mb, new Vector3(0f, top - 0.12f, z), new Vector3(0f, top + h, z - 0.22f), 0.16f, look.Spikes);
        }

        foreach (float s in new[] { 1f, -1f })
        {
            // Front legs: thigh, shin, foot, three claws.
            mb.AddSphere(At(0.62f * s, 0.85f, 0.65f, 0.6f, 0.75f, 0.6f), look.Hide, 5, 10);
            Limb(mb, new Vector3(0.64f * s, 0.7f, 0.72f), new Vector3(0.66f * s, 0.2f, 0.85f), 0.19f, look.HideDark);
            mb.AddSphere(At(0.66f * s, 0.12f, 0.95f, 0.5f, 0.25f, 0.62f), look.HideDark, 5, 8);
            // Tips are spaced wider than bases (0.17 against 0.14), so the three claws splay
            // outwards.
            for (int c = -1; c <= 1; c++)
                Spike(mb, new Vector3(0.66f * s + 0.14f * c, 0.1f, 1.18f), new Vector3(0.66f * s + 0.17f * c, 0.05f, 1.42f), 0.06f, look.Horn, 4);

            // Hind legs: a big haunch, then the same.
            mb.AddSphere(At(0.72f * s, 0.95f, -0.65f, 0.75f, 0.95f, 0.9f), look.Hide, 5, 10);
            Limb(mb, new Vector3(0.75f * s, 0.7f, -0.55f), new Vector3(0.76f * s, 0.2f, -0.4f), 0.21f, look.HideDark);
            mb.AddSphere(At(0.76f * s, 0.12f, -0.28f, 0.52f, 0.25f, 0.66f), look.HideDark, 5, 8);
            for (int c = -1; c <= 1; c++)
                Spike(mb, new Vector3(0.76f * s + 0.14f * c, 0.1f, -0.03f), new Vector3(0.76f * s + 0.17f * c, 0.05f, 0.2f), 0.06f, look.Horn, 4);
        }
        return mb;
    }

    private static MeshBuilder NeckMesh(DragonLook look)
    {
        var mb = new MeshBuilder();
        const int segments = 6;
        for (int i = 0; i < segments; i++)
        {
            // Dividing by segments - 1 makes t reach 1, so the last sphere lands at (0, 1.3, 0.6),
            // just 0.05 under the head joint, and closes the neck against the head.
            float t = i / (segments - 1f);
            var p = NeckCurve(t);
            float r = 0.62f - 0.2f * t;
            mb.AddSphere(At(p, new Vector3(r * 1.05f, r, r)), look.Hide, 6, 10);
            // Pale throat plates on the front, small spikes on the back.
            mb.AddSphere(At(p + new Vector3(0f, -0.06f, r * 0.42f), new Vector3(r * 0.7f, r * 0.55f, r * 0.4f)), look.Belly, 4, 8);
            // The first sphere gets no spike because the body's foremost spine spike already
            // stands at that joint.
            if (i > 0) Spike(mb, p + new Vector3(0f, r * 0.35f, -r * 0.3f), p + new Vector3(0f, r * 0.35f + 0.3f, -r * 0.3f - 0.22f), 0.09f, look.Spikes);
        }
        return mb;
    }

    // From the shoulders up and forward to the back of the head.
    private static Vector3 NeckCurve(float t) => new(0f, 1.3f * t, 0.2f * t + 0.4f * t * t);

    private static MeshBuilder HeadMesh(DragonLook look)
    {
        var mb = new MeshBuilder();
        mb.AddSphere(At(0f, 0.05f, 0.05f, 0.88f, 0.74f, 0.95f), look.Hide, 9, 12);
        mb.AddSphere(At(0f, -0.04f, 0.55f, 0.64f, 0.46f, 0.9f), look.Hide, 8, 12);
        mb.AddSphere(At(0f, 0.0f, 0.92f, 0.52f, 0.38f, 0.36f), look.Hide, 6, 10);
        // Both the X offsets and the brow's roll carry s, so the two halves mirror each other.
        foreach (float s in new[] { 1f, -1f })
        {
            mb.AddSphere(At(0.12f * s, 0.1f, 1.06f, 0.08f, 0.07f, 0.06f), new Vector4(0.08f, 0.05f, 0.05f, 1f), 3, 5);
            // Heavy brow over each eye.
            mb.AddSphere(At(0.24f * s, 0.3f, 0.34f, 0.34f, 0.14f, 0.34f, 0f, 0f, -22f * s), look.HideDark, 5, 8);
            // Two horns sweeping back and out, a cheek frill below them.
            Spike(mb, new Vector3(0.26f * s, 0.35f, -0.12f), new Vector3(0.55f * s, 0.95f, -0.75f), 0.13f, look.Horn, 8);
            Spike(mb, new Vector3(0.34f * s, 0.15f, -0.2f), new Vector3(0.72f * s, 0.35f, -0.62f), 0.09f, look.Horn);
            Spike(mb, new Vector3(0.4f * s, -0.1f, 0.0f), new Vector3(0.68f * s, -0.15f, -0.3f), 0.08f, look.Spikes);
            // Slit pupils in front of the glowing eyes.
            mb.AddSphere(At(0.32f * s, 0.18f, 0.5f, 0.045f, 0.14f, 0.05f), new Vector4(0.05f, 0.02f, 0.04f, 1f), 4, 6);
            // Upper fangs.
            for (int k = 0; k < 3; k++)
                Spike(mb, new Vector3(0.2f * s, -0.2f, 0.7f + 0.13f * k), new Vector3(0.2f * s, -0.38f, 0.7f + 0.13f * k), 0.045f, look.Horn, 5);
        }
        return mb;
    }

    /// <summary>
    /// Kept apart from the head so the eyes can have their own unlit, glowing material; the
    /// vertices are white so that the material alone sets the colour. The pupils are part of
    /// HeadMesh and share these coordinates, so move both together.
    /// </summary>
    private static MeshBuilder EyesMesh()
    {
        var mb = new MeshBuilder();
        foreach (float s in new[] { 1f, -1f })
            mb.AddSphere(At(0.3f * s, 0.18f, 0.43f, 0.2f, 0.16f, 0.16f), Vector4.One, 5, 8);
        return mb;
    }

    private static MeshBuilder JawMesh(DragonLook look)
    {
        var mb = new MeshBuilder();
        mb.AddSphere(At(0f, -0.06f, 0.45f, 0.56f, 0.22f, 0.95f), look.HideDark, 7, 10);
        mb.AddSphere(At(0f, 0.04f, 0.45f, 0.4f, 0.1f, 0.72f), Material.Hex("#B8323A"), 5, 8);
        // With JawRest added, these teeth stand at z 0.75 and 0.91 in head space, between the
        // upper fangs at 0.70, 0.83 and 0.96, so the rows interlock when the mouth is shut.
        foreach (float s in new[] { 1f, -1f })
            for (int k = 0; k < 2; k++)
                Spike(mb, new Vector3(0.2f * s, 0.02f, 0.6f + 0.16f * k), new Vector3(0.2f * s, 0.17f, 0.6f + 0.16f * k), 0.04f, look.Horn, 5);
        return mb;
    }

    /// <summary>
    /// The shoulder is the origin, so turning the joint flaps the whole wing. s is 1 or -1 and
    /// multiplies every X, which mirrors the wing.
    /// </summary>
    private static MeshBuilder WingMesh(DragonLook look, float s)
    {
        var mb = new MeshBuilder();
        var shoulder = Vector3.Zero;
        var elbow = new Vector3(1.05f * s, 0.8f, -0.25f);
        var wrist = new Vector3(1.75f * s, 1.55f, -0.4f);
        Vector3[] tips =
        [
            new(2.9f * s, 2.45f, -0.55f),
            new(3.35f * s, 1.3f, -0.65f),
            new(2.95f * s, 0.25f, -0.7f),
            new(2.0f * s, -0.45f, -0.7f),
        ];
        var attach = new Vector3(0.25f * s, -0.75f, -0.55f);

        Limb(mb, shoulder, elbow, 0.16f, look.Hide);
        Limb(mb, elbow, wrist, 0.13f, look.Hide);
        foreach (var tip in tips) Limb(mb, wrist, tip, 0.055f, look.HideDark, 6, 2);
        Spike(mb, wrist, wrist + new Vector3(0.12f * s, 0.4f, 0.05f), 0.08f, look.Horn);

        // The skin between the fingers sags towards the wrist.
        var outline = new List<Vector3> { shoulder, elbow, wrist, tips[0] };
        // Starts at 1 because the first tip is already in the outline.
        for (int i = 1; i < tips.Length; i++)
        {
            // Pulls the midpoint between two tips 28% of the way to the wrist. For s = 1 and the
            // first pair, (3.125, 1.875, -0.6) becomes about (2.74, 1.78, -0.54), which scallops
            // the wing's edge.
            outline.Add(Vector3.Lerp((tips[i - 1] + tips[i]) * 0.5f, wrist, 0.28f));
            outline.Add(tips[i]);
        }
        outline.Add(Vector3.Lerp((tips[^1] + attach) * 0.5f, wrist, 0.2f));
        outline.Add(attach);
        // Skin fans triangles from the centre to each neighbouring pair and joins the last point
        // to the first, so the outline must go round in order and must not repeat the shoulder at
        // its end.
        Skin(mb, new Vector3(1.7f * s, 0.75f, -0.5f), outline, look.Wing);
        return mb;
    }

    private static MeshBuilder TailMesh(DragonLook look)
    {
        var mb = new MeshBuilder();
        const int segments = 6;
        for (int i = 0; i < segments; i++)
        {
            // Divides by segments, unlike the neck, so t stops at 5/6: the place at t = 1 is
            // filled by the first sphere of the tip, whose 0.28 width follows on from the 0.27
            // reached here.
            float t = i / (float)segments;
            var p = new Vector3(0f, -0.35f * t, -1.3f * t);
            float r = 0.52f - 0.3f * t;
            mb.AddSphere(At(p, new Vector3(r, r * 0.95f, r * 1.2f)), look.Hide, 5, 8);
            Spike(mb, p + new Vector3(0f, r * 0.4f, 0f), p + new Vector3(0f, r * 0.4f + 0.28f - 0.03f * i, -0.18f), 0.08f, look.Spikes);
        }
        return mb;
    }

    private static MeshBuilder TailTipMesh(DragonLook look)
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float t = i / 4f;
            mb.AddSphere(At(new Vector3(0f, 0.1f * t, -0.3f * i), new Vector3(0.28f - 0.04f * i, 0.26f - 0.04f * i, 0.4f)), look.Hide, 4, 8);
        }
        // A spade at the end.
        var spadeBase = new Vector3(0f, 0.12f, -1.25f);
        // The four corners share one height, so the spade lies flat. The centre must stay inside
        // the diamond for the fan to cover it without folding over.
        Skin(mb, spadeBase + new Vector3(0f, 0f, -0.3f),
            [spadeBase, spadeBase + new Vector3(0.38f, 0f, -0.2f), spadeBase + new Vector3(0f, 0f, -0.75f), spadeBase + new Vector3(-0.38f, 0f, -0.2f)],
            look.Spikes);
        return mb;
    }
}
