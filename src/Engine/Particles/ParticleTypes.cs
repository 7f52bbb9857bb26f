using System.Numerics;

namespace Vesk.Engine.Particles;

/// <summary>One live particle, in the system's simulation space (see <see cref="ParticleSystem.SimulationToWorld"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Current size (start size times size over life), in world units.</summary>
    public float Size;
    public float StartSize;
    /// <summary>Current colour, RGBA 0..1 (start colour times colour over life).</summary>
    public Vector4 Color;
    public Vector4 StartColor;
    /// <summary>Spin in degrees about the view axis (billboards) or all axes (cubes).</summary>
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A constant (Min == Max) or a value drawn uniformly between two.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);

    public bool IsConstant => Min == Max;

    internal float Pick(float t) => Min + (Max - Min) * t;
}

/// <summary>A constant colour (A == B) or one drawn between two (RGBA 0..1).</summary>
public readonly record struct ColorRange(Vector4 A, Vector4 B)
{
    public static implicit operator ColorRange(Vector4 constant) => new(constant, constant);

    internal Vector4 Pick(float t) => Vector4.Lerp(A, B, t);
}

/// <summary>A burst of <see cref="MinCount"/>..<see cref="MaxCount"/> particles at a time of each cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct Burst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.1f)
{
    public Burst(float time, int count) : this(time, count, count) { }
}

public enum ParticleShape
{
    /// <summary>From the origin in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.Radius"/>, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> on the local XZ plane, within <see cref="ParticleSystem.ConeAngle"/> of local +Y.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, along local +Y.</summary>
    Box,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the system moves (trails).</summary>
    World,
    /// <summary>Particles move with the system's transform (auras).</summary>
    Local,
}

/// <summary>What happens to the object once the system has finished (stopped or past its duration, and no particle left).</summary>
public enum ParticleStopAction { None, Destroy, Disable }

/// <summary>How the backend draws each particle.</summary>
public enum ParticleRenderMode
{
    Billboard,
    Cube,
    /// <summary>A quad stretched along the particle's velocity.</summary>
    Spark,
}
