using System.Numerics;
using Vesk.Engine;

namespace Quillfern.Framework.Extensions;

// Re-parenting always keeps the world position, rotation and scale.
public static partial class EngineExtensions
{
    public static void SetParent(this SceneObject target, Transform? parent) => Reparent(target?.Transform, parent);
    public static void SetParent(this SceneObject target, SceneObject? parent) => Reparent(target?.Transform, parent?.Transform);
    public static void SetParent(this SceneObject target, Component? parent) => Reparent(target?.Transform, parent?.Transform);
    public static void SetParent(this Component target, Transform? parent) => Reparent(target?.Transform, parent);
    public static void SetParent(this Component target, SceneObject? parent) => Reparent(target?.Transform, parent?.Transform);
    public static void SetParent(this Component target, Component? parent) => Reparent(target?.Transform, parent?.Transform);

    private static void Reparent(Transform? target, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.SetParent(parent, keepWorld: true);
    }

    /// <summary>Sets the world position and rotation.</summary>
    public static void SetTransform(this SceneObject target, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Transform.Position = position;
        target.Transform.Rotation = rotation;
    }

    /// <summary>Sets the world position and the world rotation from Euler degrees.</summary>
    public static void SetTransform(this SceneObject target, Vector3 position, Vector3 eulerDegrees) =>
        target.SetTransform(position, EulerMath.ToQuaternion(eulerDegrees));

    /// <summary>
    /// Turns <paramref name="target"/> so its forward axis points at <paramref name="transformToFace"/>; with
    /// <paramref name="lockYRotation"/> it looks at its own height, so it only turns about the vertical axis.
    /// </summary>
    public static void FaceTransform(this Transform target, Transform transformToFace, bool lockYRotation = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(transformToFace);
        var from = target.Position;
        var to = transformToFace.Position;
        if (lockYRotation) to.Y = from.Y;
        var direction = to - from;
        float length = direction.Length();
        // Standing on the point: no direction to face, keep the current one.
        if (length < 1e-6f) return;
        direction /= length;
        float yaw = MathF.Atan2(direction.X, direction.Z);
        float pitch = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        target.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    public static void FaceTransform(this Component target, Transform transformToFace, bool lockYRotation = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Transform.FaceTransform(transformToFace, lockYRotation);
    }

    public static void FaceTransform(this SceneObject target, Transform transformToFace, bool lockYRotation = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Transform.FaceTransform(transformToFace, lockYRotation);
    }
}
