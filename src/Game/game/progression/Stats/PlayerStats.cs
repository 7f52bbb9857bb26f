using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;

// The hero's three upgradable stats and, with the selected weapon, the total attack power.
public class PlayerStats : QfMonoSingleton<PlayerStats>
{
    // Created by CustomInitialize.
    public PlayerStatValues AttackPower = null!;
    public PlayerStatValues AttackPower2 = null!;
    public PlayerStatValues GoldMultiplier = null!;

    protected override void CustomInitialize()
    {
        AttackPower = new PlayerStatValues(PlayerStatValues.ATTACK_POWER, Engine.Store, Engine.Log);
        AttackPower2 = new PlayerStatValues(PlayerStatValues.ATTACK_POWER_2, Engine.Store, Engine.Log);
        GoldMultiplier = new PlayerStatValues(PlayerStatValues.GOLD_MULTIPLIER, Engine.Store, Engine.Log);
    }

    public BigDouble GetTotalAttackPower()
    {
        // Without the weapon collection (a broken boot) the hero still hits with bare stats.
        var weapons = WeaponsManager.Get();
        var weapon = weapons is { HasSelection: true } ? weapons.SelectedWeapon : null;
        var multiplier = weapon?.GetAttackPower() ?? BigDouble.One;
        return (AttackPower.Value + AttackPower2.Value) * multiplier;
    }
}
