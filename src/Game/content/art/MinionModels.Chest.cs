/*
 * Defines the chest monster as two parts, a body and a hinged lid that works as its jaw.
 * ChesterMon fills one kit for each, with the lid modelled around its hinge so that a rotation
 * about x opens and shuts the mouth. The idle and hit clips drive that rotation, and LID_OPEN is
 * the resting angle shared by both clips and the part itself.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;

namespace Vesk.Game.Content.Art;

public static partial class MinionModels
{
    /// <summary>
    /// Both the name of the lid part and the path the clips animate, so the two cannot drift apart.
    /// </summary>
    public const string CHEST_LID = "Body/Lid";

    // The lid hangs open this far (degrees about x) and chomps around it.
    private const float LID_OPEN = -28f;

    public static ModelDefinition ChesterMon()
    {
        var wood = C("#B5652E");
        var woodDark = C("#7C3F1C");
        var gold = C("#FFC93C");
        var kit = ModelKit.CreatureKit();
        var size = new Vector3(1.1f, 0.56f, 0.78f);
        int m = kit.Mark;
        kit.RoundedBox(new Vector3(0, 0.3f, 0), size, 0.1f, wood);
        kit.Tint(m, 0f, 0.6f, new Vector4(0.75f, 0.72f, 0.7f, 1), new Vector4(1.08f, 1.06f, 1.04f, 1));
        // Planks, gold bands and corners, the keyhole plate.
        kit.RoundedBox(new Vector3(0, 0.3f, 0.39f), new Vector3(1.0f, 0.03f, 0.02f), 0.008f, woodDark);
        m = kit.Mark;
        kit.RoundedBox(new Vector3(0.36f, 0.3f, 0), new Vector3(0.12f, 0.6f, 0.82f), 0.04f, gold);
        kit.RoundedBox(new Vector3(0.54f, 0.04f, 0.38f), new Vector3(0.1f, 0.1f, 0.1f), 0.03f, gold);
        kit.MirrorX(m);
        kit.RoundedBox(new Vector3(0, 0.04f, 0), new Vector3(1.14f, 0.08f, 0.82f), 0.03f, Palette.Darken(gold, 0.15f));
        // Inside of the mouth, the lower teeth and a lolling tongue.
        kit.RoundedBox(new Vector3(0, 0.56f, 0), new Vector3(0.98f, 0.04f, 0.66f), 0.02f, Palette.Mouth);
        kit.Teeth(new Vector3(-0.42f, 0.58f, 0.32f), new Vector3(0.42f, 0.58f, 0.32f), 6, 0.07f, Vector3.UnitY);
        kit.Tube([new Vector3(0, 0.6f, 0.0f), new Vector3(0, 0.64f, 0.28f), new Vector3(0.05f, 0.5f, 0.46f), new Vector3(0.08f, 0.3f, 0.5f)], [0.14f, 0.13f, 0.11f, 0.08f], Palette.Tongue, 8);
        // Stubby feet.
        m = kit.Mark;
        kit.Ellipsoid(new Vector3(0.4f, 0.0f, 0.24f), new Vector3(0.2f, 0.12f, 0.2f), woodDark, default, 5, 8);
        kit.Ellipsoid(new Vector3(0.4f, 0.0f, -0.24f), new Vector3(0.2f, 0.12f, 0.2f), woodDark, default, 5, 8);
        kit.MirrorX(m);

        // The lid, hinged at its back edge: the part's origin is the hinge.
        var lid = ModelKit.CreatureKit();
        // Lid geometry runs from the hinge at z = 0 to the front at z = 0.78, and the part is
        // attached at z -0.39, which lines it up with the body's front face at 0.39. The
        // attachment height 0.58 is the top of the body box, 0.3 + 0.56 / 2.
        float depth = size.Z;
        m = lid.Mark;
        lid.RoundedBox(new Vector3(0, 0.14f, depth / 2), new Vector3(1.12f, 0.26f, 0.8f), 0.1f, wood);
        lid.Ellipsoid(new Vector3(0, 0.24f, depth / 2), new Vector3(1.08f, 0.3f, 0.76f), wood, new Vector3(0, 0, 0), 8, 14);
        lid.Tint(m, 0f, 0.4f, new Vector4(0.85f, 0.82f, 0.8f, 1), new Vector4(1.12f, 1.1f, 1.08f, 1));
        m = lid.Mark;
        lid.RoundedBox(new Vector3(0.36f, 0.2f, depth / 2), new Vector3(0.12f, 0.34f, 0.84f), 0.04f, gold);
        lid.MirrorX(m);
        lid.RoundedBox(new Vector3(0, 0.12f, depth + 0.02f), new Vector3(0.22f, 0.2f, 0.06f), 0.04f, gold);
        lid.Ellipsoid(new Vector3(0, 0.1f, depth + 0.05f), new Vector3(0.05f, 0.08f, 0.02f), Palette.Pupil, default, 4, 6);
        // In body space this row is at z 0.70 - 0.39 = 0.31 with the lid shut, nearly over the
        // lower teeth at 0.32, and it points down at them.
        lid.Teeth(new Vector3(-0.42f, 0.02f, depth - 0.08f), new Vector3(0.42f, 0.02f, depth - 0.08f), 7, 0.07f, -Vector3.UnitY);
        // Big eyes on the lid's front, under heavy brows.
        lid.Eyes(new Vector3(0.22f, 0.28f, depth + 0.02f), 0.13f, C("#7A3BFF"), 0.15f);
        m = lid.Mark;
        lid.Capsule(new Vector3(0.1f, 0.46f, depth - 0.02f), new Vector3(0.34f, 0.42f, depth - 0.02f), 0.03f, woodDark, 5);
        lid.MirrorX(m);

        // Idle swings the lid between -14 and -42 degrees, twice per cycle, so it doesn't shut. A
        // hit snaps it to -2, throws it open to -50 and settles. Both clips begin and end at
        // LID_OPEN, the part's own rotation, so switching between them at those points causes no
        // jump.
        var motion = new CreatureMotion
        {
            Bob = 0.05f, Squash = 0.06f, Period = 0.8f,
            Idle = c => c.Procedural(CHEST_LID, ClipChannel.Rotation, t => new Vector3(LID_OPEN + 14f * MathF.Sin(t * MathF.Tau * 2), 0, 0)),
            Hit = c => c.Rotation(CHEST_LID, Keyframe.At(0, LID_OPEN, 0, 0), Keyframe.At(0.2f, -2, 0, 0), Keyframe.At(0.6f, -50, 0, 0), Keyframe.At(1, LID_OPEN, 0, 0)),
        };
        var def = ModelKit.Creature("ChesterMon", motion, 1.55f, 0.7f);
        var mat = ModelKit.Lit("ChesterMon");
        def.Add(new ModelPart(CreatureAnimation.BODY, Vector3.Zero, kit.Build("Chest"), mat));
        def.Add(new ModelPart(CHEST_LID, new Vector3(0, 0.58f, -depth / 2), lid.Build("ChestLid"), mat, new Vector3(LID_OPEN, 0, 0)));
        return def;
    }
}
