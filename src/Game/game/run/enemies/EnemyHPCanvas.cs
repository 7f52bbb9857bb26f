using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;
using Vesk.Game.Run;

// The health bar over an enemy. The bar itself is drawn on the run's bar layer (a screen canvas), kept
// over this object's world position every frame; its fill is current / max.
public class EnemyHPCanvas : QfBehaviour
{
    internal Image? _fillImage;
    /// <summary>The bar's root on the bar layer; destroyed with this object.</summary>
    internal RectTransform? _barRoot;
    private EnemyHP? _hp;
    private EnemyHPBarLayer? _layer;
    private AEnemy? _enemy;

    // Bars shrink with distance like the monsters they sit on, full size at this depth and never below MIN_SCALE.
    public const float FULL_SIZE_DEPTH = 9f;
    public const float MIN_SCALE = 0.55f;
    // How far over the enemy's floating-text point the bar sits.
    public const float OVER_HEAD = 0.12f;

    public EnemyHP? HP => _hp;

    public void Init(EnemyHP hp) => _hp = hp;

    protected override void OnUpdate()
    {
        if (_fillImage != null && _hp != null) _fillImage.FillAmount = (float)_hp.Ratio;
    }

    protected override void OnAfterFrame()
    {
        if (_barRoot == null) return;
        // Kept between frames: a scene search per enemy per frame was a large share of a fight frame.
        if (_layer is not { IsDestroyed: false, IsActiveAndEnabled: true }) _layer = EnemyHPBarLayer.Find(Engine);
        var layer = _layer;
        // Over the model's head, where its floating texts rise (models differ in height), else at this anchor.
        _enemy ??= Transform.Parent?.Owner.GetComponent<AEnemy>();
        var at = _enemy != null ? _enemy.TextEffectPos + new Vector3(0f, OVER_HEAD, 0f) : Transform.Position;
        if (layer == null || !layer.TryPlace(at, out var canvasPoint, out float depth))
        {
            _barRoot.Owner.SetActive(false);
            return;
        }
        if (!_barRoot.Owner.ActiveSelf) _barRoot.Owner.SetActive(true);
        _barRoot.AnchoredPosition = canvasPoint;
        float scale = Math.Clamp(FULL_SIZE_DEPTH / MathF.Max(depth, 0.01f), MIN_SCALE, 1f);
        _barRoot.Transform.LocalScale = new Vector3(scale, scale, 1f);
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
