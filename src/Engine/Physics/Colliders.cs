using System.Numerics;

namespace Vesk.Engine.Physics;

/// <summary>
/// A collider shape. It belongs to the nearest physics body on its object or a parent; one with no body is
/// static. Shapes collide as their world-aligned bounds (a rotated box counts as the box around it).
/// </summary>
public abstract class ShapeCollider : Collider
{
    // Given by the world on joining; keys contact pairs.
    internal int Id { get; set; }

    /// <summary>Offset from the object's origin, in its local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>A disabled collider neither blocks nor reports contacts.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Sliding friction coefficient; a contact uses the mean of both sides.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The body this collider moves with, as found in the last physics step (null when static).</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>World-aligned bounds as of the last physics step.</summary>
    public Aabb Bounds { get; internal set; }

    /// <summary>World centre and extent for this step.</summary>
    internal abstract void ComputeShape(out Vector3 center, out Vector3 halfExtents, out float radius);

    internal abstract bool IsSphere { get; }

    protected override void OnAttached() => Engine.Physics.Add(this);

    protected override void OnDetached() => Engine.Physics.Remove(this);
}

public sealed class BoxCollider : ShapeCollider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool IsSphere => false;

    internal override void ComputeShape(out Vector3 center, out Vector3 halfExtents, out float radius)
    {
        var world = Transform.WorldMatrix;
        center = Vector3.Transform(Center, world);
        var h = Size * 0.5f;
        // Extent of the transformed box along each world axis: |M| applied to the half size.
        halfExtents = new Vector3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        radius = 0f;
    }
}

public sealed class SphereCollider : ShapeCollider
{
    public float Radius { get; set; } = 0.5f;

    internal override bool IsSphere => true;

    internal override void ComputeShape(out Vector3 center, out Vector3 halfExtents, out float radius)
    {
        center = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        radius = MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        halfExtents = new Vector3(radius);
    }
}

/// <summary>World-aligned bounds.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
