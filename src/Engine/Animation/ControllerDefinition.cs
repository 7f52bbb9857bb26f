namespace Vesk.Engine.Animation;

public enum ParameterKind { Trigger, Bool }

/// <summary>A named parameter of a controller; a trigger stays set until a transition uses it or it is reset.</summary>
public sealed record AnimatorParameter(string Name, ParameterKind Kind, bool DefaultValue, int Index);

/// <summary>A state: a clip played at a speed (a state without a clip holds the rest pose).</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, Clip? clip, float speed, int index)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }
    public Clip? Clip { get; }
    public float Speed { get; }
    public int Index { get; }

    internal readonly List<AnimatorTransition> Transitions = new();

    /// <summary>Seconds of one pass at animator speed 1.</summary>
    internal float PassSeconds => Clip == null ? 1f : Clip.Duration / Speed;

    internal bool Loops => Clip?.Loop ?? false;
}

/// <summary>
/// A transition from one state (or from any state) to another. It is taken when its trigger is set, its
/// bools match and its exit time has been reached — whichever of those it has; it needs at least one.
/// Built fluently: <c>def.AddTransition("Idle", "Run").OnTrigger("Run").WithFade(0.1f)</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly ControllerDefinition _owner;
    internal readonly List<(int Parameter, bool Value)> Bools = new();

    internal AnimatorTransition(ControllerDefinition owner, AnimatorState? from, AnimatorState to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    internal int Trigger { get; private set; } = -1;

    /// <summary>Normalized time of the source state (1 = the end of its first pass) before which it waits.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Cross-fade length in seconds of animator time (0 = instant).</summary>
    public float FadeSeconds { get; private set; }

    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool CanRestartTarget { get; private set; }

    internal bool HasCondition => Trigger >= 0 || Bools.Count > 0 || ExitTime.HasValue;

    public AnimatorTransition OnTrigger(string trigger)
    {
        _owner.ThrowIfSealed();
        if (Trigger >= 0) throw new InvalidOperationException($"transition to '{To.Name}' already has a trigger");
        Trigger = _owner.RequireParameter(trigger, ParameterKind.Trigger).Index;
        return this;
    }

    public AnimatorTransition WhenBool(string name, bool value)
    {
        _owner.ThrowIfSealed();
        Bools.Add((_owner.RequireParameter(name, ParameterKind.Bool).Index, value));
        return this;
    }

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        _owner.ThrowIfSealed();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithFade(float seconds)
    {
        _owner.ThrowIfSealed();
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        FadeSeconds = seconds;
        return this;
    }

    public AnimatorTransition AllowRestart()
    {
        _owner.ThrowIfSealed();
        CanRestartTarget = true;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any state"} -> {To.Name}";
}

/// <summary>
/// An animation controller: parameters, states with clips and the transitions between them. Built once
/// in code and shared by animators; the first animator to use it seals it (checks it and freezes it).
/// The first state added is the default unless <see cref="DefaultState"/> says otherwise.
/// </summary>
public sealed class ControllerDefinition
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameter> _parameterByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> AnyState = new();
    private string? _defaultState;

    public ControllerDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public bool IsSealed { get; private set; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            ThrowIfSealed();
            _defaultState = value;
        }
    }

    /// <summary>Every (path, channel) some clip of this controller poses, in a fixed order; filled when sealed.</summary>
    internal BindingTable Bindings { get; private set; } = BindingTable.Empty;

    public ControllerDefinition AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, false);

    public ControllerDefinition AddBool(string name, bool defaultValue = false) => AddParameter(name, ParameterKind.Bool, defaultValue);

    public ControllerDefinition AddState(string name, Clip? clip, float speed = 1f)
    {
        ThrowIfSealed();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(speed) || speed <= 0f) throw new ArgumentOutOfRangeException(nameof(speed), speed, "state speed must be positive");
        if (_stateByName.ContainsKey(name)) throw new InvalidOperationException($"controller '{Name}' already has a state '{name}'");
        var state = new AnimatorState(name, clip, speed, _states.Count);
        _states.Add(state);
        _stateByName[name] = state;
        return this;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        ThrowIfSealed();
        var source = RequireState(from);
        var t = new AnimatorTransition(this, source, RequireState(to));
        source.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken from whatever state is playing; these are checked before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        ThrowIfSealed();
        var t = new AnimatorTransition(this, null, RequireState(to));
        AnyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    public AnimatorParameter? FindParameter(string name) => _parameterByName.GetValueOrDefault(name);

    /// <summary>Checks the definition and freezes it; animators call this when they take it.</summary>
    public void Seal()
    {
        if (IsSealed) return;
        if (_states.Count == 0) throw new InvalidOperationException($"controller '{Name}' has no state");
        if (_defaultState != null && !_stateByName.ContainsKey(_defaultState))
            throw new InvalidOperationException($"controller '{Name}': default state '{_defaultState}' does not exist");
        foreach (var t in AnyState.Concat(_states.SelectMany(s => s.Transitions)))
        {
            if (!t.HasCondition) throw new InvalidOperationException($"controller '{Name}': transition {t} needs a trigger, a bool or an exit time");
        }
        Bindings = BindingTable.Build(_states);
        IsSealed = true;
    }

    internal void ThrowIfSealed()
    {
        if (IsSealed) throw new InvalidOperationException($"controller '{Name}' is in use and can no longer change");
    }

    internal AnimatorState RequireState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _stateByName.TryGetValue(name, out var s) ? s : throw new InvalidOperationException($"controller '{Name}' has no state '{name}'");
    }

    internal AnimatorParameter RequireParameter(string name, ParameterKind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameterByName.TryGetValue(name, out var p)) throw new InvalidOperationException($"controller '{Name}' has no parameter '{name}'");
        if (p.Kind != kind) throw new InvalidOperationException($"controller '{Name}': '{name}' is a {p.Kind}, not a {kind}");
        return p;
    }

    private ControllerDefinition AddParameter(string name, ParameterKind kind, bool defaultValue)
    {
        ThrowIfSealed();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterByName.ContainsKey(name)) throw new InvalidOperationException($"controller '{Name}' already has a parameter '{name}'");
        var p = new AnimatorParameter(name, kind, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _parameterByName[name] = p;
        return this;
    }

    public override string ToString() => Name;
}
