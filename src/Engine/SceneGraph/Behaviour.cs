using System.Collections;
using Vesk.Engine.Routines;

namespace Vesk.Engine;

/// <summary>
/// A component with hooks. The engine calls them in this order:
/// created → enabled → first frame (before the first per-frame call) → each physics step / each frame /
/// after each frame → disabled → destroyed; trigger begin/end come from physics in between.
/// Created and enabled run at once when the object is active — except while an object template or a scene
/// builder is building, when they wait until the whole hierarchy is built. An object created inactive gets
/// "created" when it first becomes active in hierarchy. Hooks are virtual so framework bases can seal them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<RoutineHandle>? _routines;

    /// <summary>The behaviour's own switch; it runs only while enabled and its object is active in hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !Tearing && !IsDestroyed) Engine.RequestSync(this);
        }
    }

    /// <summary>Enabled, active in hierarchy, and its enabled hook has run.</summary>
    public bool IsActiveAndEnabled => Live;

    internal bool Created;
    internal bool Live;
    internal bool FirstFrameDone;
    internal bool FirstFrameQueued;
    internal bool SyncQueued;
    internal BehaviourHooks Hooks;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerBegin(Collider other) { }
    protected virtual void OnTriggerEnd(Collider other) { }

    internal void Invoke(Hook hook)
    {
        switch (hook)
        {
            case Hook.Created: OnCreated(); break;
            case Hook.Enabled: OnEnabled(); break;
            case Hook.FirstFrame: OnFirstFrame(); break;
            case Hook.Frame: OnFrame(); break;
            case Hook.AfterFrame: OnAfterFrame(); break;
            case Hook.PhysicsStep: OnPhysicsStep(); break;
            case Hook.Disabled: OnDisabled(); break;
            case Hook.Destroyed: OnDestroyed(); break;
        }
    }

    /// <summary>Physics calls these when a trigger contact with <paramref name="other"/> begins or ends.</summary>
    internal void InvokeTrigger(Collider other, bool begin)
    {
        if (!Live) return;
        try
        {
            if (begin) OnTriggerBegin(other);
            else OnTriggerEnd(other);
        }
        catch (Exception ex)
        {
            Engine.ReportHookFailure(this, begin ? "OnTriggerBegin" : "OnTriggerEnd", ex);
        }
    }

    /// <summary>
    /// Runs the routine on the engine's routine host on behalf of this behaviour, at once up to its first wait.
    /// It ends when this object is deactivated or destroyed. On an inactive object nothing starts (an error
    /// is logged) and the handle says it is not running.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || Tearing || !Owner.ActiveInHierarchy)
        {
            Engine.Log.Error($"[{GetType().Name}] cannot start a routine while '{Owner.Transform.Path}' is inactive or destroyed", Owner);
            return RoutineHandle.NotStarted(this);
        }
        var handle = Engine.Routines.Start(routine, this);
        if (!handle.IsRunning) return handle;
        // Its first part may have deactivated the object before we could track it.
        if (Tearing || IsDestroyed || !Owner.ActiveInHierarchy) handle.Stop();
        else (_routines ??= new()).Add(handle);
        return handle;
    }

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines()
    {
        if (_routines == null || _routines.Count == 0) return;
        // Stopping removes from the list; walk from the end.
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count) _routines[i].Stop();
        }
        _routines.Clear();
    }

    internal void ForgetRoutine(RoutineHandle handle) => _routines?.Remove(handle);
}

internal enum Hook { Created, Enabled, FirstFrame, Frame, AfterFrame, PhysicsStep, Disabled, Destroyed }

/// <summary>Which per-frame hooks a behaviour type overrides; only those get a place in the frame lists.</summary>
[Flags]
internal enum BehaviourHooks { None = 0, PhysicsStep = 1, Frame = 2, AfterFrame = 4 }
