/*
 * Builds the king cobra, evil mage and magma minions from simple shapes. Each method fills one kit
 * per part and sets a mark before a run of shapes, so that a later Tint or MirrorX works on that
 * run alone; the order of these calls therefore matters. The kits become meshes, ModelKit.Creature
 * starts the definition from a name and a CreatureMotion, and the parts are added with the body
 * first and the rest under "Body/..." paths. The Idle callbacks reach their parts through the same
 * path strings, so a path must be changed in both places.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;

namespace Vesk.Game.Content.Art;

public static partial class MinionModels
{
    public static ModelDefinition KingCobra()
    {
        var scale = C("#D2A62A");
        var belly = C("#FFF0B8");
        var band = C("#5A3E1B");
        var kit = ModelKit.CreatureKit();
        // Marks the start of the coils and neck for the Tint below. The mark is taken again before
        // the hood pattern, because MirrorX from this first one would copy the coils and neck as
        // well.
        int m = kit.Mark;
        // Coils on the ground, smaller as they climb.
        kit.Torus(new Vector3(0, 0.12f, -0.05f), 0.4f, 0.13f, scale, default, 22, 10);
        kit.Torus(new Vector3(0.02f, 0.33f, -0.08f), 0.28f, 0.12f, Palette.Darken(scale, 0.06f), new Vector3(0, 40, 4), 20, 10);
        // The neck rises from the coils and leans forward under the hood.
        kit.Tube([new Vector3(0.12f, 0.36f, 0.1f), new Vector3(0.05f, 0.66f, 0.08f), new Vector3(0, 0.98f, 0.04f), new Vector3(0, 1.18f, 0.1f)],
            [0.12f, 0.11f, 0.1f, 0.09f], scale, 10);
        // Runs before the belly and hood are added, so just the coils and neck are shaded. The
        // range 0 to 1.2 covers them from the ground to the end of the neck at 1.18.
        kit.Tint(m, 0f, 1.2f, new Vector4(0.78f, 0.74f, 0.7f, 1), new Vector4(1.1f, 1.08f, 1f, 1));
        // The belly strip follows the neck about 0.09 further forward. That is more than the 0.05
        // it is thinner by, so it shows in front instead of sinking into the neck.
        kit.Tube([new Vector3(0.1f, 0.4f, 0.2f), new Vector3(0.04f, 0.68f, 0.17f), new Vector3(0, 0.98f, 0.13f)], [0.07f, 0.07f, 0.06f], belly, 8);
        // Flared hood with its pattern.
        var hood = new Vector3(0, 1.08f, 0.0f);
        // The hood and its markings share the -8 tilt, which keeps them parallel, and the markings
        // are placed as offsets from the hood, so moving that one vector carries the whole
        // pattern.
        kit.Ellipsoid(hood, new Vector3(0.78f, 0.66f, 0.2f), scale, new Vector3(-8, 0, 0), 10, 16);
        kit.Ellipsoid(hood + new Vector3(0, -0.08f, 0.08f), new Vector3(0.36f, 0.4f, 0.06f), belly, new Vector3(-8, 0, 0), 8, 12);
        m = kit.Mark;
        kit.Ellipsoid(hood + new Vector3(0.17f, 0.06f, 0.08f), new Vector3(0.12f, 0.16f, 0.03f), band, new Vector3(-8, 0, 0), 5, 8);
        // Half as wide and high as the dark spot and 0.01 further forward: its front reaches 0.105
        // from the hood's centre against 0.095. It covers the middle of the spot and leaves a dark
        // ring.
        kit.Ellipsoid(hood + new Vector3(0.17f, 0.06f, 0.09f), new Vector3(0.06f, 0.08f, 0.03f), scale, new Vector3(-8, 0, 0), 4, 6);
        kit.MirrorX(m);
        // Head with eyes; a forked tongue of its own so it can flick.
        var head = new Vector3(0, 1.3f, 0.18f);
        var headSize = new Vector3(0.4f, 0.3f, 0.44f);
        kit.Ellipsoid(head, headSize, scale, default, 10, 14);
        kit.Ellipsoid(head + new Vector3(0, 0.08f, -0.02f), new Vector3(0.3f, 0.12f, 0.34f), Palette.Darken(scale, 0.15f), default, 6, 10);
        // SurfaceZ gives the depth of the head's front at this x and y, so the eyes follow if the
        // head is resized. The surface is at about z 0.35 here and the last argument sets the eyes
        // 0.05 into it.
        kit.Eyes(new Vector3(0.11f, 1.35f, ModelKit.SurfaceZ(head, headSize, 0.11f, 1.35f, 0.05f)), 0.075f, C("#E5392B"), 0.45f, 0.8f);
        kit.Ellipsoid(new Vector3(0, 1.24f, 0.38f), new Vector3(0.16f, 0.03f, 0.04f), Palette.Mouth, default, 4, 6);

        var tongue = ModelKit.CreatureKit();
        // Modelled forward from its own origin, so scaling z stretches the tongue out of the mouth
        // while its root stays put.
        tongue.Capsule(Vector3.Zero, new Vector3(0, 0, 0.14f), 0.015f, C("#E0304A"), 5);
        tongue.Capsule(new Vector3(0, 0, 0.14f), new Vector3(0.035f, 0, 0.2f), 0.012f, C("#E0304A"), 4);
        tongue.Capsule(new Vector3(0, 0, 0.14f), new Vector3(-0.035f, 0, 0.2f), 0.012f, C("#E0304A"), 4);

        var motion = new CreatureMotion
        {
            Bob = 0.02f, Squash = 0.03f, Period = 1.3f, Sway = 5f,
            // The tongue darts out twice a cycle.
            Idle = c => c.Procedural("Body/Tongue", ClipChannel.Scale, t =>
            {
                // Max drops the negative half of each sine wave and the cube narrows what is left
                // to a quick dart. At t = 0.125 the z scale is 1.05, at t = 1/24 it is only 0.175,
                // and from 0.25 to 0.5 it rests at 0.05.
                float k = MathF.Max(0f, MathF.Sin(t * MathF.Tau * 2));
                float s = k * k * k;
                return new Vector3(1, 1, 0.05f + s);
            }),
        };
        var def = ModelKit.Creature("KingCobra", motion, 1.8f, 0.62f);
        var mat = ModelKit.Lit("Cobra");
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, kit.Build("Cobra"), mat));
        // The offset repeats the centre of the mouth ellipsoid above; move both together or the
        // tongue leaves the mouth.
        def.Add(new ModelPart("Body/Tongue", new Vector3(0, 1.24f, 0.38f), tongue.Build("CobraTongue"), mat));
        return def;
    }

    public static ModelDefinition EvilMage()
    {
        var robe = C("#5B2C9E");
        var trim = C("#F2C14E");
        var face = C("#2B1F3A");
        var wood = C("#7A4B2A");
        // Height at which the body part floats. It goes into BodyHeight, the body's offset and the
        // height-like sum given to Creature, so all three stay in step. The staff's lower end at
        // -0.1 comes out 0.12 above the ground.
        const float h = 0.22f;
        var kit = ModelKit.CreatureKit();
        int m = kit.Mark;
        // Robe flaring to a hem that floats above the ground.
        kit.Frustum(new Vector3(0, 0.0f, 0), new Vector3(0, 0.78f, 0), 0.42f, 0.2f, robe, 16);
        // Only the robe's frustum has been added since the mark, so the gold trim that follows
        // keeps its plain colour.
        kit.Tint(m, 0f, 0.8f, new Vector4(0.7f, 0.7f, 0.8f, 1), new Vector4(1.1f, 1.05f, 1.1f, 1));
        kit.Torus(new Vector3(0, 0.02f, 0), 0.41f, 0.04f, trim, default, 20, 6);
        kit.Capsule(new Vector3(0, 0.05f, 0.2f), new Vector3(0, 0.72f, 0.1f), 0.05f, trim, 6);
        kit.Ellipsoid(new Vector3(0, 0.82f, 0), new Vector3(0.52f, 0.3f, 0.46f), robe, default, 8, 12);
        // Sleeves and hands; the right holds the staff.
        m = kit.Mark;
        kit.Frustum(new Vector3(0.2f, 0.78f, 0.02f), new Vector3(0.36f, 0.5f, 0.14f), 0.09f, 0.13f, robe, 10);
        kit.Sphere(new Vector3(0.37f, 0.46f, 0.16f), 0.13f, C("#B7A6D9"), 5, 8);
        // Closes the mirrored run after one sleeve and hand. The staff is added later and so
        // exists on one side only.
        kit.MirrorX(m);
        // Head in the shadow of a big pointed hat, a grey beard.
        var head = new Vector3(0, 1.08f, 0.04f);
        var headSize = new Vector3(0.46f, 0.44f, 0.42f);
        kit.Ellipsoid(head, headSize, face, default, 10, 14);
        kit.Ellipsoid(new Vector3(0, 0.9f, 0.16f), new Vector3(0.32f, 0.34f, 0.2f), C("#C9C4D6"), new Vector3(20, 0, 0), 6, 10);
        kit.Ellipsoid(new Vector3(0, 1.28f, 0), new Vector3(0.86f, 0.1f, 0.86f), robe, default, 5, 16);
        kit.Torus(new Vector3(0, 1.3f, 0), 0.3f, 0.045f, trim, default, 18, 6);
        kit.Frustum(new Vector3(0, 1.3f, 0), new Vector3(0.02f, 1.62f, -0.06f), 0.3f, 0.17f, robe, 12);
        // Starts 0.01 below the top of the hat's lower piece and is 0.005 wider there, so the bent
        // tip overlaps it without a gap.
        kit.Cone(new Vector3(0.02f, 1.61f, -0.06f), new Vector3(0.18f, 1.86f, -0.22f), 0.175f, robe, 12);
        kit.Sphere(new Vector3(0.19f, 1.86f, -0.23f), 0.08f, trim, 5, 6);
        // Staff beside the right hand.
        kit.Capsule(new Vector3(0.44f, -0.1f, 0.2f), new Vector3(0.44f, 1.22f, 0.2f), 0.035f, wood, 6);
        kit.Torus(new Vector3(0.44f, 1.24f, 0.2f), 0.1f, 0.03f, trim, new Vector3(90, 0, 0), 12, 5);
        var body = kit.Build("Mage");

        var glow = ModelKit.CreatureKit();
        // The head's surface is at about z 0.228 here, so a centre at 0.23 leaves the front half
        // of the eye showing. The two eyes are written out with opposite tilts.
        glow.Ellipsoid(new Vector3(0.1f, 1.1f, 0.23f), new Vector3(0.12f, 0.08f, 0.05f), C("#FFE45C"), new Vector3(0, 0, 12), 5, 8);
        glow.Ellipsoid(new Vector3(-0.1f, 1.1f, 0.23f), new Vector3(0.12f, 0.08f, 0.05f), C("#FFE45C"), new Vector3(0, 0, -12), 5, 8);
        var orb = ModelKit.CreatureKit();
        orb.Sphere(Vector3.Zero, 0.2f, C("#8CF0FF"), 8, 12);
        orb.Sphere(new Vector3(0.03f, 0.04f, 0.07f), 0.07f, Palette.Highlight, 4, 6);

        // The orb pulses three whole times per cycle between 0.85 and 1.15. A whole number of
        // waves makes the clip end at the value it began with.
        var motion = new CreatureMotion
        {
            BodyHeight = h, Bob = 0.1f, Squash = 0.02f, Period = 1.8f, Sway = 3f,
            Idle = c => c.Procedural("Body/Orb", ClipChannel.Scale, t => new Vector3(1f + 0.15f * MathF.Sin(t * MathF.Tau * 3))),
        };
        var def = ModelKit.Creature("EvilMagePBR", motion, h + 2.05f, 0.45f);
        def.Add(new ModelPart(CreatureAnimation.BODY, new Vector3(0, h, 0), body, ModelKit.Lit("Mage")));
        // A zero offset is enough because the path places this part under Body: the eyes use the
        // body mesh's coordinates and get the lift of h from the parent.
        def.Add(new ModelPart("Body/Glow", Vector3.Zero, glow.Build("MageEyes"), ModelKit.Glow("MageEyes")));
        // The orb is modelled round its own origin so that it pulses about its centre. Its y of
        // 1.34 is the top of the staff's ring, 1.24 plus the radius 0.1.
        def.Add(new ModelPart("Body/Orb", new Vector3(0.44f, 1.34f, 0.2f), orb.Build("MageOrb"), ModelKit.Glow("MageOrb")));
        return def;
    }

    /// <summary>
    /// Resting height of the embers, level with the top of the highest rock lump (1.0 plus half of
    /// 0.3). The Position clip sets the whole local position, not a change to it, so it has to
    /// start from this same value.
    /// </summary>
    private const float EMBERS_Y = 1.15f;

    public static ModelDefinition Magma()
    {
        var rock = C("#3A2B2E");
        var lava = C("#FF7A1A");
        var hot = C("#FFD35A");
        var kit = ModelKit.CreatureKit();
        var core = new Vector3(0, 0.5f, 0);
        var coreSize = new Vector3(1.08f, 0.92f, 1.0f);
        int m = kit.Mark;
        kit.Ellipsoid(core, coreSize, rock, default, 12, 16);
        // Lumps of rock so it never reads as a ball.
        kit.Ellipsoid(new Vector3(0.3f, 0.82f, -0.1f), new Vector3(0.46f, 0.4f, 0.46f), Palette.Lighten(rock, 0.08f), new Vector3(10, 20, 0), 6, 10);
        kit.Ellipsoid(new Vector3(-0.34f, 0.72f, -0.05f), new Vector3(0.42f, 0.42f, 0.4f), rock, new Vector3(0, -30, 12), 6, 10);
        kit.Ellipsoid(new Vector3(0.05f, 1.0f, -0.12f), new Vector3(0.36f, 0.3f, 0.34f), Palette.Lighten(rock, 0.12f), default, 6, 10);
        // Gives the creature its footing: this slab spans y 0 to 0.28, while the core's own lowest
        // point is at 0.04.
        kit.Ellipsoid(new Vector3(0, 0.14f, 0), new Vector3(1.2f, 0.28f, 1.12f), Palette.Darken(rock, 0.2f), default, 5, 14);
        kit.Tint(m, 0f, 1.2f, new Vector4(0.85f, 0.8f, 0.8f, 1), new Vector4(1.25f, 1.15f, 1.15f, 1));
        float ex = 0.2f, ey = 0.6f;
        // Eye sockets; the glowing eyes and cracks are in the glow part.
        kit.Ellipsoid(new Vector3(ex, ey, ModelKit.SurfaceZ(core, coreSize, ex, ey, 0.05f)), new Vector3(0.24f, 0.22f, 0.1f), Palette.Darken(rock, 0.5f), default, 5, 8);
        kit.Ellipsoid(new Vector3(-ex, ey, ModelKit.SurfaceZ(core, coreSize, -ex, ey, 0.05f)), new Vector3(0.24f, 0.22f, 0.1f), Palette.Darken(rock, 0.5f), default, 5, 8);
        var body = kit.Build("Magma");

        var glow = ModelKit.CreatureKit();
        foreach (var (x, y, rot, len) in new[] { (0.32f, 0.36f, 35f, 0.36f), (-0.28f, 0.34f, -40f, 0.3f), (0.05f, 0.84f, 80f, 0.26f), (-0.4f, 0.6f, 15f, 0.22f), (0.42f, 0.62f, -20f, 0.2f) })
        {
            // The negative inset lifts the crack 0.005 off the core. For the first entry the
            // surface is at z 0.373, so the centre lands at 0.378. Points must stay within the
            // core's outline, as there is no front surface beyond it.
            var p = new Vector3(x, y, ModelKit.SurfaceZ(core, coreSize, x, y, -0.005f));
            // Turns the crack to follow the core's curve, with 57 as a rounded radians-to-degrees
            // factor: x = 0.32 gives about 32 degrees.
            glow.Ellipsoid(p, new Vector3(len, 0.045f, 0.05f), lava, new Vector3(0, MathF.Atan2(x, 0.5f) * 57f, rot), 4, 8);
        }
        glow.Ellipsoid(new Vector3(ex, ey, ModelKit.SurfaceZ(core, coreSize, ex, ey, 0.01f)), new Vector3(0.16f, 0.13f, 0.06f), hot, default, 5, 8);
        glow.Ellipsoid(new Vector3(-ex, ey, ModelKit.SurfaceZ(core, coreSize, -ex, ey, 0.01f)), new Vector3(0.16f, 0.13f, 0.06f), hot, default, 5, 8);
        glow.Ellipsoid(new Vector3(0, 0.36f, ModelKit.SurfaceZ(core, coreSize, 0, 0.36f, 0.02f)), new Vector3(0.3f, 0.1f, 0.06f), lava, default, 5, 8);
        var pupils = ModelKit.CreatureKit();
        // The insets step outward from socket to eye to pupil (0.05, 0.01, -0.02), putting their
        // fronts at about z 0.452, 0.472 and 0.487. The glow part swells by 1.5 %, which moves the
        // eye's front to 0.479, still behind the pupil.
        pupils.Ellipsoid(new Vector3(ex, ey - 0.01f, ModelKit.SurfaceZ(core, coreSize, ex, ey, -0.02f)), new Vector3(0.06f, 0.09f, 0.03f), Palette.Pupil, default, 4, 6);
        pupils.Ellipsoid(new Vector3(-ex, ey - 0.01f, ModelKit.SurfaceZ(core, coreSize, -ex, ey, -0.02f)), new Vector3(0.06f, 0.09f, 0.03f), Palette.Pupil, default, 4, 6);
        var embers = ModelKit.CreatureKit();
        embers.Sphere(new Vector3(0.2f, 0.05f, -0.1f), 0.07f, hot, 3, 5);
        embers.Sphere(new Vector3(-0.25f, -0.1f, 0.05f), 0.05f, lava, 3, 5);
        embers.Sphere(new Vector3(0.02f, 0.23f, 0.02f), 0.045f, hot, 3, 5);

        var motion = new CreatureMotion
        {
            Bob = 0.025f, Squash = 0.05f, Period = 1.2f,
            Idle = c =>
            {
                // The embers climb from 1.15 to 1.40 while shrinking to a fifth of their size.
                // Neither clip returns to its start value, so each cycle begins again with
                // full-size embers at the crown.
                c.Procedural("Body/Embers", ClipChannel.Position, t => new Vector3(0, EMBERS_Y + 0.25f * t, 0));
                c.Procedural("Body/Embers", ClipChannel.Scale, t => new Vector3(1f - 0.8f * t));
                c.Procedural("Body/Glow", ClipChannel.Scale, t => new Vector3(1f + 0.015f * MathF.Sin(t * MathF.Tau * 2)));
            },
        };
        var def = ModelKit.Creature("Magma", motion, 1.55f, 0.7f);
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, body, ModelKit.Lit("Magma")));
        def.Add(new ModelPart("Body/Glow", Vector3.Zero, glow.Build("MagmaGlow"), ModelKit.Glow("MagmaGlow")));
        // Pupils need a part of their own because a part has one material, and these dark shapes
        // are lit while the eyes behind them glow.
        def.Add(new ModelPart("Body/Pupils", Vector3.Zero, pupils.Build("MagmaPupils"), ModelKit.Lit("MagmaPupils")));
        def.Add(new ModelPart("Body/Embers", new Vector3(0, EMBERS_Y, 0), embers.Build("MagmaEmbers"), ModelKit.Glow("MagmaEmbers")));
        return def;
    }
}
