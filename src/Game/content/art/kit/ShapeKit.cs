using System.Numerics;
using System.Runtime.InteropServices;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content.Art;

/// <summary>
/// Builds one smooth, vertex-coloured mesh out of rounded pieces (ellipsoids, capsules, rounded boxes,
/// tori, tubes, cones, glossy eyes), so a whole creature part is one draw that the backend can instance.
/// Sizes are full extents; rotations are Euler degrees; everything is in the part's local space.
/// </summary>
public sealed partial class ShapeKit
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector4> _c = new();
    private readonly List<int> _i = new();

    /// <summary>Detail of round pieces: 1 is the given count of rings, slices and bevel steps; less scales them all down.</summary>
    public float Detail { get; set; } = 1f;

    /// <summary>Where the next piece's vertices start (for <see cref="Tint"/>).</summary>
    public int Mark => _v.Count;

    public int VertexCount => _v.Count;
    public int TriangleCount => _i.Count / 3;

    public static Matrix4x4 Place(Vector3 position, Vector3 scale, Vector3 eulerDegrees = default) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerMath.ToQuaternion(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    /// <summary>A placement whose local +Y runs from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static Matrix4x4 Between(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float len = d.Length();
        var rot = len < 1e-6f ? Quaternion.Identity : FromTo(Vector3.UnitY, d / len);
        return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(a);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    // A written count of rings, slices or bevel steps scaled by Detail, never below what the piece needs.
    private int Rings(int n, int least = 3) => Math.Max(least, (int)MathF.Round(n * Detail));

    public ShapeKit Ellipsoid(Vector3 center, Vector3 size, Vector4 color, Vector3 euler = default, int rings = 10, int slices = 14)
    {
        var place = Place(center, size * 0.5f, euler);
        int r = Rings(rings);
        var rows = new (float R, float Y, float NR, float NY)[r + 1];
        for (int k = 0; k <= r; k++)
        {
            float a = MathF.PI * k / r;
            float s = MathF.Sin(a), c = -MathF.Cos(a);
            rows[k] = (s, c, s, c);
        }
        Lathe(place, color, rows, Rings(slices));
        return this;
    }

    public ShapeKit Sphere(Vector3 center, float diameter, Vector4 color, int rings = 10, int slices = 14) =>
        Ellipsoid(center, new Vector3(diameter), color, default, rings, slices);

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/> (centres of its round ends), <paramref name="rings"/> rings to each end.</summary>
    public ShapeKit Capsule(Vector3 a, Vector3 b, float radius, Vector4 color, int slices = 12, int rings = 4)
    {
        float len = Vector3.Distance(a, b);
        int half = Rings(rings, 2);
        var rows = new List<(float, float, float, float)>();
        for (int k = 0; k <= half; k++)
        {
            float ang = MathF.PI / 2 * k / half;
            rows.Add((radius * MathF.Sin(ang), -radius * MathF.Cos(ang), MathF.Sin(ang), -MathF.Cos(ang)));
        }
        for (int k = 0; k <= half; k++)
        {
            float ang = MathF.PI / 2 + MathF.PI / 2 * k / half;
            rows.Add((radius * MathF.Sin(ang), len - radius * MathF.Cos(ang), MathF.Sin(ang), -MathF.Cos(ang)));
        }
        Lathe(Between(a, b), color, rows.ToArray(), Rings(slices));
        return this;
    }

    /// <summary>
    /// A truncated cone from <paramref name="a"/> (radius ra) to <paramref name="b"/> (radius rb); rb 0 makes a cone.
    /// Without <paramref name="capped"/> its ends stay open, for a trunk or a shaft whose ends are buried or covered.
    /// </summary>
    public ShapeKit Frustum(Vector3 a, Vector3 b, float ra, float rb, Vector4 color, int slices = 12, bool capped = true)
    {
        float len = Vector3.Distance(a, b);
        var side = Vector2.Normalize(new Vector2(len, ra - rb));
        var rows = new List<(float, float, float, float)>();
        if (capped) { rows.Add((0, 0, 0, -1)); rows.Add((ra, 0, 0, -1)); }
        rows.Add((ra, 0, side.X, side.Y));
        rows.Add((rb, len, side.X, side.Y));
        if (capped && rb > 0f) { rows.Add((rb, len, 0, 1)); rows.Add((0, len, 0, 1)); }
        Lathe(Between(a, b), color, rows.ToArray(), Rings(slices));
        return this;
    }

    public ShapeKit Cone(Vector3 baseCenter, Vector3 tip, float radius, Vector4 color, int slices = 12, bool capped = true) =>
        Frustum(baseCenter, tip, radius, 0f, color, slices, capped);

    /// <summary>A torus around local Y: <paramref name="major"/> ring radius, <paramref name="minor"/> tube radius.</summary>
    public ShapeKit Torus(Vector3 center, float major, float minor, Vector4 color, Vector3 euler = default, int segments = 20, int sides = 8)
    {
        var place = Place(center, Vector3.One, euler);
        int segs = Rings(segments), sd = Math.Max(3, Rings(sides));
        int start = _v.Count;
        for (int i = 0; i <= segs; i++)
        {
            float u = 2 * MathF.PI * i / segs;
            var ring = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sd; j++)
            {
                float w = 2 * MathF.PI * j / sd;
                var n = ring * MathF.Cos(w) + Vector3.UnitY * MathF.Sin(w);
                Vertex(ring * major + n * minor, n, color, place);
            }
        }
        Grid(start, segs, sd);
        return this;
    }

    /// <summary>
    /// A round tube through <paramref name="points"/> with a radius per point, closed by round domes at both ends
    /// (legs, tails, stalks); without <paramref name="capStart"/> its first end, sunk in another piece, stays open.
    /// </summary>
    public ShapeKit Tube(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> radii, Vector4 color, int sides = 8, bool capEnds = true, bool capStart = true)
    {
        if (points.Length < 2 || radii.Length != points.Length) throw new ArgumentException("a tube needs two or more points and one radius per point");
        int sd = Math.Max(3, Rings(sides));
        int start = _v.Count;
        var reference = Vector3.UnitY;
        Vector3 firstN = default, firstB = default, lastN = default, lastB = default;
        for (int p = 0; p < points.Length; p++)
        {
            var t = Vector3.Normalize(points[Math.Min(p + 1, points.Length - 1)] - points[Math.Max(p - 1, 0)]);
            if (MathF.Abs(Vector3.Dot(t, reference)) > 0.95f) reference = Vector3.UnitX;
            var n = Vector3.Normalize(Vector3.Cross(t, reference));
            var b = Vector3.Cross(t, n);
            if (p == 0) (firstN, firstB) = (n, b);
            (lastN, lastB) = (n, b);
            for (int j = 0; j <= sd; j++)
            {
                float w = 2 * MathF.PI * j / sd;
                var dir = n * MathF.Cos(w) + b * MathF.Sin(w);
                Vertex(points[p] + dir * radii[p], dir, color, Matrix4x4.Identity);
            }
        }
        Grid(start, points.Length - 1, sd);
        if (capEnds)
        {
            if (capStart) Dome(points[0], Vector3.Normalize(points[0] - points[1]), firstN, firstB, radii[0], color, sd);
            Dome(points[^1], Vector3.Normalize(points[^1] - points[^2]), lastN, lastB, radii[^1], color, sd);
        }
        return this;
    }

    // A half ball closing a tube end: rings from the tube's rim (frame n, b) round to the tip along out.
    private void Dome(Vector3 center, Vector3 out_, Vector3 n, Vector3 b, float radius, Vector4 color, int sides)
    {
        int rings = Math.Max(2, sides / 4 + 1);
        int start = _v.Count;
        for (int k = 0; k <= rings; k++)
        {
            float a = MathF.PI / 2 * k / rings;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            for (int j = 0; j <= sides; j++)
            {
                float w = 2 * MathF.PI * j / sides;
                var dir = n * MathF.Cos(w) + b * MathF.Sin(w);
                var normal = dir * c + out_ * sn;
                Vertex(center + normal * radius, normal, color, Matrix4x4.Identity);
            }
        }
        Grid(start, rings, sides);
    }

    /// <summary>Multiplies the colours of the vertices from <paramref name="from"/> on by a tint that runs from bottom to top (y).</summary>
    public ShapeKit Tint(int from, float yLow, float yHigh, Vector4 bottom, Vector4 top)
    {
        float span = MathF.Max(1e-4f, yHigh - yLow);
        for (int k = from; k < _v.Count; k++)
        {
            float t = Math.Clamp((_v[k].Y - yLow) / span, 0f, 1f);
            _c[k] *= Vector4.Lerp(bottom, top, t);
        }
        return this;
    }

    /// <summary>Copies the pieces added since <paramref name="from"/> mirrored across x = 0 (the other ear, wing, leg).</summary>
    public ShapeKit MirrorX(int from)
    {
        int end = _v.Count, idxStart = _i.Count;
        var map = new Dictionary<int, int>();
        for (int k = from; k < end; k++)
        {
            map[k] = _v.Count;
            _v.Add(new Vector3(-_v[k].X, _v[k].Y, _v[k].Z));
            _n.Add(new Vector3(-_n[k].X, _n[k].Y, _n[k].Z));
            _c.Add(_c[k]);
        }
        for (int k = 0; k < idxStart; k += 3)
        {
            int a = _i[k], b = _i[k + 1], c = _i[k + 2];
            if (a < from || b < from || c < from) continue;
            Triangle(map[a], map[b], map[c]);
        }
        return this;
    }

    /// <summary>
    /// Drops the triangles of the pieces added since <paramref name="from"/> that lie wholly at or below
    /// <paramref name="y"/>: the parts buried in a floor or in the slab a piece stands on, which nobody sees.
    /// </summary>
    public ShapeKit DropBelow(int from, float y)
    {
        int w = 0;
        for (int k = 0; k < _i.Count; k += 3)
        {
            int a = _i[k], b = _i[k + 1], c = _i[k + 2];
            if (a >= from && b >= from && c >= from && _v[a].Y <= y && _v[b].Y <= y && _v[c].Y <= y) continue;
            _i[w++] = a;
            _i[w++] = b;
            _i[w++] = c;
        }
        _i.RemoveRange(w, _i.Count - w);
        return this;
    }

    /// <summary>A flat quad (ground cells), facing up unless its corners say otherwise.</summary>
    public ShapeKit Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color) => Quad(a, b, c, d, color, color, color, color);

    /// <summary>A flat quad with a colour at each corner; neighbours that agree on a corner share it in the built mesh.</summary>
    public ShapeKit Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 ca, Vector4 cb, Vector4 cc, Vector4 cd)
    {
        var n = Vector3.Normalize(Vector3.Cross(c - a, b - a));
        if (n.Y < 0) n = -n;
        int i0 = Vertex(a, n, ca, Matrix4x4.Identity), i1 = Vertex(b, n, cb, Matrix4x4.Identity);
        int i2 = Vertex(c, n, cc, Matrix4x4.Identity), i3 = Vertex(d, n, cd, Matrix4x4.Identity);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
        return this;
    }

    /// <summary>Copies a mesh built earlier (with its vertex colours) at a placement.</summary>
    public ShapeKit AddMesh(Mesh mesh, in Matrix4x4 place)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int start = _v.Count;
        var vs = mesh.Vertices;
        var ns = mesh.Normals;
        var cs = mesh.Colors;
        for (int k = 0; k < vs.Length; k++) Vertex(vs[k], ns[k], mesh.HasColors ? cs[k] : Vector4.One, place);
        var idx = mesh.Indices;
        for (int k = 0; k < idx.Length; k += 3) Triangle(start + idx[k], start + idx[k + 1], start + idx[k + 2]);
        return this;
    }

    /// <summary>The mesh so far, each corner the pieces share stored once and the corners of dropped triangles left out.</summary>
    public Mesh Build(string name) =>
        MeshBuilder.Weld(CollectionsMarshal.AsSpan(_v), CollectionsMarshal.AsSpan(_n), CollectionsMarshal.AsSpan(_c), CollectionsMarshal.AsSpan(_i), name);

    /// <summary>Everything so far mirrored across x = 0, as its own mesh (the left wing of a right one).</summary>
    public Mesh BuildMirroredX(string name)
    {
        var v = new Vector3[_v.Count];
        var n = new Vector3[_n.Count];
        for (int k = 0; k < v.Length; k++)
        {
            v[k] = new Vector3(-_v[k].X, _v[k].Y, _v[k].Z);
            n[k] = new Vector3(-_n[k].X, _n[k].Y, _n[k].Z);
        }
        // Mirroring turns the winding inside out: swap two corners of every triangle.
        var idx = _i.ToArray();
        for (int k = 0; k < idx.Length; k += 3) (idx[k + 1], idx[k + 2]) = (idx[k + 2], idx[k + 1]);
        return MeshBuilder.Weld(v, n, CollectionsMarshal.AsSpan(_c), idx, name);
    }

    private void Lathe(in Matrix4x4 place, Vector4 color, (float R, float Y, float NR, float NY)[] rows, int slices)
    {
        int start = _v.Count;
        foreach (var (r, y, nr, ny) in rows)
            for (int s = 0; s <= slices; s++)
            {
                float a = 2 * MathF.PI * s / slices;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                Vertex(new Vector3(r * cos, y, r * sin), new Vector3(nr * cos, ny, nr * sin), color, place);
            }
        Grid(start, rows.Length - 1, slices);
    }

    private void Grid(int start, int rows, int cols)
    {
        int w = cols + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < cols; s++)
            {
                int a = start + r * w + s, b = a + 1, c = a + w + 1, d = a + w;
                Triangle(a, b, c);
                Triangle(a, c, d);
            }
    }

    private int Vertex(Vector3 local, Vector3 normal, Vector4 color, in Matrix4x4 place)
    {
        _v.Add(Vector3.Transform(local, place));
        var n = place.IsIdentity ? normal : Vector3.TransformNormal(normal, InverseTranspose(place));
        _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _c.Add(color);
        return _v.Count - 1;
    }

    private static Matrix4x4 InverseTranspose(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;

    // Faces each triangle the way its normals point; drops slivers (poles, zero-radius rings).
    private void Triangle(int a, int b, int c)
    {
        var pa = _v[a];
        var cross = Vector3.Cross(_v[b] - pa, _v[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
        _i.Add(a);
        _i.Add(b);
        _i.Add(c);
    }
}
