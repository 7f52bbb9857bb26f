/*
 * Describes each icon as a distance function of one point: the caller passes p and reads inside or
 * outside from the sign of the result. Basic shapes compute a distance directly, Union, Cut and
 * Intersect merge two results with min and max, and the emblems further down combine both. Nothing
 * is kept between calls. A merged result keeps the right sign, but its size can fall short of the
 * true distance.
 */
using System.Numerics;

namespace Vesk.Engine.Raylib;

/// <summary>Signed distances of the shapes icons are drawn from, in the -1..1 square with y up (negative inside).</summary>
internal static class IconShapes
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The rounding lies within half: the box shrinks by radius, then grows back. With half 0.5 and
    /// radius 0.1, p one unit right of c gives q.X = 0.6 and a result of 0.5.
    /// </summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A capsule from a to b.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping the nearest point to the segment gives the round caps. a and b must differ, or
        // this is 0 / 0.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;

    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>
    /// Negating b swaps its inside and outside, so b is removed from a; the argument order matters.
    /// </summary>
    public static float Cut(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>
    /// Turns the point clockwise, so a shape measured there appears turned counterclockwise: at 90
    /// degrees (0, 1) becomes (1, 0).
    /// </summary>
    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y);
    }

    /// <summary>
    /// Accepts either winding and concave outlines. v must not be empty, and neighbouring vertices
    /// (last and first too) must differ, or the edge divides 0 by 0.
    /// </summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Each edge crossed beside p flips the sign. One end tests >= and the other <, so a
            // shared vertex at p's height is not counted twice.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>
    /// r reaches the corners, not the flat sides; by default the first corner points up.
    /// </summary>
    public static float RegularPolygon(Vector2 p, int sides, float r, float rotation = 90f)
    {
        Span<Vector2> pts = stackalloc Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotation + i * 360f / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, pts);
    }

    public static float Star(Vector2 p, float outer, float inner, int points = 5)
    {
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, pts);
    }

    // Badge outlines of the rank emblems, sized to fill the square.
    public static float Shield(Vector2 p)
    {
        Span<Vector2> v = [new(-0.82f, 0.8f), new(0.82f, 0.8f), new(0.8f, 0.05f), new(0.45f, -0.55f), new(0f, -0.92f), new(-0.45f, -0.55f), new(-0.8f, 0.05f)];
        // Subtracting 0.04 swells the outline and rounds its corners.
        return Polygon(p, v) - 0.04f;
    }

    public static float Crown(Vector2 p)
    {
        Span<Vector2> v = [new(-0.8f, -0.55f), new(0.8f, -0.55f), new(0.85f, 0.55f), new(0.42f, 0.05f), new(0f, 0.7f), new(-0.42f, 0.05f), new(-0.85f, 0.55f)];
        return Union(Polygon(p, v) - 0.04f, Box(p, new(0f, -0.7f), new(0.8f, 0.1f), 0.05f));
    }

    public static float Flame(Vector2 p)
    {
        float body = Circle(p, new(0f, -0.3f), 0.55f);
        // The tip's base corners lie inside the circle, which hides the seam.
        Span<Vector2> tip = [new(-0.5f, -0.1f), new(0.5f, -0.1f), new(0.15f, 0.9f), new(0.05f, 0.45f), new(-0.25f, 0.7f)];
        return Union(body, Polygon(p, tip) - 0.05f);
    }

    public static float Skull(Vector2 p)
    {
        float head = Union(Circle(p, new(0f, 0.15f), 0.68f), Box(p, new(0f, -0.55f), new(0.38f, 0.25f), 0.1f));
        float eyes = Union(Circle(p, new(-0.28f, 0.08f), 0.19f), Circle(p, new(0.28f, 0.08f), 0.19f));
        float nose = Polygon(p, [new(0f, -0.1f), new(0.1f, -0.3f), new(-0.1f, -0.3f)]);
        // These are slots cut out of the jaw, not added to it.
        float teeth = Union(Box(p, new(-0.13f, -0.62f), new(0.03f, 0.16f)), Box(p, new(0.13f, -0.62f), new(0.03f, 0.16f)));
        return Cut(head, Union(Union(eyes, nose), teeth));
    }

    public static float Swords(Vector2 p)
    {
        float a = Segment(p, new(-0.7f, -0.7f), new(0.65f, 0.65f), 0.1f);
        float b = Segment(p, new(0.7f, -0.7f), new(-0.65f, 0.65f), 0.1f);
        float guards = Union(Segment(p, new(-0.72f, -0.25f), new(-0.25f, -0.72f), 0.08f), Segment(p, new(0.72f, -0.25f), new(0.25f, -0.72f), 0.08f));
        return Union(Union(a, b), guards);
    }

    public static float Chevron(Vector2 p)
    {
        // A thick "^" pointing up (rank stripes).
        p.X = MathF.Abs(p.X);
        // With x folded by Abs, one arm serves both sides.
        return Segment(p, new(0f, 0.35f), new(0.7f, -0.3f), 0.2f);
    }
}
