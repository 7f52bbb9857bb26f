namespace Vesk.Engine.Routines;

/// <summary>
/// What a routine yields to pause. A yielded <c>null</c> is <see cref="NextFrame"/>; a yielded IEnumerator
/// runs to completion before the routine resumes; a yielded <see cref="RoutineHandle"/> waits for that routine.
/// Waits hold no per-run state, so one instance can be yielded again and again.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    public static Wait NextFrame { get; } = new FramesWait(1);

    public static Wait Frames(int frames) => new FramesWait(Math.Max(1, frames));

    /// <summary>Seconds of scaled game time; at time scale 0 it never ends.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Until the condition is true, checked once per frame at the routines step.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)), until: true);

    /// <summary>As long as the condition is true, checked once per frame at the routines step.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)), until: false);

    public static Wait For(RoutineHandle routine) => new RoutineWait(routine ?? throw new ArgumentNullException(nameof(routine)));
}

internal sealed class FramesWait(int frames) : Wait
{
    public int Count { get; } = frames;
}

internal sealed class SecondsWait(float seconds, bool real) : Wait
{
    public float Duration { get; } = seconds;
    public bool Real { get; } = real;
}

internal sealed class ConditionWait(Func<bool> condition, bool until) : Wait
{
    public Func<bool> Condition { get; } = condition;
    public bool IsUntil { get; } = until;
}

internal sealed class RoutineWait(RoutineHandle routine) : Wait
{
    public RoutineHandle Routine { get; } = routine;
}
