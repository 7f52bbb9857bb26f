/*
 * Checks how the render world collects cameras, renderers, lights and blob shadows, and how
 * RenderFrame.Build turns them into ordered passes. Tests start from Scene, which supplies a fresh
 * engine with one camera, and add content with Renderer or by hand. They then query engine.Render
 * directly, or build a frame and read its passes and counts. Nothing is drawn: draw order is
 * compared as an array of MeshRenderer references, which the Renderers helper copies out of a
 * pass.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Tests.Engine;

public class RenderWorldTests
{
    /// <summary>
    /// The camera keeps its default rotation and looks down +Z from z = -10, so an object at world
    /// z has view depth z + 10. The depths in the tests below rest on this.
    /// </summary>
    private static (GameEngine Engine, Camera Camera) Scene()
    {
        var engine = new GameEngine(seed: 1);
        var cam = engine.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        return (engine, cam.AddComponent<Camera>());
    }

    /// <summary>
    /// The alpha of the colour decides how the mesh is sorted: the default of all ones is opaque,
    /// 0.5 counts as transparent and 0 is left out of the frame.
    /// </summary>
    private static MeshRenderer Renderer(GameEngine engine, Vector3 at, Vector4? color = null, int layer = 0)
    {
        var obj = engine.CreateObject("Thing");
        obj.Layer = layer;
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Material = new Material(color ?? Vector4.One);
        return r;
    }

    [Fact]
    public void FrameListsOnlyWhatEachCameraSeesByLayerAndView()
    {
        var (engine, main) = Scene();
        main.ShowLayer(8, false);
        var visible = Renderer(engine, Vector3.Zero);
        Renderer(engine, new Vector3(0, 0, -30));                 // behind the camera
        // Main hides layer 8, and the icon camera three units in front of this object shows
        // nothing but layer 8, so the two passes must not share a renderer.
        var iconOnly = Renderer(engine, new Vector3(40, 0, 0), layer: 8);
        var iconCam = engine.CreateObject("Icon camera");
        iconCam.Transform.Position = new Vector3(40, 0, -3);
        var icon = iconCam.AddComponent<Camera>();
        icon.CullingMask = 1u << 8;
        icon.TargetTexture = new RenderTexture(256, 256);
        icon.Depth = -1;

        var frame = new RenderFrame();
        frame.Build(engine.Render);

        Assert.Equal(2, frame.Passes.Length);
        Assert.Same(icon, frame.Passes[0].Camera); // lower depth first
        Assert.Equal([iconOnly], Renderers(frame, 0));
        Assert.Equal([visible], Renderers(frame, 1));
        // Three renderers and two cameras make six pairs. Layer masks drop three of them, two are
        // visible, and the one behind the main camera is culled. A count of 1 therefore means that
        // layer mismatches are not counted as culled.
        Assert.Equal(1, frame.CulledCount);
    }

    [Fact]
    public void DisablingARendererOrItsObjectTakesItOutAndEnablingBringsItBack()
    {
        var (engine, _) = Scene();
        var r = Renderer(engine, Vector3.Zero);
        var world = engine.Render;
        Assert.Equal(1, world.RendererCount);
        // Enabled and SetActive must change the count at once, with no engine step in between.
        r.Enabled = false;
        Assert.Equal(0, world.RendererCount);
        r.Enabled = true;
        r.Owner.SetActive(false);
        Assert.Equal(0, world.RendererCount);
        r.Owner.SetActive(true);
        Assert.Equal(1, world.RendererCount);
        r.Owner.Destroy();
        // Destroy is a request that the engine carries out while stepping, so a frame has to run
        // before the count is checked.
        new Vesk.Engine.Hosting.HeadlessHost(engine).Step();
        Assert.Equal(0, world.RendererCount);
    }

    [Fact]
    public void TransparentMeshesComeAfterOpaqueOnesFarToNear()
    {
        var (engine, _) = Scene();
        var glass = new Vector4(1, 1, 1, 0.5f);
        var near = Renderer(engine, new Vector3(0, 0, 0), glass);
        var solid = Renderer(engine, new Vector3(0, 0, 5));
        var far = Renderer(engine, new Vector3(0, 0, 10), glass);
        Renderer(engine, new Vector3(0, 0, 3), Vector4.Zero); // fully transparent: not drawn

        var frame = new RenderFrame();
        frame.Build(engine.Render);
        // OpaqueCount marks the split in the item list: here item 0 is opaque and the rest are
        // transparent.
        Assert.Equal(1, frame.Passes[0].OpaqueCount);
        // From z = -10 the depths are near 10, solid 15 and far 20. Solid leads although it lies
        // between the two panes, then the glass runs 20 before 10 so that nearer panes blend over
        // farther ones.
        Assert.Equal([solid, far, near], Renderers(frame, 0));
    }

    [Fact]
    public void CamerasSortByDepthThenByWhenTheyWereEnabledAndTheBrightestLightLeads()
    {
        var (engine, first) = Scene();
        var second = engine.CreateObject("Second").AddComponent<Camera>();
        var under = engine.CreateObject("Under").AddComponent<Camera>();
        under.Depth = -5;
        first.Enabled = false;
        first.Enabled = true; // now enabled after "second"
        var cams = new List<Camera>();
        engine.Render.GetCameras(cams);
        // Depth -5 puts "under" first. The other two share the default depth, so the order of
        // enabling decides between them.
        Assert.Equal([under, second, first], cams);

        var dim = engine.CreateObject("Dim").AddComponent<DirectionalLight>();
        dim.Intensity = 0.3f;
        var sun = engine.CreateObject("Sun").AddComponent<DirectionalLight>();
        // The dim light was added first, so this passes only if intensity, not creation order,
        // picks the main light. It relies on the default intensity being above 0.3.
        Assert.Same(sun, engine.Render.MainLight);
        sun.Owner.SetActive(false);
        Assert.Same(dim, engine.Render.MainLight);
    }

    [Fact]
    public void BlobShadowStaysOnTheGroundAndFadesAsItsObjectRises()
    {
        var (engine, _) = Scene();
        var hero = engine.CreateObject("Hero");
        var blob = hero.AddComponent<BlobShadow>();
        blob.Radius = 1f;
        blob.Opacity = 0.5f;
        var settings = engine.Render.Settings;

        hero.Transform.Position = new Vector3(2, 0, 3);
        var grounded = blob.Footprint(settings);
        Assert.Equal(new Vector3(2, 0, 3), grounded.Center);
        // At ground height 0 the footprint has the full radius and opacity set above; height 2
        // must reduce both, and height 10 must bring the opacity to exactly 0.
        Assert.Equal((1f, 0.5f), (grounded.Radius, grounded.Opacity));

        hero.Transform.Position = new Vector3(2, 2, 3);
        var jumping = blob.Footprint(settings);
        Assert.Equal(0f, jumping.Center.Y);
        Assert.True(jumping.Opacity < 0.5f && jumping.Radius < 1f);

        hero.Transform.Position = new Vector3(2, 10, 3);
        Assert.Equal(0f, blob.Footprint(settings).Opacity);

        // Drawn only while its object's renderer casts shadows.
        hero.Transform.Position = new Vector3(0, 0, 0);
        var body = hero.AddComponent<MeshRenderer>();
        var frame = new RenderFrame();
        frame.Build(engine.Render);
        Assert.Equal(1, frame.Passes[0].ShadowCount);
        body.CastShadows = false;
        // The same frame object is built again, so Build must start its counts afresh instead of
        // keeping the earlier shadow.
        frame.Build(engine.Render);
        Assert.Equal(0, frame.Passes[0].ShadowCount);
    }

    /// <summary>
    /// Keeps the draw order of the pass; pass is an index into frame.Passes, so Build must have run
    /// first.
    /// </summary>
    private static MeshRenderer[] Renderers(RenderFrame frame, int pass)
    {
        var items = frame.ItemsOf(frame.Passes[pass]);
        var list = new MeshRenderer[items.Length];
        for (int i = 0; i < items.Length; i++) list[i] = items[i].Renderer;
        return list;
    }
}
