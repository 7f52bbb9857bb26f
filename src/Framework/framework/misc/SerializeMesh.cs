using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Quillfern.Framework.Misc;

/// <summary>
/// Keeps a copy of its object's mesh with the scene: on its first frame it copies the renderer's triangles into
/// its fields; an object created with <see cref="serialized"/> set gets a mesh rebuilt from them. Shared primitives
/// carry no triangles of their own and are left alone.
/// </summary>
public sealed class SerializeMesh : Behaviour
{
    /// <summary>Texture coordinates; the engine's meshes have none, so this stays as the scene gave it.</summary>
    public Vector2[] uv = [];
    public Vector3[] verticies = [];
    public int[] triangles = [];
    /// <summary>Vertex colours, which the engine's meshes carry instead of textures; empty when the mesh had none.</summary>
    public Vector4[] colors = [];
    public bool serialized;

    protected override void OnCreated()
    {
        if (!serialized) return;
        var renderer = Owner.GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Engine.Log.Error($"[SerializeMesh] '{Owner.Transform.Path}' has a stored mesh but no mesh renderer to give it to", Owner);
            return;
        }
        try { renderer.Mesh = Rebuild(); }
        catch (ArgumentException ex)
        {
            // Broken scene data: keep the mesh the object came with rather than drawing nothing.
            Engine.Log.Error($"[SerializeMesh] stored mesh of '{Owner.Transform.Path}' is invalid, keeping the current one: {ex.Message}", Owner);
        }
    }

    protected override void OnFirstFrame()
    {
        if (serialized) return;
        var mesh = Owner.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null || mesh.IsPrimitive) return;
        verticies = mesh.Vertices.ToArray();
        triangles = mesh.Indices.ToArray();
        colors = mesh.Colors.ToArray();
        serialized = true;
    }

    /// <summary>A new mesh from the stored vertices and triangles, with normals worked out from the faces.</summary>
    public Mesh Rebuild()
    {
        var vertices = (Vector3[])verticies.Clone();
        var indices = (int[])triangles.Clone();
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            // Not normalized: larger faces weigh more in the shared vertex's normal.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        // The mesh checks the indices (and colour count) and measures its bounds.
        var vertexColors = colors.Length > 0 ? (Vector4[])colors.Clone() : null;
        return new Mesh(vertices, normals, indices, vertexColors, Owner.Name);
    }
}
