/*
 * Defines the two winged models, bat and dragon, and the wing code they share. Each method builds
 * a body mesh, gets a matching pair of wing meshes from Wing, and adds the wings as separate parts
 * under the body. The idle clip calls Flap and the hit clip calls Fold with the same two part
 * paths, so the names given in def.Add must match those strings. Right is +x and left is -x
 * throughout.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;

namespace Vesk.Game.Content.Art;

public static partial class MinionModels
{
    public static ModelDefinition Bat()
    {
        var fur = C("#7B4FC9");
        var inner = C("#F29BC4");
        // Hover height, used in three places that have to agree: the motion's BodyHeight, the body
        // part's offset and the height passed to Creature. The mesh itself is modelled around y
        // 0.36, so the bat's middle floats at 0.98.
        const float h = 0.62f;
        var kit = ModelKit.CreatureKit();
        var center = new Vector3(0, 0.36f, 0);
        var size = new Vector3(0.78f, 0.72f, 0.7f);
        int m = kit.Mark;
        kit.Ellipsoid(center, size, fur, default, 10, 16);
        kit.Tint(m, 0f, 0.72f, new Vector4(0.75f, 0.75f, 0.82f, 1), new Vector4(1.1f, 1.08f, 1.1f, 1));
        // Big ears: outer cone, pink inside, mirrored.
        m = kit.Mark;
        kit.Cone(new Vector3(0.2f, 0.6f, 0), new Vector3(0.34f, 1.02f, -0.02f), 0.16f, fur, 10);
        kit.Ellipsoid(new Vector3(0.25f, 0.76f, 0.07f), new Vector3(0.12f, 0.26f, 0.04f), inner, new Vector3(0, 0, -17), 6, 8);
        kit.MirrorX(m);
        kit.Ellipsoid(new Vector3(0, 0.3f, 0.3f), new Vector3(0.36f, 0.26f, 0.16f), Palette.Lighten(fur, 0.35f), default, 6, 10);
        kit.Eyes(new Vector3(0.15f, 0.46f, ModelKit.SurfaceZ(center, size, 0.15f, 0.46f, 0.05f)), 0.12f, null, 0.2f);
        kit.Ellipsoid(new Vector3(0, 0.27f, ModelKit.SurfaceZ(center, size, 0, 0.27f, 0.0f)), new Vector3(0.16f, 0.06f, 0.05f), Palette.Mouth, default, 5, 8);
        kit.Teeth(new Vector3(-0.06f, 0.26f, 0.37f), new Vector3(0.06f, 0.26f, 0.37f), 2, 0.05f, -Vector3.UnitY);
        // Tiny feet hanging below.
        m = kit.Mark;
        kit.Capsule(new Vector3(0.1f, 0.02f, 0), new Vector3(0.12f, -0.12f, 0.02f), 0.04f, Palette.Darken(fur, 0.35f), 6);
        kit.MirrorX(m);

        var wing = Wing(fur, inner);
        var motion = new CreatureMotion
        {
            BodyHeight = h, Bob = 0.12f, Squash = 0.03f, Period = 0.96f,
            Idle = c => Flap(c, "Body/WingR", "Body/WingL", 4, 38f, 6f),
            Hit = c => Fold(c, "Body/WingR", "Body/WingL"),
        };
        var def = ModelKit.Creature("BatPBR", motion, h + 1.35f, 0.45f);
        var mat = ModelKit.Lit("Bat");
        def.Add(new ModelPart(CreatureAnimation.BODY, new Vector3(0, h, 0), kit.Build("Bat"), mat));
        // The wing root at x 0.34 lies just inside the body, whose surface is at about 0.38 there,
        // so no gap opens as the wing turns. The left part repeats the position with x negated.
        def.Add(new ModelPart("Body/WingR", new Vector3(0.34f, 0.42f, -0.05f), wing.Right, mat));
        def.Add(new ModelPart("Body/WingL", new Vector3(-0.34f, 0.42f, -0.05f), wing.Left, mat));
        return def;
    }

    public static ModelDefinition Dragon()
    {
        var scale = C("#F28A2E");
        var belly = C("#FFD98A");
        var horn = C("#FFF1C9");
        var kit = ModelKit.CreatureKit();
        int m = kit.Mark;
        // Pear body, weight low; the head on a short neck, a thick tail behind.
        var body = new Vector3(0, 0.5f, -0.05f);
        kit.Ellipsoid(body, new Vector3(0.8f, 0.82f, 0.84f), scale, default, 10, 16);
        // Points and radii pair up by index, thinning the tail from 0.22 to 0.04. Its end bends
        // towards +x, so it has to stay out of the mirrored range below, or the dragon would grow
        // a second tail.
        kit.Tube([new Vector3(0, 0.35f, -0.35f), new Vector3(0, 0.22f, -0.7f), new Vector3(0.1f, 0.2f, -0.98f), new Vector3(0.22f, 0.32f, -1.1f)],
            [0.22f, 0.15f, 0.09f, 0.04f], scale, 8);
        kit.Cone(new Vector3(0.22f, 0.34f, -1.1f), new Vector3(0.3f, 0.48f, -1.2f), 0.1f, horn, 6);
        kit.Tint(m, 0f, 1.0f, new Vector4(0.82f, 0.72f, 0.66f, 1), new Vector4(1.08f, 1.05f, 1f, 1));
        kit.Ellipsoid(new Vector3(0, 0.45f, 0.22f), new Vector3(0.56f, 0.6f, 0.34f), belly, default, 8, 12);
        var head = new Vector3(0, 1.02f, 0.12f);
        var headSize = new Vector3(0.66f, 0.6f, 0.62f);
        kit.Ellipsoid(head, headSize, scale, default, 10, 16);
        kit.Ellipsoid(new Vector3(0, 0.93f, 0.42f), new Vector3(0.42f, 0.3f, 0.36f), Palette.Lighten(scale, 0.12f), default, 8, 12);
        // Nostril, horn, leg and foot are made once at +x and copied across together. The mark
        // comes after the head and snout so that these are not doubled.
        m = kit.Mark;
        kit.Sphere(new Vector3(0.08f, 0.98f, 0.59f), 0.05f, Palette.Darken(scale, 0.6f), 4, 6);
        kit.Cone(new Vector3(0.18f, 1.25f, 0.0f), new Vector3(0.28f, 1.52f, -0.18f), 0.08f, horn, 8);
        kit.Capsule(new Vector3(0.18f, 0.12f, 0.05f), new Vector3(0.2f, 0.3f, 0.02f), 0.11f, Palette.Darken(scale, 0.1f), 8);
        kit.Sphere(new Vector3(0.2f, 0.06f, 0.14f), 0.16f, Palette.Darken(scale, 0.15f), 5, 8);
        kit.MirrorX(m);
        // Back spikes.
        for (int k = 0; k < 3; k++)
        {
            // The spikes go down and back along the spine: y 0.86, 0.66, 0.46 with z -0.28, -0.36,
            // -0.44.
            var b = new Vector3(0, 0.86f - k * 0.2f, -0.28f - k * 0.08f);
            kit.Cone(b, b + new Vector3(0, 0.12f, -0.12f), 0.07f, horn, 6);
        }
        kit.Eyes(new Vector3(0.16f, 1.1f, ModelKit.SurfaceZ(head, headSize, 0.16f, 1.1f, 0.06f)), 0.12f, C("#3FBF4A"), 0.25f);
        kit.Ellipsoid(new Vector3(0, 0.86f, 0.55f), new Vector3(0.2f, 0.05f, 0.06f), Palette.Mouth, default, 4, 8);
        kit.Teeth(new Vector3(-0.09f, 0.88f, 0.57f), new Vector3(0.09f, 0.88f, 0.57f), 2, 0.05f, -Vector3.UnitY);

        var wing = Wing(scale, belly, 0.8f);
        var motion = new CreatureMotion
        {
            Bob = 0.03f, Squash = 0.035f, Period = 1.2f,
            Idle = c => Flap(c, "Body/WingR", "Body/WingL", 2, 22f, 18f),
            Hit = c => Fold(c, "Body/WingR", "Body/WingL"),
        };
        var def = ModelKit.Creature("DragonPBR", motion, 1.85f, 0.55f);
        var mat = ModelKit.Lit("Dragon");
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, kit.Build("Dragon"), mat));
        def.Add(new ModelPart("Body/WingR", new Vector3(0.28f, 0.78f, -0.22f), wing.Right, mat));
        def.Add(new ModelPart("Body/WingL", new Vector3(-0.28f, 0.78f, -0.22f), wing.Left, mat));
        return def;
    }

    /// <summary>A bat-like wing reaching out along +x from its root (and its mirror): bone arm, three membrane lobes.</summary>
    private static (Vesk.Engine.Rendering.Mesh Right, Vesk.Engine.Rendering.Mesh Left) Wing(Vector4 bone, Vector4 membrane, float size = 1f)
    {
        var kit = ModelKit.CreatureKit();
        // Positions, radii and lobe sizes are all multiplied by size, so the wing keeps its shape:
        // at 0.8 the tip moves from (0.62, 0.26) to about (0.50, 0.21). The root stays at the
        // origin, which is the pivot for Flap and Fold.
        var tip = new Vector3(0.62f, 0.26f, 0) * size;
        kit.Tube([Vector3.Zero, new Vector3(0.3f, 0.22f, 0) * size, tip], [0.05f * size, 0.04f * size, 0.025f * size], bone, 6);
        var mem = Palette.Mix(membrane, bone, 0.35f);
        for (int k = 0; k < 3; k++)
        {
            // The lobes fan out and shrink towards the tip: angles -20, -48, -76 degrees, centres
            // at x 0.20, 0.33, 0.46 and lengths 0.42, 0.36, 0.30 before scaling.
            float a = -20f - k * 28f;
            var c = new Vector3(0.2f + k * 0.13f, 0.06f - k * 0.05f, 0) * size;
            kit.Ellipsoid(c, new Vector3(0.34f, 0.42f - k * 0.06f, 0.05f) * size, mem, new Vector3(0, 0, a), 6, 10);
        }
        // Both meshes come from one kit, so a change to the right wing reaches the left by itself.
        return (kit.Build("WingR"), kit.BuildMirroredX("WingL"));
    }

    // Wings beat `beats` times per idle cycle between +amp and -amp about z, tipped back a little.
    private static void Flap(Clip c, string right, string left, int beats, float amp, float back)
    {
        // A mirror in x reverses turns about y and z, so the left wing takes both angles with the
        // opposite sign. For the bat (amp 38, back 6) a quarter of the way into a beat the right
        // wing is at (0, -6, 38) and the left at (0, 6, -38), both tips raised. Keep beats whole:
        // the sine then ends the cycle where it began and the loop has no jerk.
        c.Procedural(right, ClipChannel.Rotation, t => new Vector3(0, -back, amp * MathF.Sin(t * MathF.Tau * beats)));
        c.Procedural(left, ClipChannel.Rotation, t => new Vector3(0, back, -amp * MathF.Sin(t * MathF.Tau * beats)));
    }

    // On a hit the wings snap shut and open again.
    private static void Fold(Clip c, string right, string left)
    {
        // The wings drop 60 degrees within the first quarter and take the remaining three to rise
        // again. The signs mirror as in Flap, but the turn about y is fixed at 10 for both
        // creatures.
        c.Rotation(right, Keyframe.At(0, 0, -10, 0), Keyframe.At(0.25f, 0, -10, -60), Keyframe.At(1, 0, -10, 0));
        c.Rotation(left, Keyframe.At(0, 0, 10, 0), Keyframe.At(0.25f, 0, 10, 60), Keyframe.At(1, 0, 10, 0));
    }
}
