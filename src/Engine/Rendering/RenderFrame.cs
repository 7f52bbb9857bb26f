/*
 * Turns the live scene into flat arrays that a renderer can walk without asking the scene
 * anything. Build reads the main light, then makes one pass per usable camera, appending that
 * camera's items and shadows to arrays shared by all the passes. Each pass records only where its
 * own stretch starts and how long it is, so ItemsOf and ShadowsOf are simple slices. Call Build
 * first and read afterwards; the next Build reuses the same storage.
 */
using System.Numerics;

namespace Vesk.Engine.Rendering;

/// <summary>
/// What one frame draws, worked out on the engine side so the backend only issues draws: the live cameras
/// in depth order and, for each, the renderers it sees (layer and frustum culled; opaque ones first, then
/// transparent ones far to near) and the blob shadows. Rebuilt each frame into reused arrays.
/// </summary>
public sealed class RenderFrame
{
    /// <summary>
    /// Ranges into the shared arrays. With FirstItem 10, OpaqueCount 5 and TransparentCount 2,
    /// items 10 to 14 are opaque and 15 to 16 transparent.
    /// </summary>
    public struct Pass
    {
        public Camera Camera;
        public Matrix4x4 View;
        public Vector2 PixelSize;
        public int FirstItem;
        public int OpaqueCount;
        public int TransparentCount;
        public int FirstShadow;
        public int ShadowCount;
        public readonly int ItemCount => OpaqueCount + TransparentCount;
    }

