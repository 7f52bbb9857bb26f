/*
 * Builds the skeleton, golem and monster plant minions from simple shapes. Paired limbs are
 * modelled on the +x side and copied with MirrorX from a mark, so anything meant to be single or
 * uneven is added outside such a run. The skeleton is one mesh, the golem adds a glowing part, and
 * the plant has a separate head so that its clips can move it apart from the pot. Every method
 * ends by passing a name and a CreatureMotion to ModelKit.Creature and adding the built meshes as
 * parts, with the body first.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;

namespace Vesk.Game.Content.Art;

public static partial class MinionModels
{
    public static ModelDefinition Skeleton()
    {
        var bone = C("#EFE6CF");
        var shade = C("#B9AE93");
        var socket = C("#2A2433");
        var kit = ModelKit.CreatureKit();
        // Legs and pelvis.
        int m = kit.Mark;
        // Leg, foot and arm are modelled at positive x only; the MirrorX after the arm supplies
        // the other side. The pelvis and spine come after that call because they sit on the centre
        // line and would be doubled.
        kit.Capsule(new Vector3(0.13f, 0.08f, 0), new Vector3(0.13f, 0.5f, 0), 0.05f, bone, 6);
        kit.Ellipsoid(new Vector3(0.13f, 0.05f, 0.06f), new Vector3(0.14f, 0.1f, 0.22f), bone, default, 5, 8);
        // Arm: shoulder to hand.
        kit.Tube([new Vector3(0.24f, 0.98f, 0), new Vector3(0.32f, 0.72f, 0.04f), new Vector3(0.33f, 0.52f, 0.14f)], [0.045f, 0.04f, 0.04f], bone, 6);
        kit.MirrorX(m);
        kit.Ellipsoid(new Vector3(0, 0.55f, 0), new Vector3(0.36f, 0.16f, 0.2f), shade, default, 6, 10);
        // Spine and the rib cage: half rings around it.
        kit.Capsule(new Vector3(0, 0.55f, -0.04f), new Vector3(0, 1.0f, -0.04f), 0.04f, shade, 6);
        for (int k = 0; k < 3; k++)
        {
            float y = 0.7f + k * 0.11f;
            // Makes the middle rib the widest: the radii for k = 0, 1, 2 are 0.141, 0.171 and
            // 0.159, at heights 0.70, 0.81 and 0.92.
            float r = 0.18f - MathF.Abs(k - 1.3f) * 0.03f;
            kit.Torus(new Vector3(0, y, 0.02f), r, 0.028f, bone, new Vector3(0, 0, 0), 16, 5);
        }
        // Shoulder bar, 0.5 wide, so its ends at x = ±0.25 meet the tops of the arms at ±0.24.
        kit.Ellipsoid(new Vector3(0, 0.98f, 0), new Vector3(0.5f, 0.09f, 0.18f), bone, default, 5, 10);
        // Big skull, dark sockets with small glowing pupils.
        var skull = new Vector3(0, 1.32f, 0.02f);
        var skullSize = new Vector3(0.68f, 0.62f, 0.62f);
        kit.Ellipsoid(skull, skullSize, bone, default, 12, 16);
        kit.RoundedBox(new Vector3(0, 1.06f, 0.14f), new Vector3(0.36f, 0.16f, 0.3f), 0.06f, bone);
        kit.Teeth(new Vector3(-0.12f, 1.12f, 0.3f), new Vector3(0.12f, 1.12f, 0.3f), 5, 0.04f, -Vector3.UnitY, bone);
        // A dark strip behind the teeth, which hang at z 0.3, so that they stand out against the
        // bone.
        kit.Ellipsoid(new Vector3(0, 1.12f, 0.28f), new Vector3(0.3f, 0.05f, 0.02f), socket, default, 4, 8);
        // A new mark, so the mirror below copies one eye and not the limbs or skull.
        m = kit.Mark;
        float ex = 0.14f, ey = 1.34f;
        kit.Ellipsoid(new Vector3(ex, ey, ModelKit.SurfaceZ(skull, skullSize, ex, ey, 0.06f)), new Vector3(0.2f, 0.22f, 0.1f), socket, default, 6, 10);
        // Centred right on the skull's surface, about z 0.302, with the highlight 0.03 in front of
        // it. The highlight's sideways shift is mirrored too, so both highlights sit on the outer
        // side of their pupil.
        kit.Sphere(new Vector3(ex, ey - 0.01f, ModelKit.SurfaceZ(skull, skullSize, ex, ey, 0.0f)), 0.07f, C("#7FF3FF"), 4, 6);
        kit.Sphere(new Vector3(ex + 0.03f, ey + 0.03f, ModelKit.SurfaceZ(skull, skullSize, ex, ey, -0.03f)), 0.025f, Palette.Highlight, 3, 5);
        kit.MirrorX(m);
        // The nose hole lies on the centre line and is therefore added after the mirror call.
        kit.Ellipsoid(new Vector3(0, 1.22f, ModelKit.SurfaceZ(skull, skullSize, 0, 1.22f, 0.02f)), new Vector3(0.06f, 0.07f, 0.04f), socket, default, 4, 6);
        // A bone club in the right hand.
        var hand = new Vector3(0.33f, 0.52f, 0.14f);
        // The hand position repeats the last point of the arm tube, so the two must change
        // together. The club is added after the mirroring and appears in one hand only.
        kit.Frustum(hand + new Vector3(0, -0.12f, 0), hand + new Vector3(0.08f, 0.42f, 0.14f), 0.04f, 0.08f, shade, 8);
        kit.Sphere(hand + new Vector3(0.09f, 0.46f, 0.15f), 0.2f, bone, 6, 8);
        kit.Sphere(hand + new Vector3(0.02f, 0.46f, 0.15f), 0.16f, bone, 6, 8);

        // No Idle clip is given, as there are no parts besides the body: club, skull and limbs
        // move as one piece.
        var motion = new CreatureMotion { Bob = 0.03f, Squash = 0.02f, Period = 1.05f, Sway = 4f };
        var def = ModelKit.Creature("SkeletonPBR", motion, 1.9f, 0.45f);
        // The whole figure shares one lit material, so the pupils owe their brightness to their
        // colour and not to a glow part.
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, kit.Build("Skeleton"), ModelKit.Lit("Skeleton")));
        return def;
    }

    public static ModelDefinition Golem()
    {
        var stone = C("#8A93A6");
        var stoneDark = C("#626B80");
        var moss = C("#6CC24A");
        var glowEye = C("#7CF6FF");
        var kit = ModelKit.CreatureKit();
        int m = kit.Mark;
        // Stumpy legs, a broad boulder torso, a smaller head stone.
        kit.RoundedBox(new Vector3(0.22f, 0.16f, 0), new Vector3(0.3f, 0.32f, 0.36f), 0.1f, stoneDark, new Vector3(0, 8, 0));
        // Must come before the torso, which would otherwise be copied as well. The mark stays in
        // use: the Tint below starts from it and shades both legs, the torso and the head.
        kit.MirrorX(m);
        kit.RoundedBox(new Vector3(0, 0.68f, 0), new Vector3(0.92f, 0.72f, 0.7f), 0.22f, stone, new Vector3(0, 0, 3));
        kit.RoundedBox(new Vector3(0, 1.22f, 0.04f), new Vector3(0.56f, 0.44f, 0.5f), 0.16f, stone, new Vector3(4, -6, 0));
        kit.Tint(m, 0f, 1.4f, new Vector4(0.75f, 0.75f, 0.78f, 1), new Vector4(1.1f, 1.1f, 1.12f, 1));
        // Arms hanging to heavy fists near the ground.
        m = kit.Mark;
        // Added after the Tint, so the arms keep their plain stone colours.
        kit.RoundedBox(new Vector3(0.56f, 0.78f, 0), new Vector3(0.28f, 0.36f, 0.32f), 0.1f, stoneDark, new Vector3(0, 0, -12));
        kit.RoundedBox(new Vector3(0.62f, 0.36f, 0.06f), new Vector3(0.38f, 0.36f, 0.4f), 0.13f, stone, new Vector3(0, 0, 8));
        kit.MirrorX(m);
        // Moss on the shoulders and head, a crack line.
        kit.Ellipsoid(new Vector3(0.2f, 1.04f, -0.02f), new Vector3(0.4f, 0.08f, 0.5f), moss, new Vector3(0, 0, -6), 5, 10);
        // The moss is placed by hand on each side, outside any mirrored run, so the two shoulders
        // differ.
        kit.Ellipsoid(new Vector3(-0.32f, 1.0f, 0.0f), new Vector3(0.3f, 0.07f, 0.4f), moss, new Vector3(0, 0, 10), 5, 10);
        // Centred on the top of the head stone (1.22 plus half of 0.44 is 1.44), so the lower half
        // is buried and a thin cap shows.
        kit.Ellipsoid(new Vector3(-0.06f, 1.44f, 0.02f), new Vector3(0.32f, 0.06f, 0.34f), moss, default, 5, 10);
        kit.Ellipsoid(new Vector3(0.46f, 0.57f, 0.06f), new Vector3(0.16f, 0.05f, 0.2f), moss, default, 4, 8);
        // Runs at z 0.35, the torso's front face, so half of its thickness stands out as a dark
        // line.
        kit.Capsule(new Vector3(-0.1f, 0.5f, 0.35f), new Vector3(0.08f, 0.8f, 0.35f), 0.018f, Palette.Darken(stone, 0.5f), 4);
        // Brow ridge over the glowing eyes.
        kit.RoundedBox(new Vector3(0, 1.3f, 0.28f), new Vector3(0.46f, 0.07f, 0.08f), 0.03f, stoneDark);
        var body = kit.Build("Golem");

        var glow = ModelKit.CreatureKit();
        // The eyes are centred at z 0.29, the front of the head stone (0.04 plus half of 0.5).
        // Their fronts reach 0.315, just behind the brow ridge's 0.32, so the brow overhangs them.
        glow.Ellipsoid(new Vector3(0.13f, 1.22f, 0.29f), new Vector3(0.13f, 0.1f, 0.05f), glowEye, default, 5, 8);
        glow.Ellipsoid(new Vector3(-0.13f, 1.22f, 0.29f), new Vector3(0.13f, 0.1f, 0.05f), glowEye, default, 5, 8);
        glow.Ellipsoid(new Vector3(0, 0.74f, 0.35f), new Vector3(0.16f, 0.16f, 0.03f), C("#9BFFE0"), default, 4, 8);

        var motion = new CreatureMotion { Bob = 0.02f, Squash = 0.025f, Period = 1.6f, Sway = 1.5f };
        var def = ModelKit.Creature("GolemPBR", motion, 1.95f, 0.75f);
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, body, ModelKit.Lit("Golem")));
        // With no offset, the glow mesh shares the body's coordinates; the eyes and chest light
        // stay on the stone as Body moves.
        def.Add(new ModelPart("Body/Glow", Vector3.Zero, glow.Build("GolemGlow"), ModelKit.Glow("GolemGlow")));
        return def;
    }

    public static ModelDefinition MonsterPlant()
    {
        var pot = C("#D9774A");
        var stem = C("#4FAF48");
        var leaf = C("#3E9E3C");
        var bulb = C("#E9468A");
        var kit = ModelKit.CreatureKit();
        int m = kit.Mark;
        kit.Frustum(new Vector3(0, 0, 0), new Vector3(0, 0.38f, 0), 0.3f, 0.38f, pot, 16);
        kit.Torus(new Vector3(0, 0.38f, 0), 0.38f, 0.06f, Palette.Lighten(pot, 0.15f), default, 18, 6);
        // Shades the pot and its rim only, since the soil and stalk are added afterwards.
        kit.Tint(m, 0f, 0.4f, new Vector4(0.8f, 0.78f, 0.78f, 1), new Vector4(1.05f, 1.05f, 1.05f, 1));
        kit.Ellipsoid(new Vector3(0, 0.4f, 0), new Vector3(0.66f, 0.08f, 0.66f), C("#5B3A2A"), default, 4, 12);
        // The ends can stay open because both are hidden: the lower one starts inside the soil and
        // the upper one, at y 0.86, ends inside the bulb of the head part.
        kit.Tube([new Vector3(0, 0.38f, 0), new Vector3(0.05f, 0.62f, -0.03f), new Vector3(-0.02f, 0.86f, 0.02f)], [0.09f, 0.075f, 0.07f], stem, 8, capEnds: false);
        // Leaf collar round the foot of the stalk.
        for (int k = 0; k < 5; k++)
        {
            // Five leaves at 72 degree steps, starting at 15. The angle is kept in degrees for the
            // leaf's turn and converted to radians for its position.
            float a = k * 72f + 15f;
            float rad = a * MathF.PI / 180;
            // Sine goes with x and cosine with z, so angle 0 faces +z, which is also the leaf's
            // long axis; each leaf then points outward. The first one lands at x 0.062, z 0.232.
            var p = new Vector3(MathF.Sin(rad) * 0.24f, 0.46f, MathF.Cos(rad) * 0.24f);
            kit.Ellipsoid(p, new Vector3(0.2f, 0.05f, 0.42f), leaf, new Vector3(-18, a, 0), 5, 8);
        }
        var body = kit.Build("PlantBase");

        // The head is modelled relative to the joint at the top of the stalk, so that it turns
        // about its neck.
        var head = ModelKit.CreatureKit();
        var hc = new Vector3(0, 0.28f, 0.02f);
        var hs = new Vector3(0.74f, 0.62f, 0.66f);
        // Marks belong to the kit they come from, so the variable is refilled from the head kit
        // before the head is tinted.
        m = head.Mark;
        head.Ellipsoid(hc, hs, bulb, default, 12, 16);
        head.Tint(m, 0f, 0.6f, new Vector4(0.8f, 0.75f, 0.8f, 1), new Vector4(1.1f, 1.1f, 1.08f, 1));
        // Spots, the maw (dark inside, a ring of teeth), a leafy tuft on top.
        head.Ellipsoid(new Vector3(0.2f, 0.5f, -0.12f), new Vector3(0.14f, 0.06f, 0.12f), Palette.Lighten(bulb, 0.55f), new Vector3(20, 0, -30), 4, 8);
        head.Ellipsoid(new Vector3(-0.26f, 0.36f, -0.1f), new Vector3(0.12f, 0.06f, 0.1f), Palette.Lighten(bulb, 0.55f), new Vector3(0, 0, 50), 4, 8);
        var maw = new Vector3(0, 0.18f, 0.3f);
        head.Ellipsoid(maw, new Vector3(0.48f, 0.26f, 0.14f), Palette.Mouth, default, 6, 12);
        head.Ellipsoid(maw + new Vector3(0, -0.06f, 0.02f), new Vector3(0.22f, 0.08f, 0.1f), Palette.Tongue, default, 4, 8);
        // Five teeth point down and four point up over a shorter span, so the rows are staggered.
        head.Teeth(new Vector3(-0.17f, 0.28f, 0.33f), new Vector3(0.17f, 0.28f, 0.33f), 5, 0.05f, -Vector3.UnitY);
        head.Teeth(new Vector3(-0.13f, 0.08f, 0.33f), new Vector3(0.13f, 0.08f, 0.33f), 4, 0.045f, Vector3.UnitY);
        head.Eyes(new Vector3(0.16f, 0.48f, ModelKit.SurfaceZ(hc, hs, 0.16f, 0.48f, 0.05f)), 0.1f, C("#FFD23F"), 0.2f);
        head.Ellipsoid(new Vector3(0.05f, 0.62f, -0.04f), new Vector3(0.1f, 0.28f, 0.05f), leaf, new Vector3(0, 0, -25), 4, 6);
        head.Ellipsoid(new Vector3(-0.06f, 0.63f, -0.02f), new Vector3(0.08f, 0.22f, 0.05f), stem, new Vector3(0, 30, 30), 4, 6);

        var motion = new CreatureMotion
        {
            Bob = 0.0f, Squash = 0.02f, Period = 1.5f,
            Idle = c =>
            {
                // The nod runs twice and the tilt once per cycle; whole counts let the loop close
                // smoothly.
                c.Procedural("Body/Head", ClipChannel.Rotation, t => new Vector3(6f * MathF.Sin(t * MathF.Tau * 2), 0, 9f * MathF.Sin(t * MathF.Tau)));
                // This sets the full local position, so its 0.86 must match the part's offset
                // below. At the top of the bob, 0.89, the bulb's underside is at 0.86, level with
                // the open end of the stalk; a larger bob would uncover it.
                c.Procedural("Body/Head", ClipChannel.Position, t => new Vector3(0.04f * MathF.Sin(t * MathF.Tau), 0.86f + 0.03f * MathF.Sin(t * MathF.Tau * 2), 0));
            },
            Hit = c => c.Rotation("Body/Head", Keyframe.At(0, 0, 0, 0), Keyframe.At(0.25f, -28, 0, 8), Keyframe.At(1, 0, 0, 0)),
        };
        var def = ModelKit.Creature("MonsterPlantPBR", motion, 1.75f, 0.5f);
        var mat = ModelKit.Lit("Plant");
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, body, mat));
        // Pot and head share one material but need separate parts, because the Idle and Hit clips
        // address "Body/Head" alone. The hit throws the head to -28 a quarter of the way in and
        // brings it back to zero.
        def.Add(new ModelPart("Body/Head", new Vector3(0, 0.86f, 0), head.Build("PlantHead"), mat));
        return def;
    }
}
