using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Quillfern.Framework.Numeric;
using Vesk.Engine.UI;

namespace Vesk.Game.UI;

// A number shown on a text of its own object. The text is rewritten only when the value or the number
// notation changed, so a steady counter makes no string per frame.
public abstract class UICounterText : QfBehaviour
{
    private Text? _text;
    private BigDouble _shown;
    private bool _hasShown;
    private int _notation;

    protected Text? TextComponent => _text;

    protected override void OnEnableFirstTime() => _text = Owner.GetComponentChecked<Text>();

    protected override void OnUpdate()
    {
        if (_text == null || !TryRead(out var value)) return;
        int notation = BigDoubleTools.NotationVersion;
        if (_hasShown && notation == _notation && value.Exponent == _shown.Exponent && value.Mantissa.Equals(_shown.Mantissa)) return;
        _shown = value;
        _hasShown = true;
        _notation = notation;
        _text.Value = Format(value);
    }

    protected abstract bool TryRead(out BigDouble value);

    protected abstract string Format(BigDouble value);
}
