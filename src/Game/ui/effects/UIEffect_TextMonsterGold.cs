/*
 * Animates a single gold number and destroys its object when the text has faded. The object has to
 * be placed before DoEffect, which takes its current height as the start of the rise.
 */
using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;

// One gold number over a killed monster: rises 200 units and fades out over a second, then removes itself.
public class UIEffect_TextMonsterGold : QfBehaviour
{
    public const float RISE = 200f, TIME = 1f;

    internal Text? _text;
    internal Image? _iconCoin;
    internal RectTransform? _rectTransform;

    public void DoEffect(BigDouble value)
    {
        var tweens = Engine.Tweens;
        if (_text != null) _text.Value = "+" + BigDoubleTools.ToScreenString(value, 2);
        tweens.MoveY(Transform, Transform.Position.Y + RISE, TIME).SetEase(Vesk.Engine.Tweens.Ease.OutCubic);
        if (_iconCoin != null) tweens.Fade(_iconCoin, 0f, TIME).SetEase(Vesk.Engine.Tweens.Ease.InQuad);
        if (_text != null)
        {
            // Only the alpha changes, the colour stays; the object's removal hangs on this tween,
            // so replacing it must keep the OnComplete.
            tweens.Color(_text, _text.Color with { W = 0f }, TIME).SetEase(Vesk.Engine.Tweens.Ease.InQuad).OnComplete(Owner.Destroy);
        }
        else Owner.Destroy();
    }
}
