/*
 * Drives the behaviour hooks: created, enabled and disabled on state changes, then first-frame and
 * per-frame calls. RequestSync either runs Sync at once or, inside a build scope, parks the
 * behaviour in _held until the outermost scope ends. Sync moves a behaviour in and out of the
 * three live lists and queues its first-frame hook; RunFirstFrameHooks empties that queue, and
 * RunList skips behaviours whose first frame has not run. PrepareBehaviour must have set Hooks
 * before Sync makes a behaviour live, since they decide which lists it joins. Exceptions from
 * hooks are logged, so one failing behaviour does not stop the others.
 */
using System.Reflection;

namespace Vesk.Engine;

public sealed partial class GameEngine
{
    private readonly LiveList<Behaviour> _stepList = new(LiveListKind.PhysicsStep);
    private readonly LiveList<Behaviour> _frameList = new(LiveListKind.Frame);
    private readonly LiveList<Behaviour> _afterList = new(LiveListKind.AfterFrame);
    /// <summary>
    /// Override checks use reflection, so the result is kept per concrete type.
    /// </summary>
    private readonly Dictionary<Type, BehaviourHooks> _hookCache = new();
    private List<Behaviour> _firstFrame = new();
    private List<Behaviour> _firstFrameSpare = new();
    private List<Behaviour> _held = new();
    private int _buildDepth;
    private readonly Stack<List<SceneObject>> _objectListPool = new();
    private readonly Stack<List<Behaviour>> _behaviourListPool = new();

    /// <summary>True while a template or scene builder runs; created/enabled hooks wait until it ends.</summary>
    public bool IsBuilding => _buildDepth > 0;

