using System.Numerics;

namespace Vesk.Game.Content.Art;

public sealed partial class ShapeKit
{
    /// <summary>
    /// A flat piece cut from an outline in the XY plane (blades, axe heads, leaves, signs): thin at the rim
    /// and thicker along a ridge in the middle, so its facets catch the light like a ground edge. The
    /// outline must be seen whole from <paramref name="ridge"/> (any convex shape or star around it).
    /// </summary>
    public ShapeKit Slab(ReadOnlySpan<Vector2> outline, Vector2 ridge, float rimThickness, float ridgeThickness, Vector4 color,
        Vector3 position = default, Vector3 euler = default, float scale = 1f)
    {
        if (outline.Length < 3) throw new ArgumentException("a slab needs three or more outline points", nameof(outline));
        var place = Place(position, new Vector3(scale), euler);
        float rim = rimThickness * 0.5f, top = ridgeThickness * 0.5f;
        int n = outline.Length;
        for (int side = -1; side <= 1; side += 2)
        {
            var apex = new Vector3(ridge, top * side);
            for (int k = 0; k < n; k++)
            {
                var a = new Vector3(outline[k], rim * side);
                var b = new Vector3(outline[(k + 1) % n], rim * side);
                var normal = Vector3.Normalize(Vector3.Cross(b - apex, a - apex)) * -side;
                if (normal.Z * side < 0) normal = -normal;
                int i0 = Vertex(apex, normal, color, place), i1 = Vertex(a, normal, color, place), i2 = Vertex(b, normal, color, place);
                Triangle(i0, i1, i2);
            }
        }
        for (int k = 0; k < n; k++)
        {
            var a2 = outline[k];
            var b2 = outline[(k + 1) % n];
            var d = b2 - a2;
            var outward = Vector2.Normalize(new Vector2(d.Y, -d.X));
            // Faces outward from the ridge, whichever way the outline runs.
            if (Vector2.Dot(outward, (a2 + b2) * 0.5f - ridge) < 0) outward = -outward;
            var nrm = new Vector3(outward, 0);
            int q0 = Vertex(new Vector3(a2, rim), nrm, color, place);
            int q1 = Vertex(new Vector3(b2, rim), nrm, color, place);
            int q2 = Vertex(new Vector3(b2, -rim), nrm, color, place);
            int q3 = Vertex(new Vector3(a2, -rim), nrm, color, place);
            Triangle(q0, q1, q2);
            Triangle(q0, q2, q3);
        }
        return this;
    }

    /// <summary>An outline grown outward from its ridge point by <paramref name="amount"/> (a glowing rim behind a blade).</summary>
    public static Vector2[] Grow(ReadOnlySpan<Vector2> outline, Vector2 ridge, float amount)
    {
        var result = new Vector2[outline.Length];
        for (int k = 0; k < outline.Length; k++)
        {
            var d = outline[k] - ridge;
            float len = d.Length();
            result[k] = len < 1e-5f ? outline[k] : ridge + d * ((len + amount) / len);
        }
        return result;
    }
}
