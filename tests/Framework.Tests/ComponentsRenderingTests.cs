/*
 * Checks the framework components that work on mesh renderers, running them in a headless engine
 * that each test gets fresh from CoreTestHost. Build puts a renderer and the component under test
 * on one object while hooks are held, so the component's first hook already sees the mesh and any
 * configured fields. The tests then step the host where an effect shows only after a frame, and
 * read the renderer, the component and the engine's error log. The scene "S" must be loaded first,
 * which the constructor does, because objects are created in the active scene.
 */
using System.Numerics;
using Quillfern.Framework.Components;
using Quillfern.Framework.Misc;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Tests.Framework;

[Collection(StaticsCollection.Name)]
public sealed class ComponentsRenderingTests : IDisposable
{
    private readonly CoreTestHost _t = new();

    public ComponentsRenderingTests() => _t.Load("S");

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The boxes differ in colour and size and the upper one is shifted in z, so a mix-up of
    /// vertices, colours or bounds would show in the comparison.
    /// </summary>
    private static Mesh TwoColourBox() => new MeshBuilder()
        .AddBox(MeshBuilder.Place(new Vector3(0, 0.5f, 0), Vector3.One), new Vector4(1, 0, 0, 1))
        .AddBox(MeshBuilder.Place(new Vector3(0, 1.5f, 0.25f), new Vector3(0.5f)), new Vector4(0, 0, 1, 1))
        .Build("Totem");

    /// <summary>An object with a renderer and a T, both attached before any hook runs, as a builder makes them.</summary>
    private (MeshRenderer Renderer, T Component) Build<T>(Mesh mesh, Action<T>? configure = null) where T : Behaviour, new()
    {
        using (_t.Engine.HoldHooks())
        {
            var obj = _t.Engine.CreateObject("Totem");
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            var component = obj.AddComponent<T>();
            // Runs while hooks are still held, so stored fields are in place before the component
            // reacts to them. The hooks run when the using block ends, before the caller gets the
            // pair.
            configure?.Invoke(component);
            return (renderer, component);
        }
    }

    [Fact]
    public void AutoDestroyMeshRendererTakesTheRendererOutAtOnce()
    {
        var (renderer, marker) = Build<AutoDestroyMeshRenderer>(Mesh.Box);

        // Read before any step: the renderer has to be off as soon as Build returns, while its
        // destruction is only checked after a frame.
        Assert.False(renderer.Enabled);
        _t.Host.Step();

        Assert.True(renderer.IsDestroyed);
        Assert.Equal([marker], marker.Owner.Components.OfType<Behaviour>());
    }

    [Fact]
    public void StoredMeshComesBackWithItsShapeColoursAndNormals()
    {
        var original = TwoColourBox();
        var (_, store) = Build<SerializeMesh>(original);
        _t.Host.Step();
        Assert.True(store.serialized);

        // The second object starts with a different mesh, Mesh.Box, so the original's data can
        // only appear in it if the stored arrays were really rebuilt into a mesh.
        var (copy, _) = Build<SerializeMesh>(Mesh.Box, s =>
        {
            s.verticies = store.verticies;
            s.triangles = store.triangles;
            s.colors = store.colors;
            s.serialized = true;
        });

        var rebuilt = copy.Mesh;
        Assert.NotSame(original, rebuilt);
        Assert.Equal(original.Vertices.ToArray(), rebuilt.Vertices.ToArray());
        Assert.Equal(original.Indices.ToArray(), rebuilt.Indices.ToArray());
        Assert.Equal(original.Colors.ToArray(), rebuilt.Colors.ToArray());
        Assert.Equal(original.LocalBounds, rebuilt.LocalBounds);
        // The normals are not among the arrays handed over, so they have to be computed again and
        // are compared with a tolerance for rounding.
        for (int i = 0; i < original.Normals.Length; i++)
            Assert.True(Vector3.Distance(original.Normals[i], rebuilt.Normals[i]) < 1e-5f, $"normal {i}");
    }

    [Fact]
    public void PrimitivesAreNotStoredAndBrokenStoredMeshesKeepTheCurrentOne()
    {
        var (_, primitive) = Build<SerializeMesh>(Mesh.Sphere);
        _t.Host.Step();
        Assert.False(primitive.serialized);

        var (renderer, _) = Build<SerializeMesh>(Mesh.Box, s =>
        {
            s.verticies = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
            // Index 7 points past the three vertices, which makes the stored mesh invalid: the
            // renderer must keep Mesh.Box and an error must name the object.
            s.triangles = [0, 1, 7];
            s.serialized = true;
        });

        Assert.Same(Mesh.Box, renderer.Mesh);
        Assert.Contains(_t.Errors, e => e.StartsWith("[SerializeMesh] stored mesh of 'Totem' is invalid"));
    }

    [Fact]
    public void RendererCacheSwitchesTheWholeModelAndBack()
    {
        var body = new Material(new Vector4(1, 0, 0, 1));
        var hat = new Material(new Vector4(0, 0, 1, 1));
        var flash = new Material(Vector4.One, unlit: true);
        var (root, _) = Build<SerializeMesh>(Mesh.Box);
        root.Material = body;
        var child = _t.Engine.CreateObject("Hat", root.Transform, active: false).AddComponent<MeshRenderer>();
        child.Material = hat;
        var cache = root.Owner.AddComponent<RendererCache>();

        // The root's renderer is listed twice and the inactive child is included. StartMaterials
        // runs parallel to this list, so both root entries hold body and the double entry does not
        // disturb the reset.
        Assert.Equal([root, root, child], cache.MeshRenderers);
        Assert.Equal([body, body, hat], cache.StartMaterials);

        cache.SetAllMaterialsTo(flash);
        Assert.All(cache.MeshRenderers, r => Assert.Same(flash, r.Material));
        cache.ResetAllMaterials();
        Assert.Same(body, root.Material);
        Assert.Same(hat, child.Material);
    }
}
