using System.Numerics;

namespace Vesk.Engine.Rendering;

/// <summary>Rotations that aim a transform's forward (+Z) — cameras, lights, projectiles.</summary>
public static class Look
{
    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/> (world +Y by default).</summary>
    public static Quaternion Rotation(Vector3 forward, Vector3? up = null)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var u = up ?? Vector3.UnitY;
        var r = Vector3.Cross(u, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        u = Vector3.Cross(f, r);
        // Row vectors: the rows are where local x, y and z end up.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns <paramref name="transform"/> to face <paramref name="target"/> (world point).</summary>
    public static void At(Transform transform, Vector3 target, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.Rotation = Rotation(target - transform.Position, up);
    }
}
