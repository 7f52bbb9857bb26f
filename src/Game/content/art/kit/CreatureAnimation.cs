using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;

namespace Vesk.Game.Content.Art;

/// <summary>How a creature moves: its idle bob and squash, and extra tracks for its own parts (wings, tails).</summary>
public sealed class CreatureMotion
{
    /// <summary>Rest height of the "Body" part (floating creatures sit above the ground).</summary>
    public float BodyHeight { get; init; }

    /// <summary>Up-and-down travel of the idle bob.</summary>
    public float Bob { get; init; } = 0.04f;

    /// <summary>Squash of the idle breath: 0.05 = 5 % wider and lower at the bottom of the bob.</summary>
    public float Squash { get; init; } = 0.04f;

    /// <summary>Seconds of one idle cycle.</summary>
    public float Period { get; init; } = 1.1f;

    /// <summary>Side-to-side sway of the idle, degrees about z.</summary>
    public float Sway { get; init; }

    /// <summary>Adds tracks of the creature's own parts to the idle clip (loops, normalized time 0..1).</summary>
    public Action<Clip>? Idle { get; init; }

    /// <summary>Adds tracks of its own parts to the hit clip.</summary>
    public Action<Clip>? Hit { get; init; }
}

/// <summary>
/// The standard creature controller: "Idle" loops (bob, breath, sway), the trigger "GetHit" plays a squash
/// with a knockback and a white flash and returns to idle, the trigger "Die" flashes, squashes and
/// tumbles the body and holds. Animated part: the model's child "Body" (feet at its origin).
/// </summary>
public static class CreatureAnimation
{
    public const string STATE_IDLE = "Idle";
    public const string STATE_GET_HIT = "GetHit";
    public const string STATE_DIE = "Die";
    public const string TRIGGER_GET_HIT = "GetHit";
    public const string TRIGGER_DIE = "Die";
    public const string BODY = "Body";

    public const float HIT_SECONDS = 0.32f;
    public const float DIE_SECONDS = 1.6f;
    /// <summary>Share of the death clip at which the body starts to shrink away, and at which it is gone.</summary>
    public const float DIE_SHRINK_FROM = 0.34f;
    public const float DIE_GONE_AT = 0.6f;

    // Share of the hit clip during which the model shows white.
    private const float HIT_FLASH = 0.4f;

    public static ControllerDefinition Build(string name, CreatureMotion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        float h = motion.BodyHeight;

        var idle = new Clip(name + ".Idle", motion.Period, loop: true)
            .Procedural(BODY, ClipChannel.Position, t => new Vector3(0, h + motion.Bob * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau)), 0))
            .Procedural(BODY, ClipChannel.Scale, t =>
            {
                float s = motion.Squash * MathF.Sin(t * MathF.Tau + MathF.PI);
                return new Vector3(1 + s, 1 - s, 1 + s);
            })
            .Custom("", (tr, _) => Flash(tr, false));
        if (motion.Sway != 0f)
            idle.Procedural(BODY, ClipChannel.Rotation, t => new Vector3(0, 0, motion.Sway * MathF.Sin(t * MathF.Tau)));
        motion.Idle?.Invoke(idle);

        var hit = new Clip(name + ".GetHit", HIT_SECONDS)
            .Scale(BODY, Keyframe.At(0, 1, 1, 1), Keyframe.At(0.18f, 1.22f, 0.74f, 1.22f), Keyframe.At(0.5f, 0.9f, 1.1f, 0.9f), Keyframe.At(1, 1, 1, 1))
            .Position(BODY, Keyframe.At(0, 0, h, 0), Keyframe.At(0.2f, 0, h, -0.22f), Keyframe.At(1, 0, h, 0))
            .Rotation(BODY, Keyframe.At(0, 0, 0, 0), Keyframe.At(0.2f, -14, 0, 0), Keyframe.At(1, 0, 0, 0))
            .Custom("", (tr, u) => Flash(tr, u < HIT_FLASH));
        motion.Hit?.Invoke(hit);

        // Squashed by the blow, then tumbling backwards (away from the hero, never over him) and shrinking
        // to nothing as it flies off to the side.
        var die = new Clip(name + ".Die", DIE_SECONDS)
            .Scale(BODY, Keyframe.At(0, 1, 1, 1), Keyframe.At(0.06f, 1.3f, 0.62f, 1.3f), Keyframe.At(0.16f, 0.85f, 1.2f, 0.85f), Keyframe.At(0.3f, 1, 1, 1),
                Keyframe.At(DIE_SHRINK_FROM, 0.9f, 0.9f, 0.9f), Keyframe.At(DIE_GONE_AT, 0, 0, 0), Keyframe.At(1, 0, 0, 0))
            .Position(BODY, Keyframe.At(0, 0, h, 0), Keyframe.At(0.3f, 0, h + 0.3f, 0), Keyframe.At(1, 0, h + 0.3f, 0))
            .Rotation(BODY, Keyframe.At(0, 0, 0, 0), Keyframe.At(0.12f, 0, 0, 0), Keyframe.At(1, 600, 0, 380))
            .Custom("", (tr, u) => Flash(tr, u < 0.12f));

        var def = new ControllerDefinition(name)
            .AddTrigger(TRIGGER_GET_HIT)
            .AddTrigger(TRIGGER_DIE)
            .AddState(STATE_IDLE, idle)
            .AddState(STATE_GET_HIT, hit)
            .AddState(STATE_DIE, die);
        def.AddAnyStateTransition(STATE_DIE).OnTrigger(TRIGGER_DIE);
        def.AddAnyStateTransition(STATE_GET_HIT).OnTrigger(TRIGGER_GET_HIT).AllowRestart();
        def.AddTransition(STATE_GET_HIT, STATE_IDLE).AtExitTime(1f).WithFade(0.06f);
        return def;
    }

    private static void Flash(Transform root, bool on) => root.Owner.GetComponent<CreatureLook>()?.SetFlash(on);
}
