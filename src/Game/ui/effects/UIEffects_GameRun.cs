using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;

// Numbers that float up from the monsters: damage on every hit, gold on every kill, and the combo counter.
// Each text is a fresh object from its template that destroys itself when its fade ends.
public class UIEffects_GameRun : QfMonoSingleton<UIEffects_GameRun>
{
    public const float HIT_OFFSET = 40f;
    public static readonly Vector3 GOLD_ANCHOR_OFFSET = new(0f, 0.3f, 0f);

    internal Transform? _transformContainer;
    internal Text? _textCombo;
    internal ObjectTemplate<UIEffect_TextHitHP>? _templateTextHitHP;
    internal ObjectTemplate<UIEffect_TextMonsterGold>? _templateTextMonsterGold;
    private Vector4 _textComboBaseColor = Vector4.One;

    /// <summary>Where the world is seen from; the window's main camera unless a test sets one.</summary>
    public Camera? projectionCamera;

    protected override void OnFirstFrame()
    {
        if (_textCombo != null)
        {
            _textComboBaseColor = _textCombo.Color;
            _textCombo.Color = _textComboBaseColor with { W = 0f };
        }
        // The timing wheel is set up here, once the run's HUD exists; a scene without the boss fight has none.
        Engine.Find<UIWheelAction>()?.Initialize();
    }

    // Players may hide the floating numbers (a desktop setting); the combo counter stays.
    private static bool Hidden => Vesk.Game.Desktop.GameSettings.Get().Data.hideFloatingTexts;

    public void DoEffect_TextHitHP(Vector3 enemyAnchorPos, BigDouble value, bool isCritical)
    {
        if (GameConfigs.NO_CRAZY_FLASHES || Hidden) return;
        if (!TryProject(enemyAnchorPos, out var screen) || _templateTextHitHP == null) return;
        var random = Engine.Random;
        var offset = new Vector2(random.Range(-HIT_OFFSET, HIT_OFFSET), random.Range(-HIT_OFFSET, HIT_OFFSET));
        var effect = _templateTextHitHP.Instantiate(Engine, _transformContainer);
        Place(effect.Transform, screen, offset);
        effect.DoEffect(value, isCritical);
    }

    public void DoEffect_MonsterGold(Vector3 enemyAnchorPos, BigDouble value)
    {
        if (GameConfigs.NO_CRAZY_FLASHES || Hidden) return;
        if (!TryProject(enemyAnchorPos + GOLD_ANCHOR_OFFSET, out var screen) || _templateTextMonsterGold == null) return;
        var effect = _templateTextMonsterGold.Instantiate(Engine, _transformContainer);
        Place(effect.Transform, screen, Vector2.Zero);
        effect.DoEffect(value);
    }

    public void DoEffectCombo_Hit(int chainNumber)
    {
        if (GameConfigs.NO_CRAZY_FLASHES || _textCombo == null) return;
        var tweens = Engine.Tweens;
        tweens.Kill(_textCombo);
        _textCombo.Value = "COMBO x" + chainNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _textCombo.Color = _textComboBaseColor;
        tweens.Color(_textCombo, _textComboBaseColor with { W = 0f }, 0.5f).SetDelay(1f);
    }

    private bool TryProject(Vector3 world, out Vector2 screen)
    {
        var camera = projectionCamera != null && !projectionCamera.IsDestroyed ? projectionCamera : Engine.Render.MainCamera;
        if (camera == null)
        {
            Engine.Log.Error("[UIEffects_GameRun] No camera to place the floating text with.", Owner);
            screen = default;
            return false;
        }
        var p = camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return true;
    }

    // The offset is in canvas units (y up), so it looks the same at any window size.
    private static void Place(Transform effect, Vector2 screen, Vector2 canvasOffset)
    {
        var rect = effect.Owner.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.ScreenPosition = screen;
        if (canvasOffset != Vector2.Zero) rect.CanvasPosition += canvasOffset;
    }
}