    /// <summary>
    /// One renderer as seen by one camera, so a renderer visible to two cameras has two items, each
    /// with its own depth.
    /// </summary>
    public struct Item
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 World;
        /// <summary>View-space depth of the bounds' centre.</summary>
        public float Depth;
    }

    public struct Shadow
    {
        public Vector3 Center;
        public float Radius;
        public float Opacity;
    }

    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// These arrays grow by doubling and don't shrink. Slots past the counts below hold leftovers
    /// from earlier builds, so read only up to the counts.
    /// </summary>
    private Pass[] _passes = new Pass[4];
    private Item[] _items = new Item[256];
    private Shadow[] _shadows = new Shadow[32];
    private int _passCount, _itemCount, _shadowCount;

    /// <summary>
    /// The spans look straight into the arrays: don't keep one across a Build, which overwrites the
    /// slots or moves to a larger array.
    /// </summary>
    public ReadOnlySpan<Pass> Passes => _passes.AsSpan(0, _passCount);
    public ReadOnlySpan<Item> Items => _items.AsSpan(0, _itemCount);
    public ReadOnlySpan<Shadow> Shadows => _shadows.AsSpan(0, _shadowCount);

    public ReadOnlySpan<Item> ItemsOf(in Pass pass) => _items.AsSpan(pass.FirstItem, pass.ItemCount);
    public ReadOnlySpan<Shadow> ShadowsOf(in Pass pass) => _shadows.AsSpan(pass.FirstShadow, pass.ShadowCount);

    /// <summary>Lighting of this frame: the main light (direction, colour × intensity) or none.</summary>
    public bool HasLight { get; private set; }
    /// <summary>
    /// Straight down when there is no light, with a black LightColor, so both can be read without
    /// checking HasLight.
    /// </summary>
    public Vector3 LightDirection { get; private set; }
    public Vector3 LightColor { get; private set; }

    /// <summary>Renderers left out because they were outside a camera's view, summed over passes.</summary>
    public int CulledCount { get; private set; }

    public void Build(RenderWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _passCount = _itemCount = _shadowCount = 0;
        CulledCount = 0;

        var light = world.MainLight;
        HasLight = light != null;
        LightDirection = light?.Direction ?? -Vector3.UnitY;
        LightColor = light == null ? Vector3.Zero : light.Color * light.Intensity;

        _cameras.Clear();
        world.GetCameras(_cameras);
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is { IsReleased: true }) continue;
            // Grow before taking the ref: Resize swaps in a new array, and writes through an older
            // ref would be lost. The slot may hold an earlier pass, so each field is set again
            // below.
            if (_passCount == _passes.Length) Array.Resize(ref _passes, _passCount * 2);
            ref var pass = ref _passes[_passCount++];
            pass.Camera = camera;
            pass.View = camera.ViewMatrix;
            pass.PixelSize = camera.PixelSize;
            pass.FirstItem = _itemCount;
            float aspect = pass.PixelSize.X / pass.PixelSize.Y;
            CollectItems(world, camera, pass.View, aspect, out pass.OpaqueCount, out pass.TransparentCount);
            pass.FirstShadow = _shadowCount;
            pass.ShadowCount = CollectShadows(world, camera, pass.View, aspect);
        }
        _cameras.Clear();
    }

    private void CollectItems(RenderWorld world, Camera camera, in Matrix4x4 view, float aspect, out int opaque, out int transparent)
    {
        int first = _itemCount;
        int opaqueEnd = first;
        var renderers = world.Renderers;
        int n = renderers.BeginWalk();
        // Both sweeps share one walk and one count, and the finally ends the walk even if a sweep
        // throws.
        try
        {
            // Opaque ones first; transparent ones are gathered after them in a second sweep.
            CollectSweep(renderers, n, transparent: false, camera, view, aspect);
            opaqueEnd = _itemCount;
            CollectSweep(renderers, n, transparent: true, camera, view, aspect);
        }
        finally
        {
            renderers.EndWalk();
        }
        opaque = opaqueEnd - first;
        transparent = _itemCount - opaqueEnd;
        // Only the transparent range is sorted; opaque items keep the order of the renderer list.
        SortFarToNear(opaqueEnd, _itemCount);
    }

    private void CollectSweep(LiveList<MeshRenderer> renderers, int n, bool transparent, Camera camera, in Matrix4x4 view, float aspect)
    {
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            var material = r.Material;
            // A renderer passes this test in just one of the two sweeps, so it is added or counted
            // as culled at most once per camera.
            if (material.IsTransparent != transparent) continue;
            // Fully clear materials and unseen layers are skipped without raising CulledCount,
            // which covers the view test alone.
            if (material.Color.W <= 0f || !camera.Sees(r.Owner.Layer)) continue;
            var worldMatrix = r.Transform.WorldMatrix;
            var bounds = r.Mesh.LocalBounds.Transformed(worldMatrix);
            if (!camera.CanSee(bounds, view, aspect))
            {
                CulledCount++;
                continue;
            }
            if (_itemCount == _items.Length) Array.Resize(ref _items, _itemCount * 2);
            ref var item = ref _items[_itemCount++];
            item.Renderer = r;
            item.Mesh = r.Mesh;
            item.Material = material;
            item.World = worldMatrix;
            item.Depth = Vector3.Transform(bounds.Center, view).Z;
        }
    }

    /// <summary>
    /// Stable insertion sort, in place, largest depth first: 3, 9, 5 becomes 9, 3, 5 and then 9, 5,
    /// 3. Equal depths keep their order because the comparison is strict.
    /// </summary>
    private void SortFarToNear(int from, int to)
    {
        for (int i = from + 1; i < to; i++)
        {
            var it = _items[i];
            int j = i - 1;
            while (j >= from && _items[j].Depth < it.Depth)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = it;
        }
    }

    /// <summary>
    /// The count matches the shadows appended, since CollectShadow returns true only after adding
    /// one; that keeps the pass's range exact.
    /// </summary>
    private int CollectShadows(RenderWorld world, Camera camera, in Matrix4x4 view, float aspect)
    {
        int count = 0;
        var shadows = world.Shadows;
        int n = shadows.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
                if (shadows[i] is { } s && CollectShadow(s, world, camera, view, aspect)) count++;
        }
        finally
        {
            shadows.EndWalk();
        }
        return count;
    }

    private bool CollectShadow(BlobShadow s, RenderWorld world, Camera camera, in Matrix4x4 view, float aspect)
    {
        if (!camera.Sees(s.Owner.Layer)) return false;
        // An object without a MeshRenderer still gets its shadow; only a renderer with CastShadows
        // off stops it.
        if (s.Owner.GetComponent<MeshRenderer>() is { CastShadows: false }) return false;
        var (center, radius, opacity) = s.Footprint(world.Settings);
        if (opacity <= 0.001f) return false;
        // The second argument is a half-size, so the tested box is twice the radius across and
        // 0.02 high.
        if (!camera.CanSee(new Bounds(center, new Vector3(radius, 0.01f, radius)), view, aspect)) return false;
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadowCount * 2);
        _shadows[_shadowCount++] = new Shadow { Center = center, Radius = radius, Opacity = opacity };
        return true;
    }
}
