using System.Numerics;

namespace Vesk.Engine.Rendering;

/// <summary>Scene-wide lighting; one per engine, through <see cref="RenderWorld.Settings"/>.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from all sides, RGB 0..1.</summary>
    public Vector3 AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Ambient from below, mixed by how far a surface faces down (a hemisphere light); equal to AmbientColor for flat ambient.</summary>
    public Vector3 AmbientGroundColor { get; set; } = new(0.30f, 0.27f, 0.25f);

    /// <summary>Where blob shadows fall when a marker does not say.</summary>
    public float ShadowGroundHeight { get; set; }

    /// <summary>Fog colour and the distances it starts and is full; FogEnd ≤ FogStart switches it off.</summary>
    public Vector3 FogColor { get; set; } = new(0.75f, 0.85f, 1f);
    public float FogStart { get; set; }
    public float FogEnd { get; set; }
}

/// <summary>
/// The engine's live cameras, lights, mesh renderers and blob shadows, kept as their components are enabled
/// and disabled, so drawing walks short lists instead of the scene. Installs itself on first use.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    internal readonly SlotList<Camera> Cameras = new();
    internal readonly SlotList<DirectionalLight> Lights = new();
    internal readonly SlotList<MeshRenderer> Renderers = new();
    internal readonly SlotList<BlobShadow> Shadows = new();
    private readonly GameEngine _engine;

    private RenderWorld(GameEngine engine) => _engine = engine;

    public static RenderWorld For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<RenderWorld>();
        if (existing != null) return existing;
        var created = new RenderWorld(engine);
        // Last in the slot: after particles and layout, just before the presenter.
        engine.AddSystem(created, FrameSlot.BeforeDraw, order: 1000);
        return created;
    }

    public RenderSettings Settings { get; } = new();

    public int CameraCount => Cameras.Count;
    public int RendererCount => Renderers.Count;

    /// <summary>Every enabled camera on an active object, lowest depth first (ties keep the order they were enabled in).</summary>
    public void GetCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int start = results.Count;
        Cameras.CopyTo(results);
        // Insertion sort: a handful of cameras, stable, no allocation.
        for (int i = start + 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= start && DrawsAfter(results[j], c))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Camera a, Camera b) => a.Depth > b.Depth || (a.Depth == b.Depth && a.EnableStamp > b.EnableStamp);

    private long _stamp;

    internal long NextStamp() => ++_stamp;

    public void GetRenderers(List<MeshRenderer> results) => Renderers.CopyTo(results);

    public void GetLights(List<DirectionalLight> results) => Lights.CopyTo(results);

    public void GetBlobShadows(List<BlobShadow> results) => Shadows.CopyTo(results);

    /// <summary>The brightest enabled light, which the shader uses; null when every light is off.</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            DirectionalLight? best = null;
            for (int i = 0; i < Lights.Count; i++)
            {
                var l = Lights[i];
                if (best == null || l.Intensity > best.Intensity) best = l;
            }
            return best;
        }
    }

    /// <summary>The camera drawing to the window with the highest depth (what the player sees on top), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.TargetTexture == null && (best == null || c.Depth >= best.Depth)) best = c;
            }
            return best;
        }
    }

    public void Run(GameEngine engine, FrameSlot slot)
    {
        // Nothing per frame yet: the lists are kept by the components. The slot keeps the world findable.
    }

    internal GameEngine Engine => _engine;
}

/// <summary>Add and remove in O(1) by keeping each member's slot; order is not kept on removal.</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private T[] _items = new T[16];
    private int _count;

    public int Count => _count;

    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        item.Slot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0 || slot >= _count || _items[slot] != item) return;
        var last = _items[--_count];
        _items[slot] = last;
        last.Slot = slot;
        _items[_count] = null!;
        item.Slot = -1;
    }

    public void CopyTo(List<T> results)
    {
        for (int i = 0; i < _count; i++) results.Add(_items[i]);
    }
}

internal interface ISlotted
{
    int Slot { get; set; }
}
