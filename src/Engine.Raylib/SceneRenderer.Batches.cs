using System.Numerics;
using Raylib_cs;
using Vesk.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

// Opaque meshes that look the same (one GPU mesh, one colour, emissive and shading) go out as one
// instanced draw: a software GL pays per draw call far more than per triangle.
internal sealed unsafe partial class SceneRenderer
{
    // A primitive is one shared mesh object, so the mesh itself tells meshes apart (and boxes nothing per item).
    private readonly record struct BatchKey(Vesk.Engine.Rendering.Mesh Mesh, Vector4 Color, Vector3 Emissive, int Flags);

    private sealed class Batch
    {
        public BatchKey Key;
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4[] Models = new Matrix4x4[16];
        public int Count;
        /// <summary>View depth of the batch's nearest item.</summary>
        public float Near;
    }

    private readonly Dictionary<BatchKey, int> _batchIndex = new();
    private readonly List<Batch> _batches = new();
    private int _batchCount;

    public int DrawCalls { get; private set; }

    private void DrawOpaque(ReadOnlySpan<RenderFrame.Item> items)
    {
        _batchIndex.Clear();
        _batchCount = 0;
        foreach (ref readonly var item in items)
        {
            var material = item.Material;
            ref readonly var mesh = ref _meshes.Get(item.Mesh, out var offset, out bool engineSpace);
            var key = new BatchKey(item.Mesh, material.Color, material.Emissive,
                (material.Unlit ? 1 : 0) | (material.UseVertexColors ? 2 : 0));
            if (!_batchIndex.TryGetValue(key, out int b))
            {
                b = _batchCount++;
                if (b == _batches.Count) _batches.Add(new Batch());
                var batch = _batches[b];
                batch.Key = key;
                batch.Mesh = mesh;
                batch.Count = 0;
                batch.Near = float.MaxValue;
                _batchIndex[key] = b;
            }
            var into = _batches[b];
            into.Near = MathF.Min(into.Near, item.Depth);
            if (into.Count == into.Models.Length) Array.Resize(ref into.Models, into.Count * 2);
            into.Models[into.Count++] = Gl(engineSpace ? offset * item.World : offset * FlipZ * item.World);
        }
        // Nearest first: what is hidden behind drawn meshes then fails the depth test before it is shaded.
        for (int i = 1; i < _batchCount; i++)
        {
            var moving = _batches[i];
            int j = i - 1;
            while (j >= 0 && _batches[j].Near > moving.Near)
            {
                _batches[j + 1] = _batches[j];
                j--;
            }
            _batches[j + 1] = moving;
        }
        for (int i = 0; i < _batchCount; i++)
        {
            var batch = _batches[i];
            var k = batch.Key;
            _lit.SetMaterial(k.Emissive, (k.Flags & 1) != 0, (k.Flags & 2) != 0);
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = Colors.From(k.Color);
            fixed (Matrix4x4* models = batch.Models)
                Rl.DrawMeshInstanced(batch.Mesh, _material, models, batch.Count);
            DrawCalls++;
        }
    }

    private void DrawOne(in Raylib_cs.Mesh mesh, in Raylib_cs.Material material, in Matrix4x4 glModel)
    {
        var m = glModel;
        Rl.DrawMeshInstanced(mesh, material, &m, 1);
        DrawCalls++;
    }
}
