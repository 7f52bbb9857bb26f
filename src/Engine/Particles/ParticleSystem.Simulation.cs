using System.Numerics;

namespace Vesk.Engine.Particles;

public sealed partial class ParticleSystem
{
    // A big frame may span several cycles of a short looping system; beyond this many the rest is skipped.
    private const int MaxCyclesPerFrame = 4;

    private uint _random = 0x9E3779B9u;
    private float _rateCarry;
    private int[] _burstFired = [];
    private bool _finishPending;
    private bool _hasLastOrigin;
    private Vector3 _lastOrigin;
    private float _frameOffset; // frame-relative time = cycle time + this

    // Per-frame emission frame: the emitter's placement and where it was last frame, so particles born
    // during a fast move spread along the path instead of clumping.
    private Matrix4x4 _emitMatrix;
    private Quaternion _emitRotation;
    private Vector3 _emitOrigin;
    private Vector3 _emitPreviousOrigin;

    /// <summary>One frame of simulation; the particle frame system calls it just before drawing.</summary>
    /// <param name="looks">
    /// False leaves the particles' size and colour over life for the next reader of <see cref="Particles"/>
    /// to work out (nothing draws this frame); they follow from age alone, so the result is the same.
    /// </param>
    internal void Simulate(float scaledDelta, float unscaledDelta, bool looks)
    {
        float dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        if (_live == 0 && !IsEmitting)
        {
            if (_finishPending) Finish();
            return;
        }

        UpdateParticles(dt, looks);
        if (IsEmitting) RunEmission(dt);
        if (!IsEmitting && _live == 0 && _finishPending) Finish();
    }

