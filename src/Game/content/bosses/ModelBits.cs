using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>Small helpers for models put together from primitives: limbs between two points, two-sided skins.</summary>
internal static class ModelBits
{
    public static Matrix4x4 At(Vector3 position, Vector3 size, Vector3 euler = default) => MeshBuilder.Place(position, size, euler);

    public static Matrix4x4 At(float x, float y, float z, float sx, float sy, float sz, float ex = 0, float ey = 0, float ez = 0) =>
        MeshBuilder.Place(new Vector3(x, y, z), new Vector3(sx, sy, sz), new Vector3(ex, ey, ez));

    /// <summary>The rotation that turns +Y onto <paramref name="direction"/>.</summary>
    public static Quaternion UpTo(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Limb(MeshBuilder mb, Vector3 a, Vector3 b, float radius, Vector4 color, int slices = 8, int rings = 4)
    {
        var d = b - a;
        float length = d.Length();
        var place = Matrix4x4.CreateScale(radius * 2f, MathF.Max(length, 0.001f) * 0.5f, radius * 2f)
            * Matrix4x4.CreateFromQuaternion(UpTo(d)) * Matrix4x4.CreateTranslation((a + b) * 0.5f);
        mb.AddCapsule(place, color, rings, slices);
    }

    /// <summary>A cone from its base centre <paramref name="a"/> to its tip <paramref name="tip"/>; a few sides are enough for a point.</summary>
    public static void Spike(MeshBuilder mb, Vector3 a, Vector3 tip, float radius, Vector4 color, int slices = 6)
    {
        var d = tip - a;
        var place = Matrix4x4.CreateScale(radius * 2f, d.Length(), radius * 2f)
            * Matrix4x4.CreateFromQuaternion(UpTo(d)) * Matrix4x4.CreateTranslation((a + tip) * 0.5f);
        mb.AddCone(place, color, slices);
    }

    /// <summary>A thin skin over a fan around <paramref name="centre"/>, seen from both sides (wings, fins).</summary>
    public static void Skin(MeshBuilder mb, Vector3 centre, IReadOnlyList<Vector3> outline, Vector4 color)
    {
        int n = outline.Count;
        var normal = Vector3.Zero;
        for (int i = 0; i < n; i++) normal += Vector3.Cross(outline[i] - centre, outline[(i + 1) % n] - centre);
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitZ;
        var vertices = new Vector3[(n + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var indices = new List<int>(n * 6);
        for (int side = 0; side < 2; side++)
        {
            int o = side * (n + 1);
            // The two faces sit a hair apart so neither fights the other for depth.
            var lift = normal * (side == 0 ? 0.006f : -0.006f);
            vertices[o] = centre + lift;
            normals[o] = side == 0 ? normal : -normal;
            for (int i = 0; i < n; i++)
            {
                vertices[o + 1 + i] = outline[i] + lift;
                normals[o + 1 + i] = normals[o];
            }
            for (int i = 0; i < n; i++)
            {
                indices.Add(o);
                indices.Add(o + 1 + i);
                indices.Add(o + 1 + (i + 1) % n);
            }
        }
        mb.AddMesh(new Mesh(vertices, normals, indices.ToArray()), Matrix4x4.Identity, color);
    }

    /// <summary>A child object drawing <paramref name="mesh"/> with vertex colours (and an optional glow).</summary>
    public static SceneObject Part(GameEngine engine, Transform parent, string name, Vector3 localPosition, MeshBuilder? mesh,
        Vector3 emissive = default, bool unlit = false)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        if (mesh != null && mesh.VertexCount > 0) Draw(obj, mesh.Build(name), emissive, unlit);
        return obj;
    }

    /// <summary>A child object drawing a mesh built before (shared by every copy).</summary>
    public static SceneObject Part(GameEngine engine, Transform parent, string name, Vector3 localPosition, Mesh? mesh,
        Vector3 emissive = default, bool unlit = false)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        if (mesh != null) Draw(obj, mesh, emissive, unlit);
        return obj;
    }

    public static MeshRenderer Draw(SceneObject obj, Mesh mesh, Vector3 emissive = default, bool unlit = false)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Vector4.One, emissive, unlit) { Name = obj.Name };
        return renderer;
    }

    public static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
}
