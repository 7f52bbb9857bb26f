/*
 * Describes the knight's movements as clips and joins them into one animation controller, built on
 * first use and shared afterwards. Looping clips are mostly driven by sine waves, one-shot moves
 * by keyframes, and both address body parts through the names in HeroModel. Triggers can switch to
 * a state from any other; the two blows and the jump fall back to idle by themselves when they
 * end. The jump has no trigger and must be played by its state name, and it raises an event at its
 * highest pose.
 */
using System.Numerics;
using Vesk.Engine.Animation;
using static Vesk.Game.Content.HeroModel;

namespace Vesk.Game.Content;

/// <summary>
/// The knight's clips and controller: idle, run, two blows, die, victory, and the dodge jump that
/// sends "JumpTopReached" at its top. Triggers: Run, Idle, Attack1, Attack2, Die, Victory; "Jump" is
/// played directly.
/// </summary>
public static class HeroAnimations
{
    /// <summary>
    /// Used both to register the state and by code that plays it, since no trigger leads there.
    /// </summary>
    public const string JumpState = "Jump";
    /// <summary>
    /// A fraction of the clip, not seconds: 0.45 × 0.9 s ≈ 0.4 s after the start. The top pose and
    /// the event both use it, so they stay together when it changes.
    /// </summary>
    public const float JumpTopTime = 0.45f;

    private static ControllerDefinition? _controller;

    /// <summary>
    /// Built on the first read and cached, so later readers get the same definition; a change made
    /// to it would show for all of them.
    /// </summary>
    public static ControllerDefinition Controller => _controller ??= Build();

    /// <summary>
    /// Key times are fractions of the clip's length: a blow lasting 0.32 s still has its last key
    /// at 1.
    /// </summary>
    private static Keyframe K(float t, Vector3 v, Interpolation i = Interpolation.Smooth) => new(t, v, i);
    private static Keyframe K(float t, float x, float y, float z, Interpolation i = Interpolation.Smooth) => new(t, new Vector3(x, y, z), i);
    /// <summary>
    /// A sine that is 0 at both t = 0 and t = 1 for whole cycles, which is what lets the looping
    /// clips repeat without a jerk.
    /// </summary>
    private static float Wave(float t, float cycles = 1f) => MathF.Sin(t * MathF.Tau * cycles);

