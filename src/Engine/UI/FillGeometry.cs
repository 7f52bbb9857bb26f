using System.Numerics;

namespace Vesk.Engine.UI;

/// <summary>
/// The shapes of partly filled images in rect space (origin at the rectangle's top-left, y down, canvas
/// units), for the backend and for tests. Angles are degrees with 0 along +x and growing clockwise on the
/// picture, the convention of ring and sector drawing.
/// </summary>
public static class FillGeometry
{
    /// <summary>The filled part of a horizontal or vertical fill.</summary>
    public static UiRect Linear(Vector2 size, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = size.X * amount;
            return origin == FillOrigin.Right ? new UiRect(size.X - w, 0f, w, size.Y) : new UiRect(0f, 0f, w, size.Y);
        }
        float h = size.Y * amount;
        return origin == FillOrigin.Top ? new UiRect(0f, 0f, size.X, h) : new UiRect(0f, size.Y - h, size.X, h);
    }

    /// <summary>Where a radial fill starts and ends; the end is past the start in the fill's direction (it may be below it).</summary>
    public static void RadialAngles(FillOrigin origin, bool clockwise, float amount, out float startDegrees, out float endDegrees)
    {
        startDegrees = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * Math.Clamp(amount, 0f, 1f);
        endDegrees = clockwise ? startDegrees + sweep : startDegrees - sweep;
    }

    /// <summary>
    /// The wedge of a radial fill clipped to the rectangle, as a fan around its first point (the centre):
    /// writes up to 7 points and returns how many (0 when nothing is filled).
    /// </summary>
    public static int Radial(Vector2 size, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < 7) throw new ArgumentException("needs room for 7 points", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || size.X <= 0f || size.Y <= 0f) return 0;
        RadialAngles(origin, clockwise, amount, out float start, out _);
        float sweep = 360f * amount;
        float sign = clockwise ? 1f : -1f;
        var half = size * 0.5f;

        int n = 0;
        points[n++] = half;
        points[n++] = Edge(half, start);
        // Corners in the order the fill reaches them.
        Span<float> cornerSweep = stackalloc float[4];
        Span<Vector2> corners = [Vector2.Zero, new Vector2(size.X, 0f), size, new Vector2(0f, size.Y)];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - half;
            float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float s = (angle - start) * sign;
            cornerSweep[i] = ((s % 360f) + 360f) % 360f;
        }
        for (int k = 0; k < 4; k++)
        {
            int best = -1;
            for (int i = 0; i < 4; i++)
                if (cornerSweep[i] >= 0f && (best < 0 || cornerSweep[i] < cornerSweep[best])) best = i;
            if (best < 0 || cornerSweep[best] >= sweep) break;
            points[n++] = corners[best];
            cornerSweep[best] = -1f;
        }
        points[n++] = Edge(half, start + sign * sweep);
        return n;
    }

    /// <summary>Where a ray from the centre at this angle leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 half, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return half + dir * MathF.Min(tx, ty);
    }
}
