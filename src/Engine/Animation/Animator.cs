namespace Vesk.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: slow motion slows it, time scale 0 stops it.</summary>
    Scaled,
    /// <summary>Real time, whatever the time scale (menus, pauses).</summary>
    Unscaled,
}

/// <summary>
/// Plays a <see cref="ControllerDefinition"/> on its object: keeps the parameters, takes transitions,
/// advances the current state's clip, fires its events to the <see cref="IAnimationEventReceiver"/>s on
/// this object and poses the child transforms. Runs in the engine's animation slot, after the frame hooks
/// and tweens, so a trigger set in a frame hook is taken in the same frame.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private ControllerDefinition? _controller;
    private bool[] _values = [];
    private float _speed = 1f;
    private HashSet<string>? _unknownLogged;

    /// <summary>Setting one seals it, resets the parameters and starts its default state (the pose is rebound on the next update).</summary>
    public ControllerDefinition? Controller
    {
        get => _controller;
        set
        {
            if (value == _controller) return;
            value?.Seal();
            _controller = value;
            _values = new bool[value?.Parameters.Count ?? 0];
            if (value != null)
                foreach (var p in value.Parameters) _values[p.Index] = p.Kind == ParameterKind.Bool && p.DefaultValue;
            _bound = false;
            _from = null;
            _current = null;
            if (value?.DefaultState is { } first) Enter(value.RequireState(first), 0f, 0f);
        }
    }

    /// <summary>Multiplies the playback rate; 0 freezes the clip where it is (no events, same pose).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "speed must be finite and not negative");
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    public string? CurrentStateName => _current?.Name;

    public AnimatorState? CurrentState => _current;

    /// <summary>Position in the current pass of the current state, 0..1.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current == null) return 0f;
            if (!_current.Loops) return (float)Math.Min(_time, 1.0);
            return (float)(_time - Math.Floor(_time));
        }
    }

    /// <summary>Passes played of the current state (1.5 = one and a half loops; stops at 1 for a clip that does not loop).</summary>
    public double TotalNormalizedTime => _current == null ? 0 : _current.Loops ? _time : Math.Min(_time, 1.0);

    public bool IsInTransition => _from != null;

    public bool IsPlaying(string stateName) => _current != null && _current.Name == stateName;

    public bool HasState(string name) => _controller?.FindState(name) != null;

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    public void SetTrigger(string name)
    {
        if (Parameter(name, ParameterKind.Trigger) is { } p) _values[p.Index] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, ParameterKind.Trigger) is { } p) _values[p.Index] = false;
    }

    /// <summary>Whether a trigger is waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) => Parameter(name, ParameterKind.Trigger) is { } p && _values[p.Index];

    public void SetBool(string name, bool value)
    {
        if (Parameter(name, ParameterKind.Bool) is { } p) _values[p.Index] = value;
    }

    public bool GetBool(string name) => Parameter(name, ParameterKind.Bool) is { } p && _values[p.Index];

    /// <summary>Jumps to a state at once (no fade), at a normalized time; an unknown name is logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => CrossFade(stateName, 0f, normalizedTime);

    /// <summary>Blends from the current pose into a state over <paramref name="seconds"/> of animator time.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Engine.Log.Error($"[Animator] '{Owner.Transform.Path}' has no state '{stateName}' (controller {_controller?.Name ?? "none"})", Owner);
            return;
        }
        Enter(state, float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f);
    }

    private AnimatorParameter? Parameter(string name, ParameterKind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        var p = _controller?.FindParameter(name);
        if (p != null && p.Kind == kind) return p;
        // Content asks for a parameter the controller lacks: say so once, play on.
        if ((_unknownLogged ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
        {
            string why = p == null ? "no such parameter" : $"it is a {p.Kind}";
            Engine.Log.Warning($"[Animator] '{Owner.Transform.Path}': {kind} '{name}' ignored ({why} in controller {_controller?.Name ?? "none"})", Owner);
        }
        return null;
    }

    protected override void OnEnabled() => Engine.Animation.Track(this);

    protected override void OnDisabled() => Engine.Animation.Untrack(this);
}
