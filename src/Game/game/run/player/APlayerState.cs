using Quillfern.Framework.Core;
using Quillfern.Framework.Events;
using Vesk.Engine;
using Vesk.Engine.Animation;

// One phase of the hero. The hero ticks its current state; a change exits the old state first and enters
// the new one when the old state reports its exit finished (at once by default, on the hero's next tick).
public abstract class APlayerState : QfBehaviour
{
    /// <summary>Runs once when the exit finishes; then every listener is dropped.</summary>
    public readonly EngineEvent onFinished = new();

    protected Player _player = null!;
    protected Transform _playerTransform = null!;
    protected Animator? _animator;
    protected bool _exiting;

    public bool IsExiting => _exiting;

    public abstract string GetStateID();
    protected abstract void DoOnEnter();
    protected abstract void DoOnExit();
    protected abstract void DoOnUpdate();

    /// <summary>A state could hold its exit open here over several ticks; ours all finish at once.</summary>
    protected virtual void DoOnUpdateExiting() => FinishExit();

    public void Init(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
        _playerTransform = player.Transform;
        _animator = player.AnimController;
        _exiting = false;
    }

    public void DoEnter()
    {
        _exiting = false;
        DoOnEnter();
    }

    public void DoExit()
    {
        _exiting = true;
        DoOnExit();
    }

    public void DoUpdate()
    {
        if (_exiting) DoOnUpdateExiting();
        else DoOnUpdate();
    }

    protected void FinishExit()
    {
        onFinished.Invoke();
        onFinished.RemoveAllListeners();
        _exiting = false;
    }

    protected void SetTrigger(string trigger) => _animator?.SetTrigger(trigger);
}
