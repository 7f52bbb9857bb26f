using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Quillfern.Framework.Numeric;
using Vesk.Engine.UI;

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

public class UIText_PlayerGold : UICounterText
{
    internal Text? _textGold => TextComponent;

    protected override bool TryRead(out BigDouble value)
    {
        value = PlayerWallet.Get().Money;
        return true;
    }

    protected override string Format(BigDouble value) => BigDoubleTools.To10kOrMoreString(value);
}

public class UIText_PlayerWeaponShards : UICounterText
{
    internal Text? _textShard => TextComponent;

    protected override bool TryRead(out BigDouble value)
    {
        value = PlayerWallet.Get().WeaponShards;
        return true;
    }

    protected override string Format(BigDouble value) => BigDoubleTools.ToScreenString(value, 0);
}

public class UIText_AttackPower : UICounterText
{
    internal Text? _textGold => TextComponent;

    protected override bool TryRead(out BigDouble value)
    {
        var stats = PlayerStats.Get();
        value = stats != null ? stats.GetTotalAttackPower() : BigDouble.Zero;
        return stats != null;
    }

    protected override string Format(BigDouble value) => BigDoubleTools.To10kOrMoreString(value);
}
