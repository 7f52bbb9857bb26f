using System.Numerics;
using System.Runtime.InteropServices;

namespace Vesk.Engine.UI;

/// <summary>
/// The root of a UI tree, on a root scene object (on a child of a UI element it is only part of that tree) (its transform stays at the origin so world positions of
/// the elements under it are canvas points). Canvas space is the reference resolution scaled to fit the
/// game picture: on a picture of another shape the canvas grows along the longer side, so anchors follow
/// the picture's edges. Canvases with a higher <see cref="SortOrder"/> draw later and get the pointer first.
/// </summary>
public sealed partial class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 _reference = DefaultReferenceResolution;
    private float? _fixedScale;
    private int _screenVersion;
    private Vector2 _seenPicture;
    private float _scale = 1f;
    private Vector2 _size = DefaultReferenceResolution;
    private UiSystem? _system;

    internal readonly List<UiDrawItem> Items = new();
    internal readonly List<HitEntry> Hits = new();
    // False after a pass that left the draw list out (nothing was drawing): the list is filled when read.
    internal bool ItemsCurrent;
    internal int Registration;

    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>Higher draws on top of lower; equal orders keep the order the canvases were made in.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            _system?.SortCanvases();
        }
    }
    private int _sortOrder;

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "reference resolution must be positive");
            _reference = value;
            _seenPicture = default;
        }
    }

    /// <summary>Picture pixels per canvas unit; null (the default) fits the reference resolution into the picture.</summary>
    public float? FixedScale
    {
        get => _fixedScale;
        set
        {
            if (value is { } v && (!(v > 0f) || !float.IsFinite(v))) throw new ArgumentOutOfRangeException(nameof(value), v, "scale must be positive");
            _fixedScale = value;
            _seenPicture = default;
        }
    }

    /// <summary>Picture pixels per canvas unit.</summary>
    public float ScaleFactor { get { UpdateScreen(); return _scale; } }

    /// <summary>The canvas in canvas units (the reference resolution, grown along the picture's longer side).</summary>
    public Vector2 Size { get { UpdateScreen(); return _size; } }

    /// <summary>The picture this canvas covers, in pixels (the engine's screen).</summary>
    public Vector2 PictureSize => new(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Canvas space (bottom-left origin, y up) to picture pixels (top-left origin, y down).</summary>
    public Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            UpdateScreen();
            return new Matrix3x2(_scale, 0f, 0f, -_scale, 0f, Engine.Screen.Height);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        UpdateScreen();
        return new Vector2(screen.X / _scale, (Engine.Screen.Height - screen.Y) / _scale);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        UpdateScreen();
        return new Vector2(canvas.X * _scale, Engine.Screen.Height - canvas.Y * _scale);
    }

    /// <summary>
    /// What to draw this frame, in order (later on top); filled just before the frame is drawn, or, when no
    /// presenter draws, on first reading.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> DrawItems
    {
        get
        {
            EnsureItems();
            return CollectionsMarshal.AsSpan(Items);
        }
    }

    public int DrawItemCount
    {
        get
        {
            EnsureItems();
            return Items.Count;
        }
    }

    private void EnsureItems()
    {
        if (!ItemsCurrent && IsAttached && !IsDestroyed) UiBuilder.Build(this);
    }

    /// <summary>Whether the canvas draws and takes the pointer.</summary>
    public bool IsShown => IsActiveAndEnabled && !IsDestroyed;

    /// <summary>A canvas under another UI element is drawn as part of that element's canvas; its own settings do nothing.</summary>
    public bool IsNested => RectTransform.ParentRect != null;

    /// <summary>Recomputes scale and size when the picture changed; returns a number that moves with them.</summary>
    internal int UpdateScreen()
    {
        var picture = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        if (picture == _seenPicture) return _screenVersion;
        _seenPicture = picture;
        _scale = _fixedScale ?? MathF.Min(picture.X / _reference.X, picture.Y / _reference.Y);
        _size = picture / _scale;
        return ++_screenVersion;
    }

    /// <summary>Lays out the tree and rebuilds the draw and hit lists now (the UI system does it every frame).</summary>
    public void Rebuild() => UiBuilder.Build(this);

    protected override void OnAttached()
    {
        RectTransform = Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();
        if (Transform.Parent == null) Transform.ResetLocal();
        else if (IsNested) Engine.Log.Warning($"[Canvas] '{Transform.Path}' sits under another UI element; it is drawn as part of that canvas", Owner);
        _system = Engine.Ui;
        _system.Register(this);
    }

    protected override void OnDetached()
    {
        _system?.Unregister(this);
        Items.Clear();
        Hits.Clear();
    }
}
