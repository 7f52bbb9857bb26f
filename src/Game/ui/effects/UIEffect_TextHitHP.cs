/*
 * Animates a single damage number and destroys its object at the end. DoEffect starts the move,
 * scale and fade tweens together and returns at once. The caller must place the object first,
 * because the rise is measured from its current position.
 */
using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;

// One damage number: rises 50 units in a second and fades out from 0.3 s to 0.9 s, then removes itself.
public class UIEffect_TextHitHP : QfBehaviour
{
    public const float RISE = 50f, RISE_TIME = 1f, FADE_DELAY = 0.3f, FADE_TIME = 0.6f;
    public const float CRITICAL_SCALE = 1.35f;

    internal Text? _text;
    internal Image? _imgIcon;
    internal RectTransform? _rectTransform;
    internal Vector4 _colorNormalHit = new(1f, 1f, 1f, 1f);
    internal Vector4 _colorCriticalHit = new(1f, 0.8f, 0.15f, 1f);

    public void DoEffect(BigDouble value, bool isCritical)
    {
        var tweens = Engine.Tweens;
        var color = isCritical ? _colorCriticalHit : _colorNormalHit;
        if (_text != null)
        {
            _text.Value = (isCritical ? "!" : "") + BigDoubleTools.ToScreenString(value, 0);
            _text.Color = color;
        }
        if (_imgIcon != null) _imgIcon.Color = color;

        tweens.MoveY(Transform, Transform.Position.Y + RISE, RISE_TIME).SetEase(Vesk.Engine.Tweens.Ease.OutCubic);
        // Criticals read at a glance: bigger, and they land with a pop.
        float scale = isCritical ? CRITICAL_SCALE : 1f;
        // Starts at 60% of the final size: a critical grows from 0.81 to 1.35, a normal hit from
        // 0.6 to 1.
        Transform.LocalScale = new Vector3(scale * 0.6f);
        tweens.Scale(Transform, scale, 0.18f).SetEase(Vesk.Engine.Tweens.Ease.OutBack);

        if (_imgIcon != null) tweens.Fade(_imgIcon, 0f, FADE_TIME).SetDelay(FADE_DELAY);
        // The text's fade decides the lifetime: 0.3 + 0.6 = 0.9 s, just before the rise would end.
        // Without a text the object goes at once.
        if (_text != null) tweens.Fade(_text, 0f, FADE_TIME).SetDelay(FADE_DELAY).OnComplete(Owner.Destroy);
        else Owner.Destroy();
    }
}
