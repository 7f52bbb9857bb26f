using System.Collections;
using Vesk.Engine;
using Vesk.Engine.Routines;

namespace Quillfern.Framework.Core;

/// <summary>
/// One process-wide scheduler for callbacks at three moments (<see cref="ETickUpdateMoment"/>): every tick,
/// every N ticks (rated), every so many seconds (timed) or once after N ticks. Callbacks get the frame (or
/// step) delta when they run every tick, otherwise the scaled seconds since their previous call or their
/// registration. A callback's identity (method and receiver) is its key. Registrations are static; the
/// behaviour that <see cref="Setup"/> creates only relays the engine's frame, physics-step and after-frame calls.
/// Rated and timed removals are deferred to the end of a tick, so removing from inside a callback is safe;
/// anything added during a tick of its moment starts with the next tick.
/// </summary>
public sealed partial class TickMaster : Behaviour
{
    private const int MomentCount = 3;

    private sealed class TickFrameRatedAction(Action<float> function, short frameRate, double now, long firstTick)
    {
        public readonly Action<float> function = function;
        public short currentFrame;
        public short frameRate = frameRate;
        public double lastInvokeTime = now;
        public float timeInterval;
        public bool markedForRemove;
        // Entries made during a tick of their moment sit that tick out.
        public long firstTick = firstTick;
    }

    private static readonly HashSet<Action<float>>[] actionsByMomentDefault = NewTables<HashSet<Action<float>>>();
    private static readonly HashSet<TickFrameRatedAction>[] actionsByMomentFrameRated = NewTables<HashSet<TickFrameRatedAction>>();
    private static readonly HashSet<TickFrameRatedAction>[] actionsByMomentTimed = NewTables<HashSet<TickFrameRatedAction>>();
    private static readonly Dictionary<Action<float>, ETickUpdateMoment> tickUpdateMomentForActions = new();
    private static readonly Dictionary<Action<float>, TickFrameRatedAction> actionsWithFrameRate = new();
    private static readonly List<TickFrameRatedAction> framedActionsToRemove = new();
    private static readonly Dictionary<Action<float>, TickFrameRatedAction> actionsWithTimeRate = new();
    private static readonly List<TickFrameRatedAction> timedActionsToRemove = new();
    private static readonly Dictionary<Action<float>, TickFrameRatedAction>[] executeOnceActions = NewTables<Dictionary<Action<float>, TickFrameRatedAction>>();
    private static readonly List<Action<float>> executeOnceToRemove = new();

    private static readonly long[] ticksRun = new long[MomentCount];

    /// <summary>
    /// Every tick of <paramref name="updateMoment"/> (<paramref name="frameRate"/> 0 or 1), or rated: first call on
    /// the next tick, then one call every <paramref name="frameRate"/> + 1 ticks. Ignored when the callback is
    /// already registered here or through <see cref="AddTimedAction"/>.
    /// </summary>
    public static void AddAction(Action<float> callback, ETickUpdateMoment updateMoment = ETickUpdateMoment.EachFrame, short frameRate = 1)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int m = Index(updateMoment);
        if (tickUpdateMomentForActions.ContainsKey(callback)) return;
        tickUpdateMomentForActions[callback] = updateMoment;
        if (frameRate <= 1)
        {
            actionsByMomentDefault[m].Add(callback);
            return;
        }
        var entry = new TickFrameRatedAction(callback, frameRate, Now, ticksRun[m] + 1) { currentFrame = frameRate };
        actionsByMomentFrameRated[m].Add(entry);
        actionsWithFrameRate[callback] = entry;
    }

    /// <summary>
    /// Calls back on the first tick at least <paramref name="secondsInterval"/> scaled seconds after registration,
    /// then after each call; with <paramref name="executeWhenAdded"/> also once at once with 0. Ignored when already
    /// timed; a callback registered through <see cref="AddAction"/> cannot also be timed.
    /// </summary>
    public static void AddTimedAction(Action<float> callback, float secondsInterval,
        ETickUpdateMoment updateMoment = ETickUpdateMoment.EachFrame, bool executeWhenAdded = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int m = Index(updateMoment);
        // A removed entry waiting for its purge does not count: registering again must not be lost.
        if (actionsWithTimeRate.TryGetValue(callback, out var existing) && !existing.markedForRemove) return;
        if (tickUpdateMomentForActions.ContainsKey(callback))
            throw new InvalidOperationException($"[TickMaster] {Describe(callback)} is already registered through AddAction; remove it before adding it as a timed action");
        tickUpdateMomentForActions[callback] = updateMoment;
        var entry = new TickFrameRatedAction(callback, 0, Now, ticksRun[m] + 1) { timeInterval = secondsInterval };
        actionsByMomentTimed[m].Add(entry);
        actionsWithTimeRate[callback] = entry;
        if (executeWhenAdded) callback(0f);
    }

    /// <summary>Unregisters an every-tick (at once), rated or timed (at the end of the tick) callback; nothing if unknown.</summary>
    public static void RemoveAction(Action<float> callback)
    {
        if (callback == null || !tickUpdateMomentForActions.Remove(callback, out var moment)) return;
        if (actionsWithFrameRate.TryGetValue(callback, out var rated) && !rated.markedForRemove) rated.markedForRemove = true;
        else if (actionsWithTimeRate.TryGetValue(callback, out var timed) && !timed.markedForRemove) timed.markedForRemove = true;
        else actionsByMomentDefault[Index(moment)].Remove(callback);
    }

    /// <summary>
    /// One call after <paramref name="afterFrames"/> ticks of <paramref name="updateMoment"/> (0: the next tick), with
    /// the scaled seconds since the request. A repeat while pending restarts the countdown (but not the clock) or is
    /// dropped, as <paramref name="stackMethod"/> says.
    /// </summary>
    public static void ExecuteOnceAfterFrames(Action<float> callback, ETickUpdateMoment updateMoment, EStackMethod stackMethod, short afterFrames)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int m = Index(updateMoment);
        var table = executeOnceActions[m];
        // An entry that already ran this tick is only waiting to be dropped; a request from its own call is new.
        if (table.TryGetValue(callback, out var pending) && !pending.markedForRemove)
        {
            if (stackMethod == EStackMethod.IgnoreSubsequents) return;
            pending.currentFrame = 0;
            pending.frameRate = afterFrames;
            pending.firstTick = ticksRun[m] + 1;
            return;
        }
        table[callback] = new TickFrameRatedAction(callback, afterFrames, Now, ticksRun[m] + 1);
    }

    /// <summary>Calls back once after <paramref name="delay"/> scaled seconds, on the routine runner; every request runs.</summary>
    public static RoutineHandle ExecuteOnceAfterTime(Action callback, float delay)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return RoutinesRunner.RunRoutine(CallAfter(callback, delay));
    }

    private static IEnumerator CallAfter(Action callback, float delay)
    {
        yield return Wait.Seconds(delay);
        callback();
    }

    private static int Index(ETickUpdateMoment moment) => moment is >= ETickUpdateMoment.EachFrame and <= ETickUpdateMoment.AfterEachFrame
        ? (int)moment
        : throw new ArgumentOutOfRangeException(nameof(moment), moment, "not a tick moment");

    private static T[] NewTables<T>() where T : new()
    {
        var tables = new T[MomentCount];
        for (int i = 0; i < MomentCount; i++) tables[i] = new T();
        return tables;
    }

    private static string Describe(Delegate callback) => $"{callback.Method.DeclaringType?.Name}.{callback.Method.Name}";
}