    private void UpdateParticles(float dt, bool looks)
    {
        if (dt <= 0f) return;
        var gravity = Gravity;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);
        float damp = Drag > 0f ? 1f / (1f + Drag * dt) : 1f;
        var sizeCurve = SizeOverLife;
        var colorCurve = ColorOverLife;
        var particles = _particles;
        int i = 0;
        while (i < _live)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_live];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (looks)
            {
                float t = p.Age / p.Lifetime;
                p.Size = sizeCurve == null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
                p.Color = colorCurve == null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
            }
            i++;
        }
        _looksStale = !looks && _live > 0;
    }

    // Size and colour over life of every live particle, from its age (as UpdateParticles sets them).
    private void RefreshLooks()
    {
        _looksStale = false;
        var sizeCurve = SizeOverLife;
        var colorCurve = ColorOverLife;
        for (int i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            p.Size = sizeCurve == null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
            p.Color = colorCurve == null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
        }
    }

    private void RunEmission(float dt)
    {
        BeginEmission(dt);
        _frameOffset = -Time;
        float from = Time;
        float to = Time + dt;
        for (int cycle = 0; ; cycle++)
        {
            float end = MathF.Min(to, _duration);
            EmitSpan(from, end, dt);
            if (to < _duration)
            {
                Time = to;
                return;
            }
            if (!Looping)
            {
                Time = _duration;
                IsEmitting = false;
                return;
            }
            // Wrap into the next cycle; bursts fire again.
            to -= _duration;
            from = 0f;
            _frameOffset += _duration;
            ResetBursts();
            if (cycle + 1 >= MaxCyclesPerFrame)
            {
                Time = to % _duration;
                return;
            }
        }
    }

    /// <summary>Emits what falls in [from, to] of the cycle: the rate and the bursts due by <paramref name="to"/>.</summary>
    private void EmitSpan(float from, float to, float frameDelta)
    {
        float span = to - from;
        if (span > 0f && RateOverTime > 0f)
        {
            _rateCarry += RateOverTime * span;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int k = 0; k < n; k++)
            {
                // Spread births over the span: the oldest born at its start.
                float birth = from + span * (k + Next01()) / n;
                Spawn(to - birth, Fraction(birth, frameDelta));
            }
        }

        var bursts = Bursts;
        if (_burstFired.Length != bursts.Count) Array.Resize(ref _burstFired, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (_burstFired[b] < cycles)
            {
                float at = burst.Time + _burstFired[b] * MathF.Max(0f, burst.Interval);
                if (at > to || at > _duration) break;
                _burstFired[b]++;
                int count = burst.MaxCount > burst.MinCount ? burst.MinCount + (int)(Next01() * (burst.MaxCount - burst.MinCount + 1)) : burst.MinCount;
                float age = MathF.Max(0f, to - at);
                for (int k = 0; k < count; k++) Spawn(age, Fraction(at, frameDelta));
            }
        }
    }

    // Where in this frame (0 = its start, 1 = now) a cycle time lies, for placing births along the emitter's path.
    private float Fraction(float cycleTime, float frameDelta)
    {
        if (frameDelta <= 0f) return 1f;
        return Math.Clamp((cycleTime + _frameOffset) / frameDelta, 0f, 1f);
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != Bursts.Count) _burstFired = new int[Bursts.Count];
        else Array.Clear(_burstFired);
    }

    private void BeginEmission(float dt)
    {
        var world = Transform.WorldMatrix;
        _emitMatrix = world;
        _emitRotation = Transform.Rotation;
        _emitOrigin = world.Translation;
        _emitPreviousOrigin = _hasLastOrigin && dt > 0f ? _lastOrigin : _emitOrigin;
        _lastOrigin = _emitOrigin;
        _hasLastOrigin = true;
    }

    /// <summary>One new particle, already <paramref name="age"/> seconds old, born at <paramref name="along"/> of this frame's emitter move.</summary>
    private void Spawn(float age, float along)
    {
        if (_live >= _particles.Length) return;
        float lifetime = StartLifetime.Pick(Next01());
        if (!(lifetime > 0f) || age >= lifetime) return;

        ShapePoint(out var localPos, out var localDir);
        float speed = StartSpeed.Pick(Next01());
        Vector3 position, velocity;
        if (SimulationSpace == SimulationSpace.World)
        {
            var origin = Vector3.Lerp(_emitPreviousOrigin, _emitOrigin, along);
            position = Vector3.TransformNormal(localPos, _emitMatrix) + origin;
            velocity = Vector3.Transform(localDir, _emitRotation) * speed;
        }
        else
        {
            position = localPos;
            velocity = localDir * speed;
        }

        ref var p = ref _particles[_live++];
        p.Lifetime = lifetime;
        p.Age = 0f;
        p.StartSize = StartSize.Pick(Next01());
        p.StartColor = StartColor.Pick(Next01());
        p.Rotation = StartRotation.Pick(Next01());
        p.AngularVelocity = AngularVelocity.Pick(Next01());
        p.Position = position;
        p.Velocity = velocity;
        p.Size = p.StartSize;
        p.Color = p.StartColor;
        if (age > 0f)
        {
            // Catch up on the part of the frame it already lived (gravity and drag only roughly).
            p.Age = age;
            p.Position += p.Velocity * age;
            p.Rotation += p.AngularVelocity * age;
        }
        float t = p.Age / p.Lifetime;
        if (SizeOverLife != null) p.Size = p.StartSize * SizeOverLife.Evaluate(t);
        if (ColorOverLife != null) p.Color = p.StartColor * ColorOverLife.Evaluate(t);
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnit();
                position = direction * (Radius * MathF.Cbrt(Next01()));
                break;
            case ParticleShape.Cone:
            {
                float r = Radius * MathF.Sqrt(Next01());
                float a = Next01() * MathF.Tau;
                position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                float tilt = Math.Clamp(ConeAngle, 0f, 90f) * (MathF.PI / 180f) * MathF.Sqrt(Next01());
                float spin = Next01() * MathF.Tau;
                direction = new Vector3(MathF.Sin(tilt) * MathF.Cos(spin), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(spin));
                break;
            }
            case ParticleShape.Box:
                position = new Vector3((Next01() - 0.5f) * BoxSize.X, (Next01() - 0.5f) * BoxSize.Y, (Next01() - 0.5f) * BoxSize.Z);
                direction = Vector3.UnitY;
                break;
            default:
                position = Vector3.Zero;
                direction = RandomUnit();
                break;
        }
        if (DirectionRandomness > 0f)
        {
            var mixed = Vector3.Lerp(direction, RandomUnit(), Math.Clamp(DirectionRandomness, 0f, 1f));
            float len = mixed.Length();
            direction = len > 1e-5f ? mixed / len : direction;
        }
    }

    private Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // Own generator: visual effects must not shift the game's random sequence.
    private float Next01()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void Finish()
    {
        IsPlaying = false;
        IsEmitting = false;
        if (ChildrenAlive()) return;
        _finishPending = false;
        switch (StopAction)
        {
            case ParticleStopAction.Destroy:
                if (!Owner.IsDestroyPending) Owner.Destroy();
                break;
            case ParticleStopAction.Disable:
                Owner.SetActive(false);
                break;
        }
    }

    private bool ChildrenAlive()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (SubtreeAlive(children[i].Owner)) return true;
        return false;
    }

    private static bool SubtreeAlive(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem { IsAlive: true }) return true;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (SubtreeAlive(children[i].Owner)) return true;
        return false;
    }
}
