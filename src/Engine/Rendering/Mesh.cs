using System.Numerics;

namespace Vesk.Engine.Rendering;

/// <summary>The built-in shapes, each about one unit across (see <see cref="Mesh"/> for their sizes).</summary>
public enum PrimitiveType { Box, Sphere, Cylinder, Cone, Capsule, Plane }

/// <summary>
/// Geometry for a mesh renderer: one of the shared primitives, or triangles made in code. Primitives:
/// Box 1×1×1 and Sphere of diameter 1, both centred; Cylinder of diameter 1 and height 1, centred; Cone
/// with a base of diameter 1 at y = −0.5 and its tip at y = +0.5; Capsule of diameter 1 and height 2,
/// centred; Plane 1×1 on XZ facing +Y. Triangles wind so that cross(b − a, c − a) points out of the surface.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[]? _colors;
    private int[] _indices = [];

    public static Mesh Box { get; } = new(PrimitiveType.Box, new Bounds(Vector3.Zero, new Vector3(0.5f)));
    public static Mesh Sphere { get; } = new(PrimitiveType.Sphere, new Bounds(Vector3.Zero, new Vector3(0.5f)));
    public static Mesh Cylinder { get; } = new(PrimitiveType.Cylinder, new Bounds(Vector3.Zero, new Vector3(0.5f)));
    public static Mesh Cone { get; } = new(PrimitiveType.Cone, new Bounds(Vector3.Zero, new Vector3(0.5f)));
    public static Mesh Capsule { get; } = new(PrimitiveType.Capsule, new Bounds(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f)));
    public static Mesh Plane { get; } = new(PrimitiveType.Plane, new Bounds(Vector3.Zero, new Vector3(0.5f, 0f, 0.5f)));

    public static Mesh Of(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Cone => Cone,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Plane => Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    private Mesh(PrimitiveType primitive, Bounds bounds)
    {
        Primitive = primitive;
        LocalBounds = bounds;
        Name = primitive.ToString();
    }

    /// <summary>Triangles made in code; see <see cref="SetData"/> for the rules.</summary>
    public Mesh(Vector3[] vertices, Vector3[] normals, int[] indices, Vector4[]? colors = null, string? name = null)
    {
        Name = name ?? "Mesh";
        SetData(vertices, normals, indices, colors);
    }

    public string Name { get; set; }

    /// <summary>Set for the shared primitives, whose triangles the backend makes itself.</summary>
    public PrimitiveType? Primitive { get; }

    public bool IsPrimitive => Primitive != null;

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Per-vertex RGBA 0..1, multiplied with the material colour; empty when the mesh has none.</summary>
    public ReadOnlySpan<Vector4> Colors => _colors;

    public bool HasColors => _colors != null;
    public int TriangleCount => _indices.Length / 3;

    public Bounds LocalBounds { get; private set; }

    /// <summary>Bumped by <see cref="SetData"/> so the backend uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the triangles: one normal (and colour, if any) per vertex, three indices per triangle, each
    /// below the vertex count. The arrays are kept, not copied.
    /// </summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Vector4[]? colors = null)
    {
        if (IsPrimitive) throw new InvalidOperationException($"the shared {Name} primitive cannot be changed; build a mesh of your own");
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length) throw new ArgumentException($"{normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"{colors.Length} colours for {vertices.Length} vertices", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices is not a whole number of triangles", nameof(indices));
        if (vertices.Length > ushort.MaxValue + 1) throw new ArgumentException($"{vertices.Length} vertices; a mesh holds at most {ushort.MaxValue + 1}", nameof(vertices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"index {indices[i]} at {i} is outside the {vertices.Length} vertices", nameof(indices));

        _vertices = vertices;
        _normals = normals;
        _indices = indices;
        _colors = colors;
        LocalBounds = Measure(vertices);
        Version++;
    }

    private static Bounds Measure(Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => IsPrimitive ? $"{Name} primitive" : $"{Name} ({_vertices.Length} vertices, {TriangleCount} triangles)";
}
