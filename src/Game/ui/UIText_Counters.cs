/*
 * Supplies three on-screen counters with their numbers: gold, weapon shards and total attack
 * power. Each class only reads its value in TryRead and turns it into text in Format; the rest
 * comes from UICounterText.
 */
using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Quillfern.Framework.Numeric;
using Vesk.Engine.UI;
using Vesk.Game.UI;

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
    /// <summary>
    /// Despite its name, this is the text that shows attack power.
    /// </summary>
    internal Text? _textGold => TextComponent;

    /// <summary>
    /// Returns false, with zero as a placeholder, while there are no player stats, so the caller
    /// can tell a missing value from a real zero.
    /// </summary>
    protected override bool TryRead(out BigDouble value)
    {
        var stats = PlayerStats.Get();
        value = stats != null ? stats.GetTotalAttackPower() : BigDouble.Zero;
        return stats != null;
    }

    protected override string Format(BigDouble value) => BigDoubleTools.To10kOrMoreString(value);
}
