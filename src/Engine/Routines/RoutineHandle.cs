/*
 * Drives one coroutine as a stack of iterators, resumed by the host once its current wait is over.
 * In each step the host asks IsReady and then calls Advance, which runs the top iterator until it
 * yields something to wait for, and SetWait turns that value into the fields IsReady tests next
 * time. Normal completion, Stop and exceptions all end in Finish, which disposes the remaining
 * iterators and wakes routines waiting on this one. IsRunning is rechecked after calls into
 * routine code, since that code may stop its own routine.
 */
using System.Collections;

namespace Vesk.Engine.Routines;

/// <summary>One running routine: its stack of iterators (nested routines on top) and what it waits for.</summary>
public sealed class RoutineHandle
{
    private enum WaitKind { None, Frame, ScaledTime, RealTime, Until, While, Routine }

    private readonly RoutineHost? _host;
    private readonly List<IEnumerator> _stack = new(2);
    private WaitKind _wait;
    /// <summary>
    /// Only the field that matches _wait has meaning; SetWait leaves old frame and time values in
    /// place.
    /// </summary>
    private long _resumeFrame;
    private double _resumeAt;
    private Func<bool>? _condition;
    private RoutineHandle? _other;
    /// <summary>
    /// Routines to wake when this one ends; created when the first one waits.
    /// </summary>
    private List<RoutineHandle>? _waiters;

    // The host step in which this routine was last looked at.
    internal long VisitedStep;

    internal RoutineHandle(RoutineHost host, IEnumerator routine, object? owner)
    {
        _host = host;
        Owner = owner;
        _stack.Add(routine);
        IsRunning = true;
    }

    /// <summary>
    /// Has no host and an empty stack, and IsRunning stays false, so Stop does nothing and waiting
    /// on it ends at once.
    /// </summary>
    private RoutineHandle(object? owner) => Owner = owner;

    internal static RoutineHandle NotStarted(object? owner) => new(owner);

    /// <summary>Whoever started it (a behaviour, or what was passed to the host); named in error logs.</summary>
    public object? Owner { get; }

    public bool IsRunning { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        Finish();
    }

    internal bool IsReady()
    {
        var time = _host!.Engine.Time;
        switch (_wait)
        {
            case WaitKind.Frame: return time.FrameCount >= _resumeFrame;
            case WaitKind.ScaledTime: return time.ScaledTime >= _resumeAt - EngineTime.Epsilon;
            case WaitKind.RealTime: return time.RealTime >= _resumeAt - EngineTime.Epsilon;
            case WaitKind.Routine: return !_other!.IsRunning;
            case WaitKind.Until:
            case WaitKind.While:
                bool value;
                // The condition may stop this very routine, which is why the host tests IsRunning
                // again after IsReady returns true.
                try { value = _condition!(); }
                catch (Exception ex)
                {
                    Fail(ex);
                    return false;
                }
                return _wait == WaitKind.Until ? value : !value;
            default: return true;
        }
    }