    /// <summary>Holds created/enabled hooks back until the returned scope is disposed (nesting is fine).</summary>
    public BuildScope HoldHooks()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>
    /// Each Dispose lowers the depth by one, so dispose a scope once. A default value has no engine
    /// and does nothing.
    /// </summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly GameEngine? _engine;
        internal BuildScope(GameEngine engine) => _engine = engine;
        public void Dispose() => _engine?.EndBuild();
    }

    private void EndBuild()
    {
        if (_buildDepth == 0) return;
        if (--_buildDepth > 0) return;
        // The depth is already zero, so hooks that request a sync here get it at once. A hook may
        // still open a new scope and fill _held again; swapping in another list keeps this foreach
        // valid, and the loop picks up anything left.
        while (_held.Count > 0)
        {
            var batch = _held;
            _held = RentBehaviourList();
            foreach (var b in batch)
            {
                // Cleared before Sync so that a hook opening a new scope can queue this same
                // behaviour again.
                b.SyncQueued = false;
                Sync(b);
            }
            ReturnBehaviourList(batch);
        }
    }

    internal void PrepareBehaviour(Behaviour b)
    {
        var type = b.GetType();
        if (!_hookCache.TryGetValue(type, out var hooks))
        {
            hooks = BehaviourHooks.None;
            if (Overrides(type, "OnPhysicsStep")) hooks |= BehaviourHooks.PhysicsStep;
            if (Overrides(type, "OnFrame")) hooks |= BehaviourHooks.Frame;
            if (Overrides(type, "OnAfterFrame")) hooks |= BehaviourHooks.AfterFrame;
            _hookCache[type] = hooks;
        }
        b.Hooks = hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's own method, which rules out a "new" method of
        // the same name; the declaring type must differ, which rules out a type that only inherits
        // it. An override in an intermediate base class counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    internal void RequestSync(Behaviour b)
    {
        if (_buildDepth > 0)
        {
            // A behaviour changed several times during a build is held once, and Sync then sees
            // only its final state.
            if (b.SyncQueued) return;
            b.SyncQueued = true;
            _held.Add(b);
            return;
        }
        Sync(b);
    }

    /// <summary>Brings a behaviour's hook state in line with its object and switch, one transition at a time; hooks may change things in between.</summary>
    internal void Sync(Behaviour b)
    {
        // State is read afresh after each hook, because the hook may have disabled, deactivated or
        // destroyed the behaviour. A new enabled one on an active object takes three passes:
        // created, enabled, then nothing left to do.
        while (true)
        {
            if (b.IsDestroyed) return;
            // Tearing counts as inactive, so destruction goes through the ordinary disable path.
            bool activeInHierarchy = b.Owner.ActiveInHierarchy && !b.Tearing;
            // Routines stop when the object is inactive or being torn down; switching off Enabled
            // alone does not stop them here.
            if (!activeInHierarchy) b.StopAllRoutines();
            if (activeInHierarchy && !b.Created)
            {
                // Flags are set before their hook is called, here and below, so a nested Sync from
                // inside the hook does not repeat the transition.
                b.Created = true;
                Call(b, Hook.Created);
                continue;
            }
            bool shouldRun = activeInHierarchy && b.Enabled && b.Created;
            if (shouldRun && !b.Live)
            {
                b.Live = true;
                if ((b.Hooks & BehaviourHooks.PhysicsStep) != 0) _stepList.Add(b);
                if ((b.Hooks & BehaviourHooks.Frame) != 0) _frameList.Add(b);
                if ((b.Hooks & BehaviourHooks.AfterFrame) != 0) _afterList.Add(b);
                // FirstFrameDone is not reset on disable, so re-enabling does not run the
                // first-frame hook again; FirstFrameQueued prevents a second entry when a
                // behaviour is toggled while waiting.
                if (!b.FirstFrameDone && !b.FirstFrameQueued)
                {
                    b.FirstFrameQueued = true;
                    _firstFrame.Add(b);
                }
                Call(b, Hook.Enabled);
                continue;
            }
            if (!shouldRun && b.Live)
            {
                b.Live = false;
                _stepList.Remove(b);
                _frameList.Remove(b);
                _afterList.Remove(b);
                Call(b, Hook.Disabled);
                continue;
            }
            return;
        }
    }

    private void RunFirstFrameHooks()
    {
        // Behaviours enabled by these hooks join the same pass: they still run before their first per-frame call.
        while (_firstFrame.Count > 0)
        {
            var batch = _firstFrame;
            // Hooks add to the other list while this batch is walked, and the outer loop then
            // takes that list as the next batch.
            _firstFrame = _firstFrameSpare;
            foreach (var b in batch)
            {
                b.FirstFrameQueued = false;
                // One disabled while waiting is skipped with its queued flag cleared, so going
                // live again puts it back in the queue.
                if (b.IsDestroyed || !b.Live || b.FirstFrameDone) continue;
                b.FirstFrameDone = true;
                Call(b, Hook.FirstFrame);
            }
            batch.Clear();
            _firstFrameSpare = batch;
        }
    }

    private void RunList(LiveList<Behaviour> list, Hook hook)
    {
        list.BeginWalk();
        try
        {
            // SlotCount is read at each step, so slots added by a hook are reached in this walk.
            for (int i = 0; i < list.SlotCount; i++)
            {
                var b = list.TakeForWalk(i);
                if (b == null || !b.FirstFrameDone) continue;
                Call(b, hook);
            }
        }
        finally
        {
            // Keeps BeginWalk and EndWalk paired even if something throws past Call.
            list.EndWalk();
        }
    }

    private void Call(Behaviour b, Hook hook)
    {
        // The log name is built from the enum, so Hook.FirstFrame is reported as "OnFirstFrame".
        try { b.Invoke(hook); }
        catch (Exception ex) { ReportHookFailure(b, "On" + hook, ex); }
    }

    internal void ReportHookFailure(Behaviour b, string hook, Exception ex) =>
        Log.Error($"[{b.GetType().Name}] {hook} failed on '{b.Owner.Transform.Path}': {ex}", b.Owner);

    /// <summary>
    /// Nested users, such as a destroy started from a destroyed hook, each get their own list.
    /// </summary>
    internal List<SceneObject> RentObjectList() => _objectListPool.Count > 0 ? _objectListPool.Pop() : new List<SceneObject>();

    internal void ReturnObjectList(List<SceneObject> list)
    {
        // Clearing drops the references so pooled lists do not keep dead objects alive; the caller
        // must not use the list afterwards.
        list.Clear();
        _objectListPool.Push(list);
    }

    private List<Behaviour> RentBehaviourList() => _behaviourListPool.Count > 0 ? _behaviourListPool.Pop() : new List<Behaviour>();

    private void ReturnBehaviourList(List<Behaviour> list)
    {
        list.Clear();
        _behaviourListPool.Push(list);
    }
}
