using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Vesk.Engine;
using Vesk.Engine.Rendering;

// One weapon's icon: a small camera that films the weapon's model into its own 256² texture.
// The texture lives as long as this renderer and is released with it. An icon stands still, so the
// camera films it on the frames after the model arrives and then rests; the texture keeps the picture
// while the pop-up is closed and open again. Thirty of them filming every frame cost a software GL more
// than the run itself.
public class WeaponIconRenderer : QfBehaviour
{
    public const int ICON_SIZE = 256;
    // Icon models and the cameras filming them keep to a layer of their own.
    public const int ICON_LAYER = 30;
    public const float FRAME_MARGIN = 1.15f;

    internal Transform? _parentMeshObject;
    internal Camera? _camRender;
    private RenderTexture? _renderTexture;
    private Weapon? _weapon;

    public RenderTexture? RenderTexture => _renderTexture;

    public Weapon? Weapon => _weapon;

    /// <summary>The model under the mesh parent, once it has arrived.</summary>
    public SceneObject? Model { get; private set; }

    // An icon waits its turn (a list of them films a few a frame), is filmed on FILM_FRAMES drawings, then
    // its camera rests and the texture keeps the picture.
    private int _framesToWait;
    private int _framesToFilm;
    private bool _filmed;
    private const int FILM_FRAMES = 2;

    /// <summary>Frames to wait before filming (its place in a list, a few to a frame).</summary>
    public int FilmDelay { get; set; }

    // The camera waits for the model.
    protected override void OnCreated()
    {
        EnsureTexture();
        SetFilming(false);
    }

    // A filming under way when the icon was turned off (a pop-up built hidden) carries on where it was.
    protected override void OnEnableRuntime()
    {
        if (Model != null && !_filmed && _framesToWait == 0 && _framesToFilm == 0) Film();
    }

    private void Film()
    {
        _framesToWait = FilmDelay + 1;
        _framesToFilm = 0;
        SetFilming(false);
    }

    private void SetFilming(bool on)
    {
        if (_camRender != null && !_camRender.IsDestroyed) _camRender.Enabled = on;
    }

    // After each frame's hooks, before its drawing.
    protected override void OnAfterFrame()
    {
        if (_framesToWait > 0)
        {
            if (--_framesToWait > 0) return;
            _framesToFilm = FILM_FRAMES;
            SetFilming(true);
            return;
        }
        if (_framesToFilm <= 0 || --_framesToFilm > 0) return;
        SetFilming(false);
        _filmed = true;
    }

    public void Initialize(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        _weapon = weapon;
        EnsureTexture();
        _renderTexture!.Name = "WeaponIcon-" + weapon.ID;
        if (_camRender != null)
        {
            _camRender.TargetTexture = _renderTexture;
            _camRender.CullingMask = 1u << ICON_LAYER;
        }

        try
        {
            weapon.GetMeshTemplate(Engine, OnMeshTemplate);
        }
        catch (InvalidOperationException ex)
        {
            // A weapon without a model keeps an empty icon; the rest of the list still works.
            Engine.Log.Error(ex.Message, Owner);
        }
    }

    private void OnMeshTemplate(Vesk.Engine.Resources.ObjectTemplate template)
    {
        if (IsDestroyPending || IsDestroyed) return;
        var parent = _parentMeshObject ?? Transform;
        var model = template.InstantiateObject(Engine, parent);
        model.ResetLocalTransform();
        SetLayer(model.Transform, ICON_LAYER);
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var renderer in renderers)
        {
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
        }
        Model = model;
        FrameModel(renderers);
        Film();
    }

    // Models come in all sizes: the camera backs off until the whole weapon fits with a small margin.
    private void FrameModel(List<MeshRenderer> renderers)
    {
        if (_camRender == null) return;
        Bounds? box = null;
        foreach (var renderer in renderers)
            box = box is { } b ? b.Encapsulate(renderer.Bounds) : renderer.Bounds;
        if (box is not { } bounds) return;
        float half = MathF.Max(MathF.Max(bounds.Extents.X, bounds.Extents.Y), 0.05f);
        float tan = MathF.Tan(_camRender.FieldOfView * (MathF.PI / 360f));
        float distance = half / tan * FRAME_MARGIN + bounds.Extents.Z;
        var camTransform = _camRender.Transform;
        var local = bounds.Center - Transform.Position;
        camTransform.LocalPosition = new System.Numerics.Vector3(local.X, local.Y, local.Z - distance);
        camTransform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    private void EnsureTexture()
    {
        if (_renderTexture == null || _renderTexture.IsReleased)
            _renderTexture = new RenderTexture(ICON_SIZE, ICON_SIZE, depthBuffer: false, name: "WeaponIcon");
    }

    public void SetActive(bool active) => Owner.SetActive(active);

    protected override void OnDestroyed()
    {
        if (_camRender != null && !_camRender.IsDestroyed) _camRender.TargetTexture = null;
        _renderTexture?.Release();
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.Owner.Layer = layer;
        for (int i = 0; i < t.Children.Count; i++) SetLayer(t.Children[i], layer);
    }
}