    /// <summary>Runs until the next wait or the end; nested routines start and finish within the same call.</summary>
    internal void Advance()
    {
        while (IsRunning)
        {
            var top = _stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Fail(ex);
                return;
            }
            if (!IsRunning) return; // it stopped itself (deactivated its object, say)
            if (!moved)
            {
                // Popped before disposal so that Finish cannot dispose it a second time. The
                // iterator below then continues in the same call, without losing a frame.
                _stack.RemoveAt(_stack.Count - 1);
                DisposeQuietly(top);
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Add(nested);
                continue;
            }
            // A routine that has already ended is nothing to wait for.
            if (yielded is RoutineHandle { IsRunning: false } or RoutineWait { Routine.IsRunning: false }) continue;
            SetWait(yielded);
            return;
        }
    }

    private void SetWait(object? yielded)
    {
        var time = _host!.Engine.Time;
        // Drops the previous wait's references; WakeWaiters relies on _other naming only the
        // current wait.
        _condition = null;
        _other = null;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.Frame;
                _resumeFrame = time.FrameCount + 1;
                break;
            case FramesWait f:
                _wait = WaitKind.Frame;
                _resumeFrame = time.FrameCount + f.Count;
                break;
            case SecondsWait s:
                _wait = s.Real ? WaitKind.RealTime : WaitKind.ScaledTime;
                float duration = s.Duration;
                if (float.IsNaN(duration))
                {
                    // A NaN wait would never end and the routine would hang without a word.
                    _host.Engine.Log.Warning($"[Routine] {Describe()} waited NaN seconds; resuming next frame", ContextObject);
                    duration = 0f;
                }
                // Counts from the clock now: at 2.0 a wait of 0.5 gives 2.5. Zero or a negative
                // duration is ready at the next check.
                _resumeAt = (s.Real ? time.RealTime : time.ScaledTime) + duration;
                break;
            case ConditionWait c:
                _wait = c.IsUntil ? WaitKind.Until : WaitKind.While;
                _condition = c.Condition;
                break;
            case RoutineWait r:
                WaitFor(r.Routine);
                break;
            case RoutineHandle h:
                WaitFor(h);
                break;
            default:
                _host.Engine.Log.Warning($"[Routine] {Describe()} yielded {yielded.GetType().Name}, which is not a wait; resuming next frame", ContextObject);
                _wait = WaitKind.Frame;
                _resumeFrame = time.FrameCount + 1;
                break;
        }
    }

    private void WaitFor(RoutineHandle other)
    {
        _wait = WaitKind.Routine;
        _other = other;
        if (other.IsRunning) (other._waiters ??= new()).Add(this);
    }

    /// <summary>
    /// An exception in a nested iterator is not passed to the one that yielded it; the whole stack
    /// ends, and waiters resume as after a normal end.
    /// </summary>
    private void Fail(Exception ex)
    {
        _host!.Engine.Log.Error($"[Routine] {Describe()} failed and was stopped: {ex}", ContextObject);
        Finish();
    }

    private void Finish()
    {
        // Cleared first, so a Stop call from a finally block run by the disposals below returns at
        // once.
        IsRunning = false;
        for (int i = _stack.Count - 1; i >= 0; i--) DisposeQuietly(_stack[i]);
        _stack.Clear();
        _condition = null;
        _other = null;
        if (Owner is Behaviour b) b.ForgetRoutine(this);
        WakeWaiters();
    }

    // A routine waiting on this one that the host already passed in this step resumes now, not a frame late.
    private void WakeWaiters()
    {
        if (_waiters == null) return;
        var waiters = _waiters;
        // Detached before the loop, because advancing a waiter runs arbitrary routine code.
        _waiters = null;
        foreach (var w in waiters)
        {
            // An earlier waiter in this loop may have stopped this one or moved it on to another
            // wait.
            if (!w.IsRunning || w._other != this) continue;
            // Example: the waiter is at index 0 and this routine at 1. The host found 0 not ready,
            // so it advances here; at index 2 it would still be visited and found ready.
            if (_host != null && _host.IsStepping && w.VisitedStep == _host.StepId) w.Advance();
        }
    }

    /// <summary>
    /// Logs instead of throwing, so one failing disposal does not keep Finish from the other
    /// iterators or the waiters.
    /// </summary>
    private void DisposeQuietly(IEnumerator e)
    {
        try { (e as IDisposable)?.Dispose(); }
        catch (Exception ex) { _host?.Engine.Log.Error($"[Routine] {Describe()} failed while ending: {ex}", ContextObject); }
    }

    private object? ContextObject => Owner is Component c ? c.Owner : Owner;

    private string Describe() => Owner switch
    {
        null => "routine",
        Component c => $"routine of {c.GetType().Name} on '{c.Owner.Transform.Path}'",
        _ => $"routine of {Owner}",
    };
}
