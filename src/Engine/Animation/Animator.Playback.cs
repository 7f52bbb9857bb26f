/*
 * Moves the animator's clock: each Advance takes at most one transition, adds the elapsed time,
 * fires the clip events it passed and then applies the pose. Time counts passes of a clip, so 2.25
 * is a quarter into the third pass. During a fade the state being left keeps its own time and
 * fires its events before the current state's. Enter bumps _generation, which tells the event
 * loops that a handler has switched state.
 */
namespace Vesk.Engine.Animation;

public sealed partial class Animator
{
    // A tiny looping clip in a huge frame would fire its events without end; later passes are dropped.
    private const int MaxPassesPerUpdate = 16;

    private AnimatorState? _current;
    private double _time;       // passes of the current state played (normalized, grows past 1)
    private bool _fresh;        // events at exactly the entry time are still due
    private AnimatorState? _from;
    private double _fromTime;
    private float _fadeElapsed;
    private float _fadeSeconds;
    private int _generation;    // bumped on every state change, so an event handler's Play stops the old pass

    /// <summary>One update: transitions, then time and events, then the pose. The animation frame system calls it.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_controller == null || _current == null) return;
        float dt = UpdateMode == AnimatorUpdateMode.Unscaled ? unscaledDelta : scaledDelta;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        float delta = dt * _speed;

        TakeTransition();

        int generation = _generation;
        var state = _current;
        double t0 = _time;
        double t1 = t0 + delta / state.PassSeconds;
        bool fresh = _fresh;
        _fresh = false;
        // Stored before events fire: a handler that calls Play sets _time itself, and a later
        // write here would undo it.
        _time = t1;

        if (_from != null)
        {
            var from = _from;
            double f0 = _fromTime;
            _fromTime = f0 + delta / from.PassSeconds;
            _fadeElapsed += delta;
            if (_fadeElapsed >= _fadeSeconds) _from = null;
            FireEvents(from, f0, _fromTime, false, generation);
            if (generation != _generation) { ApplyPose(); return; }
        }
        FireEvents(state, t0, t1, fresh, generation);
        ApplyPose();
    }

    private void Enter(AnimatorState state, float fadeSeconds, float normalizedTime)
    {
        // Two states are held at most: a fade begun during another moves _current to _from and
        // drops the older one.
        if (fadeSeconds > 0f && _current != null)
        {
            _from = _current;
            _fromTime = _time;
            _fadeElapsed = 0f;
            _fadeSeconds = fadeSeconds;
        }
        else
        {
            _from = null;
        }
        _current = state;
        _time = normalizedTime;
        _fresh = true;
        _generation++;
    }

    /// <summary>
    /// Any-state transitions come first, and in each list the first ready one wins. _time is still
    /// the previous update's, so a state that reaches exit time 1 in this update leaves in the
    /// next.
    /// </summary>
    private void TakeTransition()
    {
        var any = _controller!.AnyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == _current && !t.CanRestartTarget) continue;
            if (Ready(t)) { Take(t); return; }
        }
        var own = _current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Ready(own[i])) { Take(own[i]); return; }
        }
    }

    private bool Ready(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && _time < exit) return false;
        // A negative index means no trigger is needed. Take, not this check, clears the trigger,
        // so one that fails the bools below stays set.
        if (t.Trigger >= 0 && !_values[t.Trigger]) return false;
        var bools = t.Bools;
        for (int i = 0; i < bools.Count; i++)
            if (_values[bools[i].Parameter] != bools[i].Value) return false;
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        if (t.Trigger >= 0) _values[t.Trigger] = false;
        Enter(t.To, t.FadeSeconds, 0f);
    }

    /// <summary>Fires the events of <paramref name="state"/> whose times lie in (n0, n1] — [n0, n1] right after entering — once per pass.</summary>
    private void FireEvents(AnimatorState state, double n0, double n1, bool includeStart, int generation)
    {
        var clip = state.Clip;
        if (clip == null || clip.EventList.Count == 0) return;
        // Clamping makes an event at 1 fire once: 0.9 to 1.2 becomes 0.9 to 1, and the next update
        // has 1 to 1 and returns below.
        if (!clip.Loop)
        {
            n0 = Math.Min(n0, 1.0);
            n1 = Math.Min(n1, 1.0);
        }
        if (n1 < n0 || (n1 == n0 && !includeStart)) return;
        long k0 = clip.Loop ? (long)Math.Floor(n0) : 0;
        long k1 = clip.Loop ? (long)Math.Floor(n1) : k0;
        // Keeps the latest passes: with 0 to 20, k0 becomes 5.
        if (k1 - k0 >= MaxPassesPerUpdate) k0 = k1 - MaxPassesPerUpdate + 1;
        var events = clip.EventList;
        for (long k = k0; k <= k1; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = k + events[i].Time;
                // Events are sorted by time, so the rest of this pass lies beyond n1 too. From 0.9
                // to 2.1, an event at 0.5 fires once, at 1.5.
                if (at > n1) break;
                if (at < n0 || (at == n0 && !includeStart)) continue;
                Dispatch(events[i].Name);
                if (generation != _generation || IsDestroyed || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Dispatch(string name)
    {
        var comps = Owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IAnimationEventReceiver receiver || c.IsDestroyed) continue;
            if (c is Behaviour { IsActiveAndEnabled: false }) continue;
            try { receiver.OnAnimationEvent(name); }
            catch (Exception ex) { Engine.Log.Error($"[Animator] event '{name}' failed in {c.GetType().Name} on '{Owner.Transform.Path}': {ex}", Owner); }
        }
    }
}
