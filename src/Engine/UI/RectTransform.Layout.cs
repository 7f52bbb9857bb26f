using System.Numerics;

namespace Vesk.Engine.UI;

public sealed partial class RectTransform
{
    private bool _dirty = true;
    private Transform? _seenParentTransform;
    private RectTransform? _parentRect;
    private int _seenParentVersion = -1;
    private Vector3 _seenLocalPosition;
    private Quaternion _seenLocalRotation;
    private Vector3 _seenLocalScale;

    private UiRect _rect;
    private Matrix3x2 _localToCanvas = Matrix3x2.Identity;
    private Matrix3x2 _canvasToScreen = Matrix3x2.Identity;
    private Matrix3x2 _localToScreen = Matrix3x2.Identity;
    private Matrix3x2 _screenToLocal = Matrix3x2.Identity;
    private bool _invertible;

    /// <summary>Moves each time the computed rectangle or matrices change; children compare it to skip work.</summary>
    internal int Version { get; private set; }

    private void MarkDirty() => _dirty = true;

    /// <summary>Brings this element and every parent up to date (at most a few compares when nothing changed).</summary>
    public void EnsureLayout()
    {
        var parent = FindParentRect();
        parent?.EnsureLayout();
        Refresh(parent);
    }

    private RectTransform? FindParentRect()
    {
        var parentTransform = Transform.Parent;
        if (parentTransform == null) return null;
        if (parentTransform == _seenParentTransform && _parentRect != null && !_parentRect.IsDestroyed) return _parentRect;
        return parentTransform.Owner.GetComponent<RectTransform>();
    }

    /// <summary>Recomputes this element when it, its transform or its parent changed; the parent must be current.</summary>
    internal void RefreshInPass(RectTransform? parent) => Refresh(parent);

    internal RectTransform? ParentInPass => FindParentRect();

    private void Refresh(RectTransform? parent)
    {
        var parentTransform = Transform.Parent;
        bool parentChanged = parentTransform != _seenParentTransform || parent != _parentRect;
        Canvas? rootCanvas = null;
        int parentVersion;
        if (parent != null) parentVersion = parent.Version;
        else
        {
            rootCanvas = Owner.GetComponent<Canvas>();
            parentVersion = rootCanvas != null ? rootCanvas.UpdateScreen() : Engine.Screen.Height * 31 + Engine.Screen.Width;
        }

        var lp = Transform.LocalPosition;
        var lr = Transform.LocalRotation;
        var ls = Transform.LocalScale;
        if (!_dirty && !parentChanged && parentVersion == _seenParentVersion
            && lp == _seenLocalPosition && lr == _seenLocalRotation && ls == _seenLocalScale) return;

        if (rootCanvas != null) LayoutAsCanvasRoot(rootCanvas);
        else lp = LayoutInParent(parent, parentChanged, lp, lr, ls);

        _invertible = Matrix3x2.Invert(_localToScreen, out _screenToLocal);
        _seenParentTransform = parentTransform;
        _parentRect = parent;
        _seenParentVersion = parentVersion;
        _seenLocalPosition = lp;
        _seenLocalRotation = lr;
        _seenLocalScale = ls;
        _dirty = false;
        Version++;
    }

    private void LayoutAsCanvasRoot(Canvas canvas)
    {
        // The canvas is the origin of its space: its own transform does not move the picture.
        var size = canvas.Size;
        _rect = new UiRect(0f, 0f, size.X, size.Y);
        _anchorRef = Vector2.Zero;
        _localToCanvas = Matrix3x2.Identity;
        _canvasToScreen = canvas.CanvasToScreenMatrix;
        _localToScreen = _canvasToScreen;
    }

    private Vector3 LayoutInParent(RectTransform? parent, bool parentChanged, Vector3 lp, Quaternion lr, Vector3 ls)
    {
        UiRect pr = parent?._rect ?? default;
        var span = new Vector2(pr.Width, pr.Height);
        var aMin = new Vector2(pr.X, pr.Y) + span * _anchorMin;
        var aMax = new Vector2(pr.X, pr.Y) + span * _anchorMax;
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + _sizeDelta);
        var newRef = aMin + (aMax - aMin) * _pivot;

        if (lp != _writtenLocal)
        {
            // Moved from outside: keep that spot. After a re-parent the new parent's reference applies.
            _anchored = new Vector2(lp.X, lp.Y) - (parentChanged ? newRef : _anchorRef);
        }
        _anchorRef = newRef;
        var target = new Vector3(newRef + _anchored, lp.Z);
        _writtenLocal = target;
        if (lp != target)
        {
            Transform.LocalPosition = target;
            lp = target;
        }

        _rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var m = Matrix4x4.CreateFromQuaternion(lr);
        var local = new Matrix3x2(ls.X * m.M11, ls.X * m.M12, ls.Y * m.M21, ls.Y * m.M22, target.X, target.Y);
        if (parent != null)
        {
            _localToCanvas = local * parent._localToCanvas;
            _canvasToScreen = parent._canvasToScreen;
        }
        else
        {
            // Not under a canvas: laid out as if on a canvas of the picture's size at scale 1.
            _localToCanvas = local;
            _canvasToScreen = new Matrix3x2(1f, 0f, 0f, -1f, 0f, Engine.Screen.Height);
        }
        _localToScreen = _localToCanvas * _canvasToScreen;
        return lp;
    }

    // What the canvas's walk reads right after refreshing this element (its parents already are): no walk up
    // the parents again, which every public getter makes to stay correct on its own.
    internal UiRect RectInPass => _rect;
    internal Matrix3x2 LocalToScreenInPass => _localToScreen;

    /// <summary>Rect space for drawing (origin at the rectangle's top-left, y down, canvas units) to picture pixels.</summary>
    internal Matrix3x2 RectToScreen =>
        new Matrix3x2(1f, 0f, 0f, -1f, _rect.X, _rect.Y + _rect.Height) * _localToScreen;
}
