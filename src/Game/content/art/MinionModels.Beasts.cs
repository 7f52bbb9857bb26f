/*
 * Defines the spider, wolf and turtle models as code, from simple solids added to a ModelKit. Each
 * method fills a kit in model space, with y up and the face towards +z, then builds it into a mesh
 * and adds it as a part of the definition that ModelKit.Creature makes from the motion settings.
 * Kit calls depend on order: Mark remembers a point in the geometry, and a later Tint or MirrorX
 * works on what was added since. Parts on the centre line therefore stay out of mirrored ranges.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;

namespace Vesk.Game.Content.Art;

public static partial class MinionModels
{
    public static ModelDefinition Spider()
    {
        var shell = C("#3B3150");
        var stripe = C("#A06BE8");
        var kit = ModelKit.CreatureKit();
        int m = kit.Mark;
        kit.Ellipsoid(new Vector3(0, 0.62f, -0.3f), new Vector3(0.95f, 0.8f, 0.95f), shell, default, 10, 16);
        // Grades the abdomen from darker at y 0.2 to brighter at 1.0, close to its real span of
        // 0.22 to 1.02. It runs before the bands, head and legs are added, so they keep their
        // plain colours.
        kit.Tint(m, 0.2f, 1.0f, new Vector4(0.7f, 0.7f, 0.75f, 1), new Vector4(1.25f, 1.2f, 1.3f, 1));
        // Bands across the abdomen.
        kit.Torus(new Vector3(0, 0.66f, -0.3f), 0.4f, 0.05f, stripe, new Vector3(90, 0, 0), 18, 6);
        kit.Torus(new Vector3(0, 0.66f, -0.56f), 0.3f, 0.045f, stripe, new Vector3(90, 0, 0), 16, 6);
        var head = new Vector3(0, 0.5f, 0.22f);
        var headSize = new Vector3(0.6f, 0.5f, 0.52f);
        kit.Ellipsoid(head, headSize, Palette.Lighten(shell, 0.1f), default, 10, 14);
        // Eight thin bent legs: up to the knee, down to the ground.
        m = kit.Mark;
        for (int k = 0; k < 4; k++)
        {
            // Hips step back along z: 0.32, 0.10, -0.12, -0.34. The spread is 0.15 for the outer
            // legs and 0.25 for the middle two, which puts the feet at z 0.37, 0.25, 0.03 and
            // -0.29. Only the +x side is made here; MirrorX below turns four legs into eight.
            float z = 0.32f - k * 0.22f;
            float spread = 0.3f - MathF.Abs(k - 1.5f) * 0.1f;
            var hip = new Vector3(0.22f, 0.5f, z);
            var knee = new Vector3(0.55f, 0.86f, z + spread * 0.4f - 0.05f);
            var foot = new Vector3(0.78f, 0.02f, z + spread - 0.1f);
            kit.Tube([hip, knee, Vector3.Lerp(knee, foot, 0.55f) + new Vector3(0.04f, 0.05f, 0), foot], [0.05f, 0.045f, 0.035f, 0.022f], Palette.Darken(shell, 0.15f), 6);
        }
        kit.MirrorX(m);
        // The cluster of red eyes: two big, four small.
        var red = C("#FF3B3B");
        // A fresh mark keeps the legs, already mirrored, out of the next MirrorX. Three eyes and
        // one fang are modelled at +x and become six and two.
        m = kit.Mark;
        kit.Eye(new Vector3(0.11f, 0.6f, ModelKit.SurfaceZ(head, headSize, 0.11f, 0.6f, 0.04f)), 0.1f, Vector3.Normalize(new Vector3(0.15f, 0, 1)), red, 0.8f);
        kit.Eye(new Vector3(0.24f, 0.67f, ModelKit.SurfaceZ(head, headSize, 0.24f, 0.67f, 0.03f)), 0.055f, Vector3.Normalize(new Vector3(0.5f, 0.2f, 1)), red, 0.8f);
        kit.Eye(new Vector3(0.08f, 0.72f, ModelKit.SurfaceZ(head, headSize, 0.08f, 0.72f, 0.03f)), 0.05f, Vector3.Normalize(new Vector3(0.1f, 0.4f, 1)), red, 0.8f);
        // Fangs.
        kit.Cone(new Vector3(0.07f, 0.36f, 0.44f), new Vector3(0.05f, 0.2f, 0.5f), 0.045f, Palette.Tooth, 6);
        kit.MirrorX(m);

        var motion = new CreatureMotion { Bob = 0.035f, Squash = 0.05f, Period = 0.7f };
        var def = ModelKit.Creature("SpiderPBR", motion, 1.35f, 0.7f);
        // The whole spider is one mesh on the body part, so its legs have no motion of their own
        // and only follow the body.
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, kit.Build("Spider"), ModelKit.Lit("Spider")));
        return def;
    }

    public static ModelDefinition Wolf()
    {
        var fur = C("#8D96A6");
        var light = C("#E6E9EE");
        var dark = C("#4B5262");
        var kit = ModelKit.CreatureKit();
        int m = kit.Mark;
        kit.Ellipsoid(new Vector3(0, 0.62f, -0.2f), new Vector3(0.66f, 0.58f, 1.0f), fur, default, 10, 16);
        // A second mark inside the range that m began: MirrorX(legs) copies just the legs and
        // paws, while Tint(m) afterwards shades body and legs together. Mirroring from m would
        // duplicate the body.
        int legs = kit.Mark;
        // Legs, paws lighter.
        for (int k = 0; k < 2; k++)
        {
            // Front pair at z 0.12, hind pair at -0.52, with the paws pushed 0.05 further forward.
            float z = k == 0 ? 0.12f : -0.52f;
            kit.Capsule(new Vector3(0.2f, 0.12f, z), new Vector3(0.2f, 0.55f, z), 0.1f, fur, 8);
            kit.Ellipsoid(new Vector3(0.2f, 0.07f, z + 0.05f), new Vector3(0.2f, 0.14f, 0.26f), light, default, 5, 8);
        }
        kit.MirrorX(legs);
        kit.Tint(m, 0f, 0.9f, new Vector4(0.82f, 0.82f, 0.86f, 1), new Vector4(1.08f, 1.08f, 1.1f, 1));
        // Chest fluff and head with a snout.
        kit.Ellipsoid(new Vector3(0, 0.64f, 0.22f), new Vector3(0.5f, 0.5f, 0.3f), light, default, 8, 12);
        var head = new Vector3(0, 1.0f, 0.28f);
        var headSize = new Vector3(0.62f, 0.56f, 0.56f);
        kit.Ellipsoid(head, headSize, fur, default, 10, 16);
        kit.Ellipsoid(new Vector3(0, 0.9f, 0.58f), new Vector3(0.32f, 0.26f, 0.38f), light, default, 8, 12);
        kit.Ellipsoid(new Vector3(0, 0.96f, 0.78f), new Vector3(0.13f, 0.09f, 0.08f), C("#1E1E26"), default, 5, 8);
        kit.Ellipsoid(new Vector3(0, 0.82f, 0.7f), new Vector3(0.14f, 0.04f, 0.05f), Palette.Mouth, default, 4, 6);
        m = kit.Mark;
        kit.Cone(new Vector3(0.19f, 1.2f, 0.22f), new Vector3(0.26f, 1.52f, 0.18f), 0.12f, fur, 8);
        kit.Ellipsoid(new Vector3(0.2f, 1.3f, 0.27f), new Vector3(0.1f, 0.2f, 0.03f), C("#F4A7B9"), new Vector3(0, 0, -10), 5, 6);
        kit.Cone(new Vector3(0.07f, 0.84f, 0.72f), new Vector3(0.07f, 0.77f, 0.73f), 0.02f, Palette.Tooth, 4);
        kit.MirrorX(m);
        kit.Eyes(new Vector3(0.15f, 1.07f, ModelKit.SurfaceZ(head, headSize, 0.15f, 1.07f, 0.05f)), 0.1f, C("#F2C230"), 0.25f);
        // Brows make it look fierce.
        m = kit.Mark;
        kit.Capsule(new Vector3(0.07f, 1.2f, 0.52f), new Vector3(0.24f, 1.16f, 0.48f), 0.025f, dark, 5);
        kit.MirrorX(m);

        // The tail has its own kit because it moves separately. It is modelled from the origin,
        // which becomes the pivot when the part is attached at the rump, so the root stays put
        // while the tip swings.
        var tail = ModelKit.CreatureKit();
        tail.Tube([Vector3.Zero, new Vector3(0, 0.14f, -0.14f), new Vector3(0, 0.34f, -0.22f), new Vector3(0, 0.5f, -0.18f)], [0.08f, 0.13f, 0.12f, 0.05f], fur, 8);
        tail.Ellipsoid(new Vector3(0, 0.5f, -0.18f), new Vector3(0.14f, 0.16f, 0.14f), light, default, 5, 8);

        // The wag turns the tail about z by 22 * sin(2 * tau * t): 0 at t = 0, 22 degrees at
        // 0.125, -22 at 0.375, so two wags fit in t from 0 to 1. A whole number of wags keeps the
        // loop's ends equal. The path has to match the name of the tail part added below.
        var motion = new CreatureMotion
        {
            Bob = 0.02f, Squash = 0.03f, Period = 1.0f,
            Idle = c => c.Procedural("Body/Tail", ClipChannel.Rotation, t => new Vector3(0, 0, 22f * MathF.Sin(t * MathF.Tau * 2))),
        };
        var def = ModelKit.Creature("Wolf", motion, 1.8f, 0.6f);
        var mat = ModelKit.Lit("Wolf");
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, kit.Build("Wolf"), mat));
        def.Add(new ModelPart("Body/Tail", new Vector3(0, 0.72f, -0.62f), tail.Build("WolfTail"), mat));
        return def;
    }

    public static ModelDefinition TurtleShell()
    {
        var skin = C("#9BD66B");
        var shell = C("#3E8E4A");
        var plate = C("#71C45F");
        var rim = C("#E0B85C");
        var kit = ModelKit.CreatureKit();
        // Stubby legs and the tail first, the shell covers their roots.
        int m = kit.Mark;
        kit.Capsule(new Vector3(0.36f, 0.1f, 0.3f), new Vector3(0.42f, 0.1f, 0.38f), 0.12f, skin, 8);
        kit.Capsule(new Vector3(0.36f, 0.1f, -0.3f), new Vector3(0.42f, 0.1f, -0.38f), 0.12f, skin, 8);
        kit.MirrorX(m);
        kit.Cone(new Vector3(0, 0.2f, -0.5f), new Vector3(0, 0.14f, -0.7f), 0.08f, skin, 6);
        var dome = new Vector3(0, 0.36f, 0);
        var domeSize = new Vector3(1.1f, 0.8f, 1.1f);
        // Taken again so that the gradient covers the dome only and leaves the legs and tail
        // alone.
        m = kit.Mark;
        kit.Ellipsoid(dome, domeSize, shell, default, 12, 18);
        kit.Tint(m, 0.1f, 0.75f, new Vector4(0.8f, 0.8f, 0.8f, 1), new Vector4(1.1f, 1.1f, 1.05f, 1));
        kit.Torus(new Vector3(0, 0.28f, 0), 0.53f, 0.08f, rim, default, 22, 8);
        kit.Ellipsoid(new Vector3(0, 0.16f, 0), new Vector3(1.12f, 0.2f, 1.12f), C("#F2E1A0"), default, 6, 16);
        // Plates: one on top, a ring around it.
        kit.Ellipsoid(new Vector3(0, 0.74f, 0), new Vector3(0.38f, 0.06f, 0.38f), plate, default, 5, 10);
        for (int k = 0; k < 6; k++)
        {
            // Six plates 60 degrees apart, turned by 0.5 radians as a group, on a circle of radius
            // 0.36 at height 0.6.
            float a = k * MathF.Tau / 6 + 0.5f;
            var p = new Vector3(MathF.Cos(a) * 0.36f, 0.6f, MathF.Sin(a) * 0.36f);
            var n = Vector3.Normalize(p - dome);
            // Angle between straight up and the line from the dome's centre to the plate. The
            // offset is 0.36 sideways and 0.24 up, so n.Y is about 0.555 and the tilt about 56
            // degrees for all six; only the turn about y differs, 61 degrees for k = 0. The clamp
            // keeps a rounding error past 1 from making Acos return NaN.
            float tilt = MathF.Acos(Math.Clamp(n.Y, -1, 1)) * 180 / MathF.PI;
            kit.Ellipsoid(p + n * 0.01f, new Vector3(0.3f, 0.05f, 0.26f), plate, new Vector3(0, -a * 180 / MathF.PI + 90, 0) + new Vector3(tilt, 0, 0), 5, 8);
        }
        // Head peeking out at the front.
        var head = new Vector3(0, 0.38f, 0.62f);
        var headSize = new Vector3(0.44f, 0.4f, 0.42f);
        kit.Ellipsoid(head, headSize, skin, default, 10, 14);
        kit.Eyes(new Vector3(0.1f, 0.45f, ModelKit.SurfaceZ(head, headSize, 0.1f, 0.45f, 0.04f)), 0.085f, null, 0.3f);
        kit.Ellipsoid(new Vector3(0, 0.3f, ModelKit.SurfaceZ(head, headSize, 0, 0.3f, 0.0f)), new Vector3(0.16f, 0.04f, 0.04f), Palette.Mouth, default, 4, 6);
        var motion = new CreatureMotion { Bob = 0.015f, Squash = 0.03f, Period = 1.4f, Sway = 2f };
        var def = ModelKit.Creature("TurtleShellPBR", motion, 1.25f, 0.68f);
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, kit.Build("Turtle"), ModelKit.Lit("Turtle")));
        return def;
    }
}
