using System.Numerics;

namespace Vesk.Engine.UI;

/// <summary>
/// The rectangle of a UI element, next to its <see cref="Transform"/>; the hierarchy is the transforms'.
/// Canvas space is in reference pixels with the origin at the canvas's bottom-left and y up, so "+50 on y"
/// moves an element up and a positive z rotation turns it counter-clockwise. The backend gets picture
/// pixels (top-left, y down) through the draw list; <see cref="Canvas.ScreenToCanvas"/> converts.
///
/// The element's <see cref="Transform.LocalPosition"/> is its pivot relative to the parent's pivot, so
/// world positions of UI objects are canvas points and transform tweens just work; the anchored position
/// is kept in step with it. Local scale and rotation come from the transform as well.
/// </summary>
public sealed partial class RectTransform : Component
{
    public RectTransform() => UiPart = UiPart.Rect;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;

    // The anchor reference point (relative to the parent's pivot) used when the local position was last written.
    private Vector2 _anchorRef;
    private Vector3 _writtenLocal;

    /// <summary>Where the element's anchors sit in the parent's rectangle, 0..1 per axis (0,0 = bottom-left).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { SyncFromTransform(); _anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { SyncFromTransform(); _anchorMax = value; Changed(); }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        SyncFromTransform();
        _anchorMin = min;
        _anchorMax = max;
        Changed();
    }

    /// <summary>The point of the rectangle that its position names and that it rotates and scales about, 0..1.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { SyncFromTransform(); _pivot = value; Changed(); }
    }

    /// <summary>Size beyond the anchors' span: the plain size when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Changed(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return _anchored; }
        set
        {
            _anchored = value;
            WriteLocal();
            Changed();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top), in canvas units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Anchors to one point of the parent, with a size and the pivot's offset from that point.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        if (pivot is { } p) _pivot = p;
        _sizeDelta = size;
        _anchored = position;
        WriteLocal();
        Changed();
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchored = min + _sizeDelta * _pivot;
        WriteLocal();
        Changed();
    }

    /// <summary>The rectangle in the element's own space, relative to its pivot (x, y = lower-left), canvas units.</summary>
    public UiRect Rect
    {
        get { EnsureLayout(); return _rect; }
    }

    /// <summary>Local space (pivot origin, y up) to picture pixels, including every parent and the canvas scale.</summary>
    public Matrix3x2 LocalToScreen
    {
        get { EnsureLayout(); return _localToScreen; }
    }

    /// <summary>The pivot in canvas space.</summary>
    public Vector2 CanvasPosition
    {
        get { EnsureLayout(); return _localToCanvas.Translation; }
        set
        {
            var parent = ParentRect;
            if (parent == null) { Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z); return; }
            parent.EnsureLayout();
            if (!Matrix3x2.Invert(parent._localToCanvas, out var inv)) return;
            var local = Vector2.Transform(value, inv);
            Transform.LocalPosition = new Vector3(local, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The pivot in picture pixels (top-left origin, y down); setting it moves the element there.</summary>
    public Vector2 ScreenPosition
    {
        get => LocalToScreen.Translation;
        set
        {
            EnsureLayout();
            if (Matrix3x2.Invert(_canvasToScreen, out var toCanvas)) CanvasPosition = Vector2.Transform(value, toCanvas);
        }
    }

    /// <summary>The four corners in picture pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        EnsureLayout();
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), _localToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), _localToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), _localToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.Y), _localToScreen);
    }

    /// <summary>The axis-aligned box around the element on the picture, in pixels (x, y = top-left).</summary>
    public UiRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Whether a picture pixel falls inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        EnsureLayout();
        if (!_invertible) return false;
        var p = Vector2.Transform(screen, _screenToLocal);
        var r = _rect;
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }

    /// <summary>A picture pixel in the element's local space (pivot origin, y up); false when the element is collapsed to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        local = _invertible ? Vector2.Transform(screen, _screenToLocal) : default;
        return _invertible;
    }

    /// <summary>The nearest rect transform above this one, or null at the top.</summary>
    public RectTransform? ParentRect => Transform.Parent?.Owner.GetComponent<RectTransform>();

    private void SyncFromTransform()
    {
        var local = Transform.LocalPosition;
        if (local == _writtenLocal) return;
        // Someone moved the transform itself (a tween, a script): the anchored position follows it.
        _anchored = new Vector2(local.X, local.Y) - _anchorRef;
        _writtenLocal = local;
    }

    private void WriteLocal()
    {
        var z = Transform.LocalPosition.Z;
        var local = new Vector3(_anchorRef + _anchored, z);
        _writtenLocal = local;
        if (Transform.LocalPosition != local) Transform.LocalPosition = local;
    }

    // Laid out at once, so the transform's position is right even before the next frame's layout.
    private void Changed()
    {
        MarkDirty();
        EnsureLayout();
    }

    protected override void OnAttached()
    {
        _writtenLocal = Transform.LocalPosition;
        _anchored = new Vector2(_writtenLocal.X, _writtenLocal.Y);
        EnsureLayout();
    }

    public override string ToString() => $"RectTransform of {Owner}";
}
