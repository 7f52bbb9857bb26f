using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

// The health bar over an enemy. The bar itself is drawn on the run's bar layer (a screen canvas), kept
// over this object's world position every frame; its fill is current / max.
public class EnemyHPCanvas : QfBehaviour
{
    internal Image? _fillImage;
    /// <summary>The bar's root on the bar layer; destroyed with this object.</summary>
    internal RectTransform? _barRoot;
    private EnemyHP? _hp;

    public EnemyHP? HP => _hp;

    public void Init(EnemyHP hp) => _hp = hp;

    protected override void OnUpdate()
    {
        if (_fillImage != null && _hp != null) _fillImage.FillAmount = (float)_hp.Ratio;
    }

    protected override void OnAfterFrame()
    {
        if (_barRoot == null) return;
        var layer = EnemyHPBarLayer.Find(Engine);
        if (layer == null || !layer.TryPlace(Transform.Position, out var canvasPoint))
        {
            _barRoot.Owner.SetActive(false);
            return;
        }
        if (!_barRoot.Owner.ActiveSelf) _barRoot.Owner.SetActive(true);
        _barRoot.AnchoredPosition = canvasPoint;
    }

    protected override void OnEnableRuntime() => _barRoot?.Owner.SetActive(true);

    protected override void OnDisableRuntime()
    {
        if (_barRoot != null && !_barRoot.IsDestroyed) _barRoot.Owner.SetActive(false);
    }

    public void HideAndDestroy() => Owner.Destroy();

    protected override void OnDestroyed()
    {
        if (_barRoot != null && !_barRoot.Owner.IsDestroyPending) _barRoot.Owner.Destroy();
    }
}

// The screen canvas the enemies' health bars are drawn on, under the HUD.
public class EnemyHPBarLayer : Behaviour
{
    internal Canvas? _canvas;
    internal Camera? _camera;

    public Transform BarParent => (_canvas ?? throw new InvalidOperationException("[EnemyHPBarLayer] No canvas")).Transform;

    public static EnemyHPBarLayer? Find(GameEngine engine) => engine.Find<EnemyHPBarLayer>();

    /// <summary>The canvas point over <paramref name="world"/>, bottom-left origin; false when it is behind the camera.</summary>
    public bool TryPlace(Vector3 world, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var cam = _camera;
        if (cam == null || _canvas == null || !cam.IsActiveAndEnabled) return false;
        var screen = cam.WorldToScreenPoint(world);
        if (screen.Z <= 0f) return false;
        canvasPoint = _canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        return true;
    }
}
