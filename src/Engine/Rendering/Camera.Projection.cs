using System.Numerics;

namespace Vesk.Engine.Rendering;

/// <summary>A half line: where it starts and its unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

// Screen points are pixels of the camera's target (the game picture for window cameras): origin at the
// top-left, y down, as the pointer. Their z is the depth along the camera's forward in world units.
public sealed partial class Camera
{
    /// <summary>World to view space: x right, y up, z forward (in front is positive z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    private float TanHalfFov => MathF.Tan(FieldOfView * (MathF.PI / 360f));

    /// <summary>
    /// Viewport point: x and y 0..1 across the target (top-left origin, y down), z the depth in world
    /// units. Points behind the camera have a negative z; their x and y are mirrored and not meaningful.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float depth = v.Z;
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float tan = TanHalfFov;
        float ndcX = v.X / (w * tan * Aspect);
        float ndcY = v.Y / (w * tan);
        return new Vector3((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f, depth);
    }

    /// <summary>Target pixels, top-left origin, y down; z the depth in world units (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var size = PixelSize;
        return new Vector3(vp.X * size.X, vp.Y * size.Y, vp.Z);
    }

    /// <summary>The world point under a screen pixel at depth <c>screen.Z</c> along the forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = PixelSize;
        var dir = ViewDirection(new Vector2(screen.X / size.X, screen.Y / size.Y));
        return Transform.Position + Vector3.Transform(dir * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        var dir = ViewDirection(new Vector2(screen.X / size.X, screen.Y / size.Y));
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(dir, Transform.Rotation)));
    }

    // View-space direction with z = 1 through a viewport point.
    private Vector3 ViewDirection(Vector2 viewport)
    {
        float tan = TanHalfFov;
        return new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (1f - viewport.Y * 2f) * tan, 1f);
    }

    /// <summary>Whether any of the box can be in view (a conservative test against the six frustum planes).</summary>
    public bool CanSee(in Bounds bounds) => CanSee(bounds, ViewMatrix, Aspect);

    internal bool CanSee(in Bounds bounds, in Matrix4x4 view, float aspect)
    {
        // The box in view space (still a box around it), then its extent against each plane.
        var b = bounds.Transformed(view);
        var c = b.Center;
        var e = b.Extents;
        if (c.Z + e.Z < _near || c.Z - e.Z > _far) return false;
        float tan = TanHalfFov;
        // Side planes through the origin: x = ±z·tan·aspect, y = ±z·tan.
        float sx = tan * aspect;
        if (!InsideSlab(c.X, c.Z, e.X, e.Z, sx)) return false;
        if (!InsideSlab(c.Y, c.Z, e.Y, e.Z, tan)) return false;
        return true;
    }

    // Is some of the box on the inner side of both planes u = ±s·z?
    private static bool InsideSlab(float cu, float cz, float eu, float ez, float s)
    {
        float len = MathF.Sqrt(1 + s * s);
        // plane u − s·z ≤ 0: signed distance of the centre minus the box radius along the normal
        float r = (eu + s * ez) / len;
        if ((cu - s * cz) / len > r) return false;
        if ((-cu - s * cz) / len > r) return false;
        return true;
    }
}
