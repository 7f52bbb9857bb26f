using System.Numerics;
using Vesk.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Vesk.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes. Primitives come from raylib's generators (sized to the engine's unit
/// shapes by a local offset); meshes made in code are uploaded once and again when their version moves.
/// Meshes no renderer used for a while are freed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    // raylib's meshes live in GL space: z flipped from ours. The renderer folds the flip into the model matrix.
    private readonly RlMesh[] _primitives = new RlMesh[Enum.GetValues<PrimitiveType>().Length];
    private readonly Matrix4x4[] _primitiveOffsets = new Matrix4x4[Enum.GetValues<PrimitiveType>().Length];
    private readonly Dictionary<Mesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private long _frame;

    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    public MeshCache()
    {
        Put(PrimitiveType.Box, Rl.GenMeshCube(1, 1, 1), Matrix4x4.Identity);
        Put(PrimitiveType.Sphere, Rl.GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity);
        // raylib's cylinder and cone stand on y = 0; ours are centred.
        Put(PrimitiveType.Cylinder, Rl.GenMeshCylinder(0.5f, 1f, 24), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Put(PrimitiveType.Cone, Rl.GenMeshCone(0.5f, 1f, 24), Matrix4x4.CreateTranslation(0, -0.5f, 0));
        Put(PrimitiveType.Plane, Rl.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity);
        // raylib has no capsule generator: ours, uploaded like any mesh made in code.
        var capsule = new MeshBuilder().AddCapsule(Matrix4x4.Identity, Vector4.One, 16, 24).Build("Capsule");
        Put(PrimitiveType.Capsule, Upload(capsule), Matrix4x4.Identity);
    }

    /// <summary><paramref name="inEngineSpace"/>: the data is in our space (no z flip needed), false for raylib's generated ones.</summary>
    public ref readonly RlMesh Get(Mesh mesh, out Matrix4x4 localOffset, out bool inEngineSpace)
    {
        if (mesh.Primitive is { } p)
        {
            localOffset = _primitiveOffsets[(int)p];
            inEngineSpace = p == PrimitiveType.Capsule;
            return ref _primitives[(int)p];
        }
        localOffset = Matrix4x4.Identity;
        inEngineSpace = true;
        if (!_uploaded.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Mesh = Upload(mesh), Version = mesh.Version };
            _uploaded[mesh] = entry;
        }
        else if (entry.Version != mesh.Version)
        {
            Rl.UnloadMesh(entry.Mesh);
            entry.Mesh = Upload(mesh);
            entry.Version = mesh.Version;
        }
        entry.LastUsed = _frame;
        return ref entry.Mesh;
    }

    /// <summary>Once a frame: frees meshes unused for ten seconds' worth of frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        foreach (var (mesh, entry) in _uploaded)
            if (_frame - entry.LastUsed > 600) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Rl.UnloadMesh(_uploaded[mesh].Mesh);
            _uploaded.Remove(mesh);
        }
        _stale.Clear();
    }

    public int UploadedCount => _uploaded.Count;

    private void Put(PrimitiveType type, RlMesh mesh, Matrix4x4 offset)
    {
        _primitives[(int)type] = mesh;
        _primitiveOffsets[(int)type] = offset;
    }

    // Our triangles are uploaded as they are; the z flip of the view turns their winding, so corners 2 and 3
    // swap to stay front-facing.
    private static RlMesh Upload(Mesh mesh)
    {
        var vs = mesh.Vertices;
        var ns = mesh.Normals;
        var idx = mesh.Indices;
        var m = new RlMesh
        {
            VertexCount = vs.Length,
            TriangleCount = idx.Length / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(vs.Length * 3 * sizeof(float))),
            Normals = (float*)Rl.MemAlloc((uint)(vs.Length * 3 * sizeof(float))),
            Indices = (ushort*)Rl.MemAlloc((uint)(idx.Length * sizeof(ushort))),
        };
        for (int i = 0; i < vs.Length; i++)
        {
            m.Vertices[i * 3] = vs[i].X; m.Vertices[i * 3 + 1] = vs[i].Y; m.Vertices[i * 3 + 2] = vs[i].Z;
            m.Normals[i * 3] = ns[i].X; m.Normals[i * 3 + 1] = ns[i].Y; m.Normals[i * 3 + 2] = ns[i].Z;
        }
        for (int i = 0; i < idx.Length; i += 3)
        {
            m.Indices[i] = (ushort)idx[i];
            m.Indices[i + 1] = (ushort)idx[i + 2];
            m.Indices[i + 2] = (ushort)idx[i + 1];
        }
        if (mesh.HasColors)
        {
            var cs = mesh.Colors;
            m.Colors = (byte*)Rl.MemAlloc((uint)(vs.Length * 4));
            for (int i = 0; i < cs.Length; i++)
            {
                var c = Vector4.Clamp(cs[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                m.Colors[i * 4] = (byte)c.X; m.Colors[i * 4 + 1] = (byte)c.Y; m.Colors[i * 4 + 2] = (byte)c.Z; m.Colors[i * 4 + 3] = (byte)c.W;
            }
        }
        Rl.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _primitives) Rl.UnloadMesh(m);
        foreach (var e in _uploaded.Values) Rl.UnloadMesh(e.Mesh);
        _uploaded.Clear();
    }
}
