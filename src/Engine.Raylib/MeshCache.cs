using System.Numerics;
using Vesk.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Vesk.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes. Box and plane come from raylib's generators; the round primitives are
/// built indexed by our mesh builder; meshes made in code are uploaded once and again when their version moves.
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
        Put(PrimitiveType.Box, DropCpuCopy(Rl.GenMeshCube(1, 1, 1)), Matrix4x4.Identity);
        Put(PrimitiveType.Plane, DropCpuCopy(Rl.GenMeshPlane(1, 1, 1, 1)), Matrix4x4.Identity);
        // Round shapes are ours: raylib's generators unshare every vertex (a sphere is 2300 vertices),
        // and a software GL pays for each one. Indexed, the same shapes cost a tenth.
        Put(PrimitiveType.Sphere, Upload(Round(PrimitiveType.Sphere)), Matrix4x4.Identity);
        Put(PrimitiveType.Cylinder, Upload(Round(PrimitiveType.Cylinder)), Matrix4x4.Identity);
        Put(PrimitiveType.Cone, Upload(Round(PrimitiveType.Cone)), Matrix4x4.Identity);
        Put(PrimitiveType.Capsule, Upload(Round(PrimitiveType.Capsule)), Matrix4x4.Identity);
    }

    private static readonly bool[] EngineSpace = BuildEngineSpace();

    private static bool[] BuildEngineSpace()
    {
        var s = new bool[Enum.GetValues<PrimitiveType>().Length];
        s[(int)PrimitiveType.Sphere] = s[(int)PrimitiveType.Cylinder] = s[(int)PrimitiveType.Cone] = s[(int)PrimitiveType.Capsule] = true;
        return s;
    }

    private static Mesh Round(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Sphere: b.AddSphere(Matrix4x4.Identity, Vector4.One, 12, 20); break;
            case PrimitiveType.Capsule: b.AddCapsule(Matrix4x4.Identity, Vector4.One, 12, 20); break;
            case PrimitiveType.Cylinder: b.AddCylinder(Matrix4x4.Identity, Vector4.One, 20); break;
            default: b.AddCone(Matrix4x4.Identity, Vector4.One, 20); break;
        }
        return b.Build(type.ToString());
    }

    /// <summary><paramref name="inEngineSpace"/>: the data is in our space (no z flip needed), false for raylib's generated ones.</summary>
    public ref readonly RlMesh Get(Mesh mesh, out Matrix4x4 localOffset, out bool inEngineSpace)
    {
        if (mesh.Primitive is { } p)
        {
            localOffset = _primitiveOffsets[(int)p];
            inEngineSpace = EngineSpace[(int)p];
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
            Unload(entry.Mesh);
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
            Unload(_uploaded[mesh].Mesh);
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
        return DropCpuCopy(m);
    }

    // Once uploaded, drawing reads only the GL buffers, and the software GL keeps a copy of its own:
    // raylib's arrays would be a third copy of every vertex for nothing. raylib draws indexed only while
    // the index pointer is set, so it points at a shared stand-in from here on (never freed).
    private static RlMesh DropCpuCopy(RlMesh m)
    {
        bool indexed = m.Indices != null;
        Free(ref m.Vertices);
        Free(ref m.Normals);
        Free(ref m.TexCoords);
        Free(ref m.TexCoords2);
        Free(ref m.Tangents);
        Free(ref m.Colors);
        Free(ref m.Indices);
        if (indexed) m.Indices = IndexedMark;
        return m;
    }

    private static readonly ushort* IndexedMark = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(sizeof(ushort));

    private static void Unload(RlMesh m)
    {
        if (m.Indices == IndexedMark) m.Indices = null;
        Rl.UnloadMesh(m);
    }

    private static void Free<T>(ref T* data) where T : unmanaged
    {
        if (data == null) return;
        Rl.MemFree(data);
        data = null;
    }

    public void Dispose()
    {
        foreach (var m in _primitives) Unload(m);
        foreach (var e in _uploaded.Values) Unload(e.Mesh);
        _uploaded.Clear();
    }
}
