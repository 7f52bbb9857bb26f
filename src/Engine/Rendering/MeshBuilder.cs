using System.Numerics;
using System.Runtime.InteropServices;

namespace Vesk.Engine.Rendering;

/// <summary>
/// Puts primitives and meshes together into one mesh with vertex colours: a monster of boxes and spheres
/// becomes one draw. Each piece goes in with its own placement (row-vector matrix, as Transform uses).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    public static Matrix4x4 Place(Vector3 position, Vector3 size, Vector3 eulerDegrees = default) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(EulerMath.ToQuaternion(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public MeshBuilder AddBox(in Matrix4x4 place, Vector4 color)
    {
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = Vertex(c - u * 0.5f - v * 0.5f, n, color, place);
            int b = Vertex(c + u * 0.5f - v * 0.5f, n, color, place);
            int d = Vertex(c + u * 0.5f + v * 0.5f, n, color, place);
            int e = Vertex(c - u * 0.5f + v * 0.5f, n, color, place);
            Quad(a, b, d, e);
        }
        return this;
    }

    public MeshBuilder AddSphere(in Matrix4x4 place, Vector4 color, int rings = 10, int slices = 16) =>
        AddLathe(place, color, rings, slices, t =>
        {
            float a = MathF.PI * t;
            return (new Vector2(0.5f * MathF.Sin(a), -0.5f * MathF.Cos(a)), new Vector2(MathF.Sin(a), -MathF.Cos(a)));
        });

    public MeshBuilder AddCapsule(in Matrix4x4 place, Vector4 color, int rings = 12, int slices = 16)
    {
        // A sphere split at its equator, the halves pulled apart by one unit.
        int half = Math.Max(2, rings / 2);
        return AddLathe(place, color, half * 2 + 1, slices, t =>
        {
            float k = t * (half * 2 + 1);
            float a = k <= half ? k / half * MathF.PI / 2 : (k - 1) / half * MathF.PI / 2;
            float lift = k <= half ? -0.5f : 0.5f;
            return (new Vector2(0.5f * MathF.Sin(a), lift - 0.5f * MathF.Cos(a)), new Vector2(MathF.Sin(a), -MathF.Cos(a)));
        });
    }

    public MeshBuilder AddCylinder(in Matrix4x4 place, Vector4 color, int slices = 16) => AddFrustum(place, color, 0.5f, 0.5f, slices);

    public MeshBuilder AddCone(in Matrix4x4 place, Vector4 color, int slices = 16) => AddFrustum(place, color, 0.5f, 0f, slices);

    public MeshBuilder AddPlane(in Matrix4x4 place, Vector4 color)
    {
        var n = Vector3.UnitY;
        int a = Vertex(new(-0.5f, 0, -0.5f), n, color, place);
        int b = Vertex(new(0.5f, 0, -0.5f), n, color, place);
        int c = Vertex(new(0.5f, 0, 0.5f), n, color, place);
        int d = Vertex(new(-0.5f, 0, 0.5f), n, color, place);
        Quad(a, b, c, d);
        return this;
    }

    public MeshBuilder AddPrimitive(PrimitiveType type, in Matrix4x4 place, Vector4 color) => type switch
    {
        PrimitiveType.Box => AddBox(place, color),
        PrimitiveType.Sphere => AddSphere(place, color),
        PrimitiveType.Cylinder => AddCylinder(place, color),
        PrimitiveType.Cone => AddCone(place, color),
        PrimitiveType.Capsule => AddCapsule(place, color),
        PrimitiveType.Plane => AddPlane(place, color),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    /// <summary>Copies a mesh made in code; its vertex colours (white when it has none) are tinted by <paramref name="color"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, in Matrix4x4 place, Vector4 color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.IsPrimitive) return AddPrimitive(mesh.Primitive!.Value, place, color);
        int start = _vertices.Count;
        var vs = mesh.Vertices;
        var ns = mesh.Normals;
        var cs = mesh.Colors;
        for (int i = 0; i < vs.Length; i++) Vertex(vs[i], ns[i], mesh.HasColors ? cs[i] * color : color, place);
        // Triangle() faces each one along its normals, so a mirroring placement stays right side out.
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3) Triangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        return this;
    }

    /// <summary>The mesh so far, with the corners that pieces share (seams, poles, touching faces) stored once.</summary>
    public Mesh Build(string? name = null) =>
        Weld(CollectionsMarshal.AsSpan(_vertices), CollectionsMarshal.AsSpan(_normals), CollectionsMarshal.AsSpan(_colors), CollectionsMarshal.AsSpan(_indices), name);

    /// <summary>
    /// A mesh of these triangles in which vertices that agree in place, normal and colour are one vertex
    /// (the seam column and the pole rings of a round piece, the shared edges of a box's faces), vertices
    /// no triangle uses are left out and triangles that fold onto a line are dropped. The software
    /// renderer shades every vertex of a mesh it draws, so these cost frame time and nothing on screen.
    /// Vertices come out in the order the triangles first use them, which keeps neighbours together.
    /// </summary>
    public static Mesh Weld(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> colors, ReadOnlySpan<int> indices, string? name)
    {
        bool hasColors = colors.Length == vertices.Length && vertices.Length > 0;
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var seen = new Dictionary<WeldKey, int>(vertices.Length);
        var v = new List<Vector3>(vertices.Length);
        var n = new List<Vector3>(vertices.Length);
        var c = new List<Vector4>(hasColors ? vertices.Length : 0);
        var idx = new List<int>(indices.Length);
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = indices[t + k];
                if (remap[i] < 0)
                {
                    var key = new WeldKey(vertices[i], normals[i], hasColors ? colors[i] : Vector4.One);
                    if (!seen.TryGetValue(key, out int at))
                    {
                        at = v.Count;
                        seen.Add(key, at);
                        v.Add(vertices[i]);
                        n.Add(normals[i]);
                        if (hasColors) c.Add(colors[i]);
                    }
                    remap[i] = at;
                }
                corner[k] = remap[i];
            }
            if (corner[0] == corner[1] || corner[1] == corner[2] || corner[0] == corner[2]) continue;
            idx.Add(corner[0]);
            idx.Add(corner[1]);
            idx.Add(corner[2]);
        }
        return new Mesh(v.ToArray(), n.ToArray(), idx.ToArray(), hasColors ? c.ToArray() : null, name);
    }

    // Places to a tenth of a millimetre of a one-unit model, normals and colours to a thousandth: finer than
    // anything the screen or the 8-bit colour channels show.
    private readonly record struct WeldKey(int X, int Y, int Z, int NX, int NY, int NZ, int R, int G, int B, int A)
    {
        public WeldKey(Vector3 p, Vector3 n, Vector4 c) : this(Q(p.X, 1e4f), Q(p.Y, 1e4f), Q(p.Z, 1e4f), Q(n.X, 1e3f), Q(n.Y, 1e3f), Q(n.Z, 1e3f),
            Q(c.X, 1e3f), Q(c.Y, 1e3f), Q(c.Z, 1e3f), Q(c.W, 1e3f)) { }

        private static int Q(float x, float scale) => (int)MathF.Round(x * scale);
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    /// <summary>A surface of revolution about Y: <paramref name="profile"/> gives (radius, y) and the profile normal (radial, y) for t in 0..1, bottom to top.</summary>
    private MeshBuilder AddLathe(in Matrix4x4 place, Vector4 color, int rings, int slices, Func<float, (Vector2 Point, Vector2 Normal)> profile)
    {
        rings = Math.Max(2, rings);
        slices = Math.Max(3, slices);
        int start = _vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            var (p, n) = profile(r / (float)rings);
            for (int s = 0; s <= slices; s++)
            {
                float a = 2 * MathF.PI * s / slices;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                Vertex(new Vector3(p.X * cos, p.Y, p.X * sin), new Vector3(n.X * cos, n.Y, n.X * sin), color, place);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = start + r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                Quad(a, b, c, d);
            }
        return this;
    }

    private MeshBuilder AddFrustum(in Matrix4x4 place, Vector4 color, float bottom, float top, int slices)
    {
        slices = Math.Max(3, slices);
        // Side normals lean by the slope so a cone shades round.
        float slope = bottom - top;
        var side = Vector2.Normalize(new Vector2(1f, slope));
        int start = _vertices.Count;
        for (int s = 0; s <= slices; s++)
        {
            float a = 2 * MathF.PI * s / slices;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            var n = new Vector3(side.X * cos, side.Y, side.X * sin);
            Vertex(new Vector3(bottom * cos, -0.5f, bottom * sin), n, color, place);
            Vertex(new Vector3(top * cos, 0.5f, top * sin), n, color, place);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = start + s * 2;
            Quad(a, a + 2, a + 3, a + 1);
        }
        Cap(place, color, -0.5f, bottom, -Vector3.UnitY, slices);
        if (top > 0f) Cap(place, color, 0.5f, top, Vector3.UnitY, slices);
        return this;
    }

    private void Cap(in Matrix4x4 place, Vector4 color, float y, float radius, Vector3 normal, int slices)
    {
        int center = Vertex(new Vector3(0, y, 0), normal, color, place);
        int first = _vertices.Count;
        for (int s = 0; s <= slices; s++)
        {
            float a = 2 * MathF.PI * s / slices;
            Vertex(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)), normal, color, place);
        }
        for (int s = 0; s < slices; s++) Triangle(center, first + s, first + s + 1);
    }

    private int Vertex(Vector3 local, Vector3 normal, Vector4 color, in Matrix4x4 place)
    {
        _vertices.Add(Vector3.Transform(local, place));
        var n = Vector3.TransformNormal(normal, InverseTranspose(place));
        _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    private static Matrix4x4 InverseTranspose(in Matrix4x4 m) =>
        Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds a triangle facing the way its normals point; degenerate ones (sphere poles) are dropped.</summary>
    private void Triangle(int a, int b, int c)
    {
        var pa = _vertices[a];
        var cross = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }
}
