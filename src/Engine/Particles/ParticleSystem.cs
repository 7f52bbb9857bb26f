using System.Numerics;

namespace Vesk.Engine.Particles;

/// <summary>
/// Emits and simulates particles in game time (scaled, unless <see cref="UseUnscaledTime"/>), just before
/// drawing. Particles live in a preallocated array of <see cref="MaxParticles"/>; the backend reads
/// <see cref="Particles"/> and <see cref="SimulationToWorld"/>. Deactivating the object clears it;
/// reactivating plays it again when <see cref="PlayOnEnable"/> is set.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[256];
    private int _maxParticles = 256;
    private int _live;
    private float _duration = 5f;
    // ---- main module

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "duration must be positive");
    }

    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public bool UseUnscaledTime { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 2f;
    public MinMax StartSize { get; set; } = 0.2f;
    /// <summary>Degrees.</summary>
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Vector4.One;

    /// <summary>Multiplies the start size over the particle's life; null keeps it.</summary>
    public FloatCurve? SizeOverLife { get; set; }

    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public ColorGradient? ColorOverLife { get; set; }

    /// <summary>World acceleration on every particle (0, −9.81, 0 for falling debris).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Velocity lost per second, as a fraction (0 none; 2 stops sparks quickly).</summary>
    public float Drag { get; set; }

    /// <summary>Size of the particle array; changing it drops the live particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 1 || value > 100_000) throw new ArgumentOutOfRangeException(nameof(value), value, "max particles must be 1..100000");
            if (value == _maxParticles) return;
            _maxParticles = value;
            _particles = new Particle[value];
            _live = 0;
        }
    }

    // ---- emission and shape

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<Burst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float Radius { get; set; } = 0.2f;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>0 keeps the shape's direction, 1 makes every direction random.</summary>
    public float DirectionRandomness { get; set; }

    // ---- state

    /// <summary>From Play until Stop, or until a finished non-looping cycle has no particle left.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playing and still inside its emission time.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting or any particle still alive.</summary>
    public bool IsAlive => IsEmitting || _live > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    public int ParticleCount => _live;

    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_looksStale) RefreshLooks();
            return _particles.AsSpan(0, _live);
        }
    }

    private bool _looksStale;

    /// <summary>Maps particle positions and velocities into the world: identity for world space, the transform for local space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == SimulationSpace.Local ? Transform.WorldMatrix : Matrix4x4.Identity;

    /// <summary>Starts (or restarts after a stop) a cycle from time 0, keeping particles still alive; child systems too.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static ps => ps.PlaySelf());
    }

    /// <summary>Stops emitting; the live particles run out unless <paramref name="clear"/> is set. Child systems too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) ForChildren(ps => ps.StopSelf(clear));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _live = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        BeginEmission(0f);
        for (int i = 0; i < count; i++) Spawn(0f, 1f);
    }

    private void PlaySelf()
    {
        if (IsPlaying && IsEmitting) return;
        IsPlaying = true;
        IsEmitting = true;
        _finishPending = true;
        Time = 0f;
        _rateCarry = 0f;
        ResetBursts();
        _hasLastOrigin = false;
    }

    private void StopSelf(bool clear)
    {
        IsPlaying = false;
        IsEmitting = false;
        if (clear) _live = 0;
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) ForSubtree(children[i].Owner, action);
    }

    private static void ForSubtree(SceneObject obj, Action<ParticleSystem> action)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps) action(ps);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) ForSubtree(children[i].Owner, action);
    }

    protected override void OnCreated() => _random = Engine.Particles.NextSeed();

    protected override void OnEnabled()
    {
        Engine.Particles.Track(this);
        if (PlayOnEnable) PlaySelf();
    }

    protected override void OnDisabled()
    {
        Engine.Particles.Untrack(this);
        IsPlaying = false;
        IsEmitting = false;
        _finishPending = false;
        _live = 0;
    }
}
