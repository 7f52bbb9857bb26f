/*
 * Builds the state machine that poses a dragon, with one clip for each of its five states. Create
 * is the entry point: it makes the clips, names the triggers that game code fires, and wires which
 * state may follow which. The clips address bones by path, so they work on the object tree that
 * DragonModel.Build makes, with the Animator on its root. Time inside a clip runs from 0 to 1,
 * whatever its length in seconds. Clips also report moments back to the game as named events, and
 * two of them drive the HitFlash component.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;
using static Vesk.Game.Content.DragonModel;

namespace Vesk.Game.Content;

/// <summary>
/// The dragons' controller: idle breathing, the intro (rear up, wings wide, roar), the fire-breath attack
/// ("AttackHit" at 0.84 s, "AttackFinished" at 1.6 s), the flinch of a hit and the death.
/// </summary>
public static class DragonClips
{
    /// <summary>
    /// Paths start below the object that carries the Animator and must match the names and nesting
    /// used in DragonModel.Build; rename a bone there and its path here must follow. A turn of a
    /// parent carries its children, so moving the neck also moves the head and jaw.
    /// </summary>
    public const string RIG = "Rig";
    public const string BODY = "Rig/Body";
    public const string NECK = "Rig/Body/Neck";
    public const string HEAD = "Rig/Body/Neck/Head";
    public const string JAW = "Rig/Body/Neck/Head/Jaw";
    public const string WING_L = "Rig/Body/WingL";
    public const string WING_R = "Rig/Body/WingR";
    public const string TAIL = "Rig/Body/Tail";
    public const string TIP = "Rig/Body/Tail/Tip";

    /// <summary>
    /// The two marks below are fractions of this length, so changing it shifts both events in
    /// seconds: 0.42 × 2 = 0.84 s and 0.8 × 2 = 1.6 s.
    /// </summary>
    public const float ATTACK_SECONDS = 2f;
    /// <summary>
    /// Attack's keyframes repeat 0.42 and 0.8 as literals. Change a mark here and those keys must
    /// change too, or the event no longer falls on the pose it belongs to.
    /// </summary>
    public const float ATTACK_HIT_AT = 0.42f;
    public const float ATTACK_FINISHED_AT = 0.8f;
    /// <summary>
    /// Stretches the whole intro: BossIntroDone falls at 0.95 × 3.4 = 3.23 s, and the wide-jawed
    /// roar lasts from 1.36 s to 2.72 s.
    /// </summary>
    public const float INTRO_SECONDS = 3.4f;

    private const float Tau = MathF.PI * 2f;

    public static ControllerDefinition Create()
    {
        var def = new ControllerDefinition("Dragon")
            .AddTrigger("DoIntro").AddTrigger("GoBackIdle").AddTrigger("Attack").AddTrigger("GetHit").AddTrigger("Die")
            .AddState("Idle", Idle())
            .AddState("Intro", Intro())
            .AddState("Attack", Attack())
            .AddState("GetHit", GetHit())
            .AddState("Die", Die());
        // From any state, so the intro needs no particular state before it.
        def.AddAnyStateTransition("Intro").OnTrigger("DoIntro").WithFade(0.15f);
        // Intro has no timed exit. The state lasts until game code fires GoBackIdle, for which the
        // clip's BossIntroDone event gives the cue.
        def.AddTransition("Intro", "Idle").OnTrigger("GoBackIdle").WithFade(0.25f);
        def.AddTransition("Idle", "Attack").OnTrigger("Attack").WithFade(0.1f);
        // An attack may cut a flinch short, so a run of quick blows cannot hold the dragon off
        // from attacking.
        def.AddTransition("GetHit", "Attack").OnTrigger("Attack").WithFade(0.05f);
        // Exit time 1 is the clip's end at 2 s, which is 0.4 s after AttackFinished.
        def.AddTransition("Attack", "Idle").AtExitTime(1f).WithFade(0.25f);
        // Blows land only between attacks; a hit never cuts the fire breath short.
        def.AddTransition("Idle", "GetHit").OnTrigger("GetHit").WithFade(0.04f);
        // A new blow during a flinch starts the flinch, and with it the white-out of HitFlash,
        // over again.
        def.AddTransition("GetHit", "GetHit").OnTrigger("GetHit");
        def.AddTransition("GetHit", "Idle").AtExitTime(1f).WithFade(0.15f);
        // Death may interrupt any state, the fire breath included. No timed transition leads out
        // of Die.
        def.AddAnyStateTransition("Die").OnTrigger("Die").WithFade(0.1f);
        return def;
    }

    private static Vector3 Wave(float t, float cycles, float phase = 0f) => new(MathF.Sin(Tau * (t * cycles + phase)));

    private static Clip Idle()
    {
        // Looping needs equal values at t = 0 and t = 1. Whole sine cycles give that, whatever
        // their phase.
        var c = new Clip("Dragon-Idle", 2.4f, loop: true);
        c.Procedural(RIG, ClipChannel.Position, t => new Vector3(0f, 0.05f * MathF.Sin(Tau * t), 0f));
        c.Procedural(BODY, ClipChannel.Scale, t => new Vector3(1f + 0.015f * MathF.Sin(Tau * t), 1f + 0.025f * MathF.Sin(Tau * t), 1f));
        // The yaw uses half a cycle: 0 at both ends and 7 degrees at t = 0.5, so it still meets
        // itself at the loop. The head yaws up to 5 degrees the other way, which leaves it about 2
        // degrees off straight ahead.
        c.Procedural(NECK, ClipChannel.Rotation, t => new Vector3(-4f + 4f * MathF.Sin(Tau * t + 0.5f), 7f * MathF.Sin(Tau * t * 0.5f), 0f));
        c.Procedural(HEAD, ClipChannel.Rotation, t => new Vector3(5f * MathF.Sin(Tau * t + 1.2f), -5f * MathF.Sin(Tau * t * 0.5f), 0f));
        c.Procedural(JAW, ClipChannel.Rotation, t => new Vector3(3f + 3f * MathF.Sin(Tau * t), 0f, 0f));
        // The wings swing about yaw 28 and roll 6, the folded pose on which the other clips start.
        // The right wing mirrors it by negating Y and Z.
        c.Procedural(WING_L, ClipChannel.Rotation, t => new Vector3(0f, 28f, 6f + 9f * MathF.Sin(Tau * t)));
        c.Procedural(WING_R, ClipChannel.Rotation, t => new Vector3(0f, -28f, -6f - 9f * MathF.Sin(Tau * t)));
        c.Procedural(TAIL, ClipChannel.Rotation, t => new Vector3(0f, 12f * MathF.Sin(Tau * t), 0f));
        // The tip trails the tail by 0.9 radians, about 0.14 of the loop or 0.34 s, which makes
        // the swing run down the tail like a whip.
        c.Procedural(TIP, ClipChannel.Rotation, t => new Vector3(6f, 20f * MathF.Sin(Tau * t - 0.9f), 0f));
        return c;
    }

    private static Clip Intro()
    {
        var c = new Clip("Dragon-Intro", INTRO_SECONDS);
        // A crouch at 0.12, a rear-up at 0.3, a hold until 0.8 and a return to rest. The body,
        // neck and head keys share these beats, so shift them together.
        c.Position(RIG, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.12f, 0, -0.15f, 0, Interpolation.Smooth), Keyframe.At(0.3f, 0, 0.25f, -0.2f, Interpolation.Smooth),
            Keyframe.At(0.8f, 0, 0.2f, -0.2f, Interpolation.Smooth), Keyframe.At(1f, 0, 0, 0));
        c.Rotation(BODY, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.12f, 8, 0, 0, Interpolation.Smooth), Keyframe.At(0.3f, -20, 0, 0, Interpolation.Smooth),
            Keyframe.At(0.8f, -16, 0, 0, Interpolation.Smooth), Keyframe.At(1f, 0, 0, 0));
        c.Rotation(NECK, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.12f, 15, 0, 0, Interpolation.Smooth), Keyframe.At(0.3f, -30, 0, 0, Interpolation.Smooth),
            Keyframe.At(0.42f, -8, 0, 0, Interpolation.Smooth), Keyframe.At(0.8f, -4, 0, 0, Interpolation.Smooth), Keyframe.At(1f, -4, 0, 0));
        c.Rotation(HEAD, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.3f, -25, 0, 0, Interpolation.Smooth), Keyframe.At(0.42f, 12, 0, 0, Interpolation.Smooth),
            Keyframe.At(0.8f, 10, 0, 0, Interpolation.Smooth), Keyframe.At(1f, 0, 0, 0));
        // The roar: jaw wide from the rear-up to the settle, trembling.
        c.Rotation(JAW, Keyframe.At(0f, 3, 0, 0), Keyframe.At(0.3f, 5, 0, 0), Keyframe.At(0.4f, 38, 0, 0, Interpolation.Smooth),
            Keyframe.At(0.8f, 34, 0, 0, Interpolation.Smooth), Keyframe.At(0.92f, 4, 0, 0));
        // Forty cycles per clip is about 12 a second. The window opens at cycle 16 and closes at
        // cycle 32, both whole, so the tremor is 0 at its edges and the jaw does not jump.
        c.Procedural(JAW, ClipChannel.Rotation, t => t is > 0.4f and < 0.8f ? new Vector3(3f * MathF.Sin(Tau * t * 40f), 0f, 0f) : Vector3.Zero);
        c.Procedural(WING_L, ClipChannel.Rotation, t => WingSpread(t, 1f));
        c.Procedural(WING_R, ClipChannel.Rotation, t => WingSpread(t, -1f));
        // Three whole cycles bring the yaw back to 0 at the end, while Bump lifts the tail only
        // during the display.
        c.Procedural(TAIL, ClipChannel.Rotation, t => new Vector3(-10f * Bump(t, 0.2f, 0.85f), 25f * MathF.Sin(Tau * t * 3f), 0f));
        c.Event(0.95f, "BossIntroDone");
        return c;
    }

    // Folded at the start and end, spread wide and beating in between.
    private static Vector3 WingSpread(float t, float s)
    {
        // Blends from folded (0) to spread (1). At 0 the result is yaw 28 and roll 6, as in Idle;
        // at 1 the yaw is gone and the roll centres on 36.
        float open = Bump(t, 0.22f, 0.85f);
        // Scaled by open, so the beat fades in and out with the spread. Fully open, the roll runs
        // from 14 to 58 for s = 1: at t = 0.45 the sine is 1 and gives 36 + 22 = 58.
        float beat = MathF.Sin(Tau * t * 5f) * 22f * open;
        return new Vector3(0f, s * 28f * (1f - open), s * (6f + 30f * open + beat));
    }

    // 0 outside [from, to], easing up to 1 over the first fifth of the span and down over the last.
    private static float Bump(float t, float from, float to)
    {
        // Also covers an empty or reversed span, where every t meets one of the tests, so the
        // division below never sees to equal to from.
        if (t <= from || t >= to) return 0f;
        float u = (t - from) / (to - from);
        float edge = 0.2f;
        float k = u < edge ? u / edge : u > 1f - edge ? (1f - u) / edge : 1f;
        // Smoothstep gives zero slope at both ends of the ramp. With u = 0.05, k is 0.25 and the
        // result 0.156, against 0.25 for a straight line.
        return k * k * (3f - 2f * k);
    }

    private static Clip Attack()
    {
        var c = new Clip("Dragon-Attack", ATTACK_SECONDS);
        // Draws back to z = -0.35 by 0.6 s, then lunges to 0.35 by 0.84 s as AttackHit fires. It
        // holds near there until AttackFinished, then recovers.
        c.Position(RIG, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.3f, 0, 0.1f, -0.35f, Interpolation.Smooth), Keyframe.At(0.42f, 0, -0.05f, 0.35f, Interpolation.Smooth),
            Keyframe.At(0.8f, 0, -0.05f, 0.3f, Interpolation.Smooth), Keyframe.At(1f, 0, 0, 0));
        c.Rotation(BODY, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.3f, -12, 0, 0, Interpolation.Smooth), Keyframe.At(0.42f, 8, 0, 0, Interpolation.Smooth),
            Keyframe.At(0.8f, 6, 0, 0, Interpolation.Smooth), Keyframe.At(1f, 0, 0, 0));
        // Starts and ends at -4, the middle of Idle's neck swing, which keeps the fades on either
        // side small.
        c.Rotation(NECK, Keyframe.At(0f, -4, 0, 0), Keyframe.At(0.3f, -28, 0, 0, Interpolation.Smooth), Keyframe.At(0.42f, 22, 0, 0, Interpolation.Smooth),
            Keyframe.At(0.8f, 18, 0, 0, Interpolation.Smooth), Keyframe.At(1f, -4, 0, 0));
        c.Rotation(HEAD, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.3f, -18, 0, 0, Interpolation.Smooth), Keyframe.At(0.42f, 4, 0, 0, Interpolation.Smooth),
            Keyframe.At(0.8f, 2, 0, 0, Interpolation.Smooth), Keyframe.At(1f, 0, 0, 0));
        c.Rotation(JAW, Keyframe.At(0f, 3, 0, 0), Keyframe.At(0.3f, 10, 0, 0), Keyframe.At(0.4f, 40, 0, 0, Interpolation.Smooth),
            Keyframe.At(0.8f, 36, 0, 0, Interpolation.Smooth), Keyframe.At(0.92f, 3, 0, 0));
        // Spreads without beating: roll climbs from 6 to 34 while the yaw goes to 0, and both are
        // back in the folded pose by 0.95.
        c.Procedural(WING_L, ClipChannel.Rotation, t => new Vector3(0f, 28f * (1f - Bump(t, 0.05f, 0.95f)), 6f + 28f * Bump(t, 0.05f, 0.95f)));
        c.Procedural(WING_R, ClipChannel.Rotation, t => new Vector3(0f, -28f * (1f - Bump(t, 0.05f, 0.95f)), -6f - 28f * Bump(t, 0.05f, 0.95f)));
        c.Procedural(TAIL, ClipChannel.Rotation, t => new Vector3(-15f * Bump(t, 0.25f, 0.9f), 0f, 0f));
        c.Event(ATTACK_HIT_AT, "AttackHit");
        c.Event(ATTACK_FINISHED_AT, "AttackFinished");
        return c;
    }

    private static Clip GetHit()
    {
        var c = new Clip("Dragon-GetHit", 0.45f);
        // The recoil peaks at 0.2, or 0.09 s in, and the rest of the clip eases back.
        c.Position(RIG, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.2f, 0, -0.05f, 0.25f), Keyframe.At(1f, 0, 0, 0, Interpolation.Smooth));
        c.Scale(BODY, Keyframe.At(0f, 1, 1, 1), Keyframe.At(0.2f, 1.07f, 0.92f, 1.02f), Keyframe.At(0.55f, 0.98f, 1.03f, 1f, Interpolation.Smooth), Keyframe.At(1f, 1, 1, 1));
        c.Rotation(BODY, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.2f, -7, 0, 0), Keyframe.At(1f, 0, 0, 0, Interpolation.Smooth));
        c.Rotation(NECK, Keyframe.At(0f, -4, 0, 0), Keyframe.At(0.2f, -18, 0, 0), Keyframe.At(1f, -4, 0, 0, Interpolation.Smooth));
        c.Rotation(HEAD, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.2f, -14, 0, 6), Keyframe.At(1f, 0, 0, 0, Interpolation.Smooth));
        c.Rotation(JAW, Keyframe.At(0f, 3, 0, 0), Keyframe.At(0.2f, 22, 0, 0), Keyframe.At(1f, 3, 0, 0));
        c.Rotation(WING_L, Keyframe.At(0f, 0, 28, 6), Keyframe.At(0.25f, 0, 18, 20), Keyframe.At(1f, 0, 28, 6));
        c.Rotation(WING_R, Keyframe.At(0f, 0, -28, -6), Keyframe.At(0.25f, 0, -18, -20), Keyframe.At(1f, 0, -28, -6));
        // Fades the flash from 1 to 0 over the first 0.135 s; t = 0.15 gives 0.5. Writing 0 for
        // the rest of the clip clears it, and a root without HitFlash is skipped.
        c.Custom("", (root, t) => root.Owner.GetComponent<HitFlash>()?.Set(t < 0.3f ? 1f - t / 0.3f : 0f));
        return c;
    }

    private static Clip Die()
    {
        var c = new Clip("Dragon-Die", 1.6f);
        // Turning Rig tips the whole dragon, as all the bones hang below it: a short rear back,
        // then a roll of 70 degrees onto its side.
        c.Rotation(RIG, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.3f, -12, 0, 8, Interpolation.Smooth), Keyframe.At(1f, 10, 0, 70, Interpolation.Smooth));
        c.Rotation(NECK, Keyframe.At(0f, -4, 0, 0), Keyframe.At(0.25f, -35, 0, 0, Interpolation.Smooth), Keyframe.At(1f, 40, 0, 0, Interpolation.Smooth));
        c.Rotation(HEAD, Keyframe.At(0f, 0, 0, 0), Keyframe.At(0.25f, -20, 0, 0), Keyframe.At(1f, 25, 0, 10, Interpolation.Smooth));
        c.Rotation(JAW, Keyframe.At(0f, 3, 0, 0), Keyframe.At(0.25f, 42, 0, 0), Keyframe.At(1f, 20, 0, 0));
        c.Rotation(WING_L, Keyframe.At(0f, 0, 28, 6), Keyframe.At(0.3f, 0, 0, 40), Keyframe.At(1f, 0, 65, -30, Interpolation.Smooth));
        c.Rotation(WING_R, Keyframe.At(0f, 0, -28, -6), Keyframe.At(0.3f, 0, 0, -40), Keyframe.At(1f, 0, -65, 30, Interpolation.Smooth));
        c.Rotation(TAIL, Keyframe.At(0f, 0, 0, 0), Keyframe.At(1f, 20, 30, 0, Interpolation.Smooth));
        // Same fade as in GetHit, here over 0.15 × 1.6 = 0.24 s.
        c.Custom("", (root, t) => root.Owner.GetComponent<HitFlash>()?.Set(t < 0.15f ? 1f - t / 0.15f : 0f));
        return c;
    }
}
