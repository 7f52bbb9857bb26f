using System.Numerics;

namespace Vesk.Engine.Physics;

/// <summary>How <see cref="PhysicsBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next physics step (depends on mass).</summary>
    Force,
    /// <summary>m/s² over the next physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant kick in N·s (depends on mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (ignores mass).</summary>
    VelocityChange,
}

/// <summary>
/// Moves its object under gravity, forces and contacts in the physics step. The colliders on its object
/// and on its children belong to it. A kinematic body is moved by code instead; it still pushes dynamic
/// bodies and reports trigger contacts.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private Vector3 _force;
    private Vector3 _acceleration;
    /// <summary>Kilograms, more than 0.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
    }

    /// <summary>Switching to kinematic drops the velocity and pending forces, so switching back starts from rest.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (value) ClearMotion();
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity in m/s; ignored while kinematic.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Spin in degrees per second about the world axes; ignored while kinematic.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Fraction of the velocity lost per second (air resistance).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Touched something below it during the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Pushes the body; kinematic bodies ignore it. Force and acceleration act over the next step, impulses at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force))
        {
            Engine.Log.Error($"[PhysicsBody] non-finite force {force} ignored on '{Owner.Transform.Path}'", Owner);
            return;
        }
        if (_kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            default: Velocity += force; break;
        }
    }

    internal bool IsDynamic => !_kinematic;

    // Contact state of the current step.
    internal Vector3 Correction;
    internal float GroundFriction;

    internal float InverseMass => _kinematic ? 0f : 1f / _mass;

    /// <summary>Velocity and position for one step; pending forces are used up.</summary>
    internal void Integrate(Vector3 gravity, float dt)
    {
        var v = Velocity + ((UseGravity ? gravity : Vector3.Zero) + _acceleration + _force / _mass) * dt;
        _force = Vector3.Zero;
        _acceleration = Vector3.Zero;
        if (Drag > 0f) v /= 1f + Drag * dt;
        if (!Finite(v))
        {
            // A NaN from game code would carry the object off to nowhere for good: stop it and say so.
            Engine.Log.Error($"[PhysicsBody] velocity {v} on '{Owner.Transform.Path}' is not finite; stopped", Owner);
            ClearMotion();
            return;
        }
        Velocity = v;
        if (v != Vector3.Zero) Transform.Position += v * dt;

        var w = AngularVelocity;
        if (w == Vector3.Zero) return;
        if (!Finite(w))
        {
            AngularVelocity = Vector3.Zero;
            return;
        }
        if (AngularDrag > 0f)
        {
            w /= 1f + AngularDrag * dt;
            AngularVelocity = w;
        }
        float degrees = w.Length() * dt;
        if (degrees <= 1e-6f) return;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), degrees * (MathF.PI / 180f));
        Transform.Rotation = Quaternion.Normalize(spin * Transform.Rotation);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void ClearMotion()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _acceleration = Vector3.Zero;
    }

    protected override void OnAttached() => Engine.Physics.Add(this);

    protected override void OnDetached() => Engine.Physics.Remove(this);
}
