using System.Numerics;
using Vesk.Engine.UI;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Convex outlines of UI shapes and the parts a fill leaves, in rect space (origin top-left, y down).
/// Pure maths, so fills can be checked without a window. Outputs go into caller spans; counts are returned.
/// </summary>
internal static class UiShapes
{
    public const int MaxPoints = 256;
    private const int CornerSteps = 8;
    private const int EllipseSteps = 48;
    private const int RadialSteps = 96;

    /// <summary>The shape's outline, clockwise on screen.</summary>
    public static int Outline(ImageShape shape, Vector2 size, float radius, Span<Vector2> into)
    {
        switch (shape)
        {
            case ImageShape.Ellipse:
            {
                var c = size * 0.5f;
                for (int i = 0; i < EllipseSteps; i++)
                {
                    float a = 2 * MathF.PI * i / EllipseSteps;
                    into[i] = c + new Vector2(MathF.Cos(a) * c.X, MathF.Sin(a) * c.Y);
                }
                return EllipseSteps;
            }
            case ImageShape.RoundedRectangle when radius > 0f:
            {
                float r = MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f);
                int n = 0;
                // Corners clockwise on screen from the top-right, each swept from its start angle.
                Corner(new Vector2(size.X - r, r), r, -MathF.PI / 2, into, ref n);
                Corner(new Vector2(size.X - r, size.Y - r), r, 0f, into, ref n);
                Corner(new Vector2(r, size.Y - r), r, MathF.PI / 2, into, ref n);
                Corner(new Vector2(r, r), r, MathF.PI, into, ref n);
                return n;
            }
            default:
                into[0] = Vector2.Zero;
                into[1] = new Vector2(size.X, 0);
                into[2] = size;
                into[3] = new Vector2(0, size.Y);
                return 4;
        }
    }

    private static void Corner(Vector2 c, float r, float start, Span<Vector2> into, ref int n)
    {
        for (int i = 0; i <= CornerSteps; i++)
        {
            float a = start + MathF.PI / 2 * i / CornerSteps;
            into[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }

    /// <summary>The part of a convex polygon a horizontal or vertical fill keeps.</summary>
    public static int LinearFill(ReadOnlySpan<Vector2> poly, Vector2 size, FillMethod method, FillOrigin origin, float amount, Span<Vector2> into)
    {
        // Keep the side of the line that the fill grows from: normal·p <= d.
        (Vector2 n, float d) = (method, origin) switch
        {
            (FillMethod.Horizontal, FillOrigin.Right) => (-Vector2.UnitX, -(size.X * (1 - amount))),
            (FillMethod.Horizontal, _) => (Vector2.UnitX, size.X * amount),
            (FillMethod.Vertical, FillOrigin.Top) => (Vector2.UnitY, size.Y * amount),
            _ => (-Vector2.UnitY, -(size.Y * (1 - amount))),
        };
        return ClipHalfPlane(poly, n, d, into);
    }

    /// <summary>Sutherland–Hodgman against one half-plane, keeping points with normal·p ≤ d.</summary>
    public static int ClipHalfPlane(ReadOnlySpan<Vector2> poly, Vector2 normal, float d, Span<Vector2> into)
    {
        int n = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float da = Vector2.Dot(normal, a) - d;
            float db = Vector2.Dot(normal, b) - d;
            if (da <= 0) into[n++] = a;
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) into[n++] = Vector2.Lerp(a, b, da / (da - db));
        }
        return n;
    }

    /// <summary>
    /// A radial fill as a fan around the rectangle's centre: the boundary points from the origin's direction
    /// through <paramref name="amount"/> of a turn. The fan is the centre with each pair of neighbours.
    /// </summary>
    public static int RadialFan(ReadOnlySpan<Vector2> poly, Vector2 size, FillOrigin origin, bool clockwise, float amount, Span<Vector2> into)
    {
        if (amount <= 0f) return 0;
        var center = size * 0.5f;
        // Screen angles, y down: 0 points right and angles grow clockwise.
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI / 2,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float sweep = 2 * MathF.PI * Math.Clamp(amount, 0f, 1f);
        float sign = clockwise ? 1f : -1f;

        Span<float> steps = stackalloc float[RadialSteps + 2 + poly.Length];
        int count = 0;
        for (int i = 0; i <= RadialSteps; i++)
        {
            float t = sweep * i / RadialSteps;
            steps[count++] = t;
        }
        // The outline's own corners, so straight edges keep their sharp corners.
        for (int i = 0; i < poly.Length; i++)
        {
            var v = poly[i] - center;
            float a = MathF.Atan2(v.Y, v.X);
            float rel = (a - start) * sign;
            rel = ((rel % (2 * MathF.PI)) + 2 * MathF.PI) % (2 * MathF.PI);
            if (rel > 0f && rel < sweep) steps[count++] = rel;
        }
        var sorted = steps[..count];
        sorted.Sort();
        int n = 0;
        for (int i = 0; i < count && n < into.Length; i++)
        {
            float a = start + sign * sorted[i];
            into[n++] = Hit(poly, center, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        return n;
    }

    /// <summary>Where a ray from inside a convex polygon leaves it.</summary>
    public static Vector2 Hit(ReadOnlySpan<Vector2> poly, Vector2 from, Vector2 dir)
    {
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % poly.Length] - a;
            float den = Cross(dir, e);
            if (MathF.Abs(den) < 1e-9f) continue;
            var w = a - from;
            float t = Cross(w, e) / den;
            float s = Cross(w, dir) / den;
            if (t >= 0f && s >= -1e-5f && s <= 1f + 1e-5f && t < best) best = t;
        }
        return best == float.MaxValue ? from : from + dir * best;
    }

    /// <summary>Twice the signed area (positive when clockwise on screen); fans built from a fill sum to the filled area.</summary>
    public static float Area(ReadOnlySpan<Vector2> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Length; i++) a += Cross(poly[i], poly[(i + 1) % poly.Length]);
        return a * 0.5f;
    }

    public static float FanArea(Vector2 center, ReadOnlySpan<Vector2> fan)
    {
        float a = 0;
        for (int i = 0; i + 1 < fan.Length; i++) a += MathF.Abs(Cross(fan[i] - center, fan[i + 1] - center)) * 0.5f;
        return a;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