    private static ControllerDefinition Build()
    {
        // The wave gives only a small offset around zero; the standing height is keyed separately
        // as HipsRest. At t = 0 the arms and cape have the same angles that the blows start and
        // end on.
        var idle = new Clip("Idle", 1.6f, loop: true)
            .Position(Hips, K(0, HipsRest)).Procedural(Hips, ClipChannel.Position, t => new Vector3(0f, 0.018f * Wave(t), 0f))
            .Procedural(Head, ClipChannel.Rotation, t => new Vector3(3f * Wave(t), 0f, 0f))
            .Procedural(ArmL, ClipChannel.Rotation, t => new Vector3(4f * Wave(t), 0f, -6f))
            .Procedural(ArmR, ClipChannel.Rotation, t => new Vector3(-20f - 4f * Wave(t), 0f, 8f))
            .Procedural(Cape, ClipChannel.Rotation, t => new Vector3(-4f - 3f * Wave(t), 0f, 0f));

        // Legs swing in opposition, and each arm against the leg on its side: at t = 0.25 LegL is
        // at 38, LegR at -38 and ArmL at -32. The absolute value makes the hips rise twice per
        // cycle, at 0.25 and 0.75, once for each stride.
        var run = new Clip("Run", 0.5f, loop: true)
            .Position(Hips, K(0, HipsRest)).Procedural(Hips, ClipChannel.Position, t => new Vector3(0f, 0.06f * MathF.Abs(Wave(t)), 0f))
            .Procedural(Hips, ClipChannel.Rotation, t => new Vector3(10f, 6f * Wave(t), 0f))
            .Procedural(LegL, ClipChannel.Rotation, t => new Vector3(38f * Wave(t), 0f, 0f))
            .Procedural(LegR, ClipChannel.Rotation, t => new Vector3(-38f * Wave(t), 0f, 0f))
            .Procedural(ArmL, ClipChannel.Rotation, t => new Vector3(-32f * Wave(t), 0f, -8f))
            .Procedural(ArmR, ClipChannel.Rotation, t => new Vector3(-35f + 20f * Wave(t), 0f, 8f))
            .Procedural(Cape, ClipChannel.Rotation, t => new Vector3(-28f - 8f * MathF.Abs(Wave(t)), 0f, 0f));

        // Overhead chop: wind up, strike down, recover.
        var attack1 = new Clip("Attack1", 0.32f)
            .Rotation(ArmR, K(0, -20, 0, 8), K(0.3f, -170, 0, 10), K(0.55f, 30, 0, 0), K(1, -20, 0, 8))
            .Rotation(Hips, K(0, 0, 0, 0), K(0.3f, -8, -12, 0), K(0.55f, 14, 10, 0), K(1, 0, 0, 0))
            .Rotation(ArmL, K(0, 0, 0, -6), K(0.3f, -30, 0, -20), K(1, 0, 0, -6))
            .Rotation(Cape, K(0, -4, 0, 0), K(0.55f, -30, 0, 0), K(1, -4, 0, 0));

        // Side sweep from right to left.
        var attack2 = new Clip("Attack2", 0.32f)
            .Rotation(ArmR, K(0, -20, 0, 8), K(0.3f, -90, 60, 30), K(0.6f, -90, -70, 10), K(1, -20, 0, 8))
            .Rotation(Hips, K(0, 0, 0, 0), K(0.3f, 4, 28, 0), K(0.6f, 6, -30, 0), K(1, 0, 0, 0))
            .Rotation(ArmL, K(0, 0, 0, -6), K(0.6f, -20, 0, -30), K(1, 0, 0, -6))
            .Rotation(Cape, K(0, -4, 0, 0), K(0.6f, -24, 0, 10), K(1, -4, 0, 0));

        // Plays once, tipping the hips to -78 degrees while lowering them by 0.3, with head and
        // limbs falling along. No timed transition leaves this state.
        var die = new Clip("Die", 0.9f)
            .Position(Hips, K(0, HipsRest), K(0.5f, HipsRest + new Vector3(0f, -0.1f, -0.15f)), K(1, HipsRest + new Vector3(0f, -0.3f, -0.3f)))
            .Rotation(Hips, K(0, 0, 0, 0), K(0.25f, 12, 0, 0), K(1, -78, 0, 8))
            .Rotation(Head, K(0, 0, 0, 0), K(1, -20, 0, 10))
            .Rotation(ArmR, K(0, -20, 0, 8), K(1, -150, 0, 40))
            .Rotation(ArmL, K(0, 0, 0, -6), K(1, -140, 0, -40))
            .Rotation(LegL, K(0, 0, 0, 0), K(1, -60, 0, -6))
            .Rotation(LegR, K(0, 0, 0, 0), K(1, -40, 0, 6));

        // Cutting the wave off at zero gives a hop in the first half of the loop, 0.22 high at t =
        // 0.25, and a pause on the ground in the second. The legs use the same cut-off wave, so
        // they bend only while the knight is up.
        var victory = new Clip("Victory", 0.9f, loop: true)
            .Position(Hips, K(0, HipsRest)).Procedural(Hips, ClipChannel.Position, t => new Vector3(0f, 0.22f * MathF.Max(0f, Wave(t)), 0f))
            .Procedural(ArmR, ClipChannel.Rotation, t => new Vector3(-165f, 0f, 14f + 12f * Wave(t)))
            .Procedural(ArmL, ClipChannel.Rotation, t => new Vector3(-20f, 0f, -30f - 10f * Wave(t)))
            .Procedural(LegL, ClipChannel.Rotation, t => new Vector3(-20f * MathF.Max(0f, Wave(t)), 0f, 0f))
            .Procedural(LegR, ClipChannel.Rotation, t => new Vector3(-20f * MathF.Max(0f, Wave(t)), 0f, 0f));

        // The dodge: crouch, leap, tuck at the top (the boss fight may hold it there), land. The fight lifts
        // the hero itself, so the clip only adds the spring of the legs.
        var jump = new Clip("Jump", 0.9f)
            .Position(Hips, K(0, HipsRest), K(0.15f, HipsRest + new Vector3(0f, -0.12f, 0f)), K(JumpTopTime, HipsRest + new Vector3(0f, 0.35f, 0f)),
                K(0.85f, HipsRest + new Vector3(0f, -0.08f, 0f)), K(1, HipsRest))
            .Rotation(Hips, K(0, 0, 0, 0), K(JumpTopTime, 20, 0, 0), K(1, 0, 0, 0))
            .Rotation(LegL, K(0, 0, 0, 0), K(JumpTopTime, -70, 0, 0), K(0.85f, 0, 0, 0))
            .Rotation(LegR, K(0, 0, 0, 0), K(JumpTopTime, -70, 0, 0), K(0.85f, 0, 0, 0))
            .Rotation(ArmR, K(0, -20, 0, 8), K(JumpTopTime, -150, 0, 30), K(1, -20, 0, 8))
            .Rotation(ArmL, K(0, 0, 0, -6), K(JumpTopTime, -150, 0, -30), K(1, 0, 0, -6))
            .Event(JumpTopTime, AnimationEventsDispatcher.EVENT_JumpReachedTop);

        // Each trigger shares its name with the state it starts; the jump is the state added
        // without one.
        var def = new ControllerDefinition("Knight")
            .AddTrigger("Run").AddTrigger("Idle").AddTrigger("Attack1").AddTrigger("Attack2").AddTrigger("Die").AddTrigger("Victory")
            .AddState("Idle", idle).AddState("Run", run).AddState("Attack1", attack1).AddState("Attack2", attack2)
            .AddState("Die", die).AddState("Victory", victory).AddState(JumpState, jump);
        // Any-state transitions apply from every state, Die included, so code that wants the
        // fallen pose to last must not fire Run or Idle afterwards.
        def.AddAnyStateTransition("Run").OnTrigger("Run").WithFade(0.1f);
        def.AddAnyStateTransition("Idle").OnTrigger("Idle").WithFade(0.1f);
        // AllowRestart lets a new blow begin while the same one is still playing, so quick hits
        // are not swallowed. The fade is kept to 0.04 s because the whole swing lasts only 0.32 s.
        def.AddAnyStateTransition("Attack1").OnTrigger("Attack1").WithFade(0.04f).AllowRestart();
        def.AddAnyStateTransition("Attack2").OnTrigger("Attack2").WithFade(0.04f).AllowRestart();
        def.AddAnyStateTransition("Die").OnTrigger("Die").WithFade(0.08f);
        def.AddAnyStateTransition("Victory").OnTrigger("Victory").WithFade(0.15f);
        // The blows end on the arm and cape angles idle begins with, ArmR at (-20, 0, 8) for
        // example, so this short fade has little left to blend.
        def.AddTransition("Attack1", "Idle").AtExitTime(1f).WithFade(0.08f);
        def.AddTransition("Attack2", "Idle").AtExitTime(1f).WithFade(0.08f);
        // Leaves only at the clip's end, so holding the jump at its top also postpones the return
        // to idle.
        def.AddTransition(JumpState, "Idle").AtExitTime(1f).WithFade(0.08f);
        return def;
    }
}
