/*
 * Owns the hero's state machine and moves the hero at the start of a run and on revival.
 * CustomInitialize gathers the states from the children, keys them by id and enters the idle
 * state. From then on OnUpdate ticks the current state, and GoToState asks it to exit and queues
 * the entry of the next one on its onFinished event. States reach the hero's animator and special
 * attack variables through the reference handed to them in Init.
 */
using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Events;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Physics;

// The hero: its model, its state machine and the special attack's variables. States change only through
// GoToState; the change completes on the hero's next tick.
public partial class Player : QfMonoSingleton<Player>
{
    public const float START_RUN_FORWARD = 24f;
    public const float REVIVE_BACK = 5f;
    public const float REVIVE_Y = 0.17f;

    internal Transform? _tParentModel;
    public PlayerGameVars gameVars = new();
    public readonly CustomEvent onAnim_JumpReachedTop = new();

    private APlayerState? _currentState;
    private Animator? _animator;
    private readonly Dictionary<string, APlayerState> _states = new(StringComparer.Ordinal);
    private AnimationEventsDispatcher? _animationEventsDispatcher;
    private Action<string>? _onDispatcherEvent;

    public Transform TParentModel => _tParentModel ?? Transform;
    public Animator? AnimController => _animator;
    public APlayerState? CurrentState => _currentState;
    public string? CurrentStateID => _currentState?.GetStateID();
    public IReadOnlyDictionary<string, APlayerState> States => _states;

    /// <summary>The state registered under <paramref name="stateID"/>, or none.</summary>
    public T? GetState<T>(string stateID) where T : APlayerState =>
        _states.TryGetValue(stateID, out var state) ? state as T : null;

    protected override void CustomInitialize()
    {
        gameVars = new PlayerGameVars();
        _animator = Owner.GetComponentInChildren<Animator>(includeInactive: true);
        // The dispatcher is looked for on the animator's own object; without it the jump event is
        // not passed on.
        _animationEventsDispatcher = _animator?.Owner.GetComponent<AnimationEventsDispatcher>();
        if (_animator == null) Engine.Log.Error("[Player] The hero has no animation controller among its children", Owner);
        canTick = true;

        _states.Clear();
        foreach (var state in Owner.GetComponentsInChildren<APlayerState>(includeInactive: true))
        {
            // Init copies the animator into the state, so _animator has to be found before this
            // loop.
            state.Init(this);
            // On a duplicate id the first state found is kept and the later one is only logged.
            if (!_states.TryAdd(state.GetStateID(), state))
                Engine.Log.Error($"[Player] Two states share the id {state.GetStateID()}", state.Owner);
        }

        if (_animationEventsDispatcher != null)
        {
            _onDispatcherEvent = OnAnimationEvent;
            _animationEventsDispatcher.onEvent.AddListener(_onDispatcherEvent);
        }
        GoToState(PlayerStates.STATE_INITIAL_IDLE);
    }

    private void OnAnimationEvent(string eventName)
    {
        if (eventName == AnimationEventsDispatcher.EVENT_JumpReachedTop) onAnim_JumpReachedTop.Dispatch();
    }

    public void GoToState(string stateID)
    {
        ArgumentNullException.ThrowIfNull(stateID);
        if (_currentState != null)
        {
            // The listener is added before DoExit so that it is in place however soon the state
            // finishes. By default FinishExit runs on the next tick, invokes it, and then drops it
            // with the other listeners.
            _currentState.onFinished.AddListener(() => EnterState(stateID));
            _currentState.DoExit();
        }
        else
        {
            // Only the first change takes this path: with no state to exit, the new one is entered
            // at once.
            EnterState(stateID);
        }
    }

    // A state the hero was built without is a content fault: say so and stay where we are.
    private void EnterState(string stateID)
    {
        if (!_states.TryGetValue(stateID, out var next))
        {
            Engine.Log.Error($"[Player] No state {stateID} among the hero's children; the hero stays in {_currentState?.GetStateID() ?? "none"}", Owner);
            return;
        }
        _currentState = next;
        next.DoEnter();
    }

    public void StartRun()
    {
        // Relative to where the hero stands: from z 2 the run begins at z 26.
        Transform.Position += new Vector3(0f, 0f, START_RUN_FORWARD);
        GoToState(PlayerStates.STATE_RUNNING);
    }

    public void Revive()
    {
        if (!AcceptRevival()) return;
        FreezeMovement();
        var p = Transform.Position;
        // Puts the hero back on the centre line and 5 units back, so a fall at z 40 resumes at z
        // 35. The running state sets its own height when it is entered.
        Transform.Position = new Vector3(0f, REVIVE_Y, p.Z - REVIVE_BACK);
        GoToState(PlayerStates.STATE_RUNNING);
    }

    public void FreezeMovement()
    {
        if (Owner.GetComponent<PhysicsBody>() is { } body)
        {
            // A kinematic body is not driven by forces, so the position set by code holds.
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
    }

    protected override void OnUpdate() => _currentState?.DoUpdate();

    protected override void DoOnDestroyed()
    {
        // The delegate was kept in a field so that the same instance that was added can be
        // removed.
        if (_animationEventsDispatcher != null && _onDispatcherEvent != null)
            _animationEventsDispatcher.onEvent.RemoveListener(_onDispatcherEvent);
    }
}
