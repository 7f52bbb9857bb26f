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
/// and disabled, so drawing walks short lists instead of the scene. Not a frame system: nothing here runs
/// per frame, the presenter reads it while drawing.
/// </summary>
public sealed class RenderWorld
{
    internal readonly LiveList<Camera> Cameras = new(LiveListKind.System);
    internal readonly LiveList<DirectionalLight> Lights = new(LiveListKind.System);
    internal readonly LiveList<MeshRenderer> Renderers = new(LiveListKind.System);
    internal readonly LiveList<BlobShadow> Shadows = new(LiveListKind.System);

    internal RenderWorld() { }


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

    // Strictly greater: the sort is stable, and the list keeps the order cameras were enabled in.
    private static bool DrawsAfter(Camera a, Camera b) => a.Depth > b.Depth;

    public void GetRenderers(List<MeshRenderer> results) => Renderers.CopyTo(results);

    public void GetLights(List<DirectionalLight> results) => Lights.CopyTo(results);

    public void GetBlobShadows(List<BlobShadow> results) => Shadows.CopyTo(results);

    /// <summary>The brightest enabled light, which the shader uses; null when every light is off.</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            DirectionalLight? best = null;
            int n = Lights.BeginWalk();
            for (int i = 0; i < n; i++)
            {
                var l = Lights[i];
                if (l != null && (best == null || l.Intensity > best.Intensity)) best = l;
            }
            Lights.EndWalk();
            return best;
        }
    }

    /// <summary>The camera drawing to the window with the highest depth (what the player sees on top), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            int n = Cameras.BeginWalk();
            for (int i = 0; i < n; i++)
            {
                var c = Cameras[i];
                if (c != null && c.TargetTexture == null && (best == null || c.Depth >= best.Depth)) best = c;
            }
            Cameras.EndWalk();
            return best;
        }
    }
}
