using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Game.Progression;

// The hero's upgradable stats (one per row of the stat table) and, with the selected weapon, the total
// attack power.
public class PlayerStats : QfMonoSingleton<PlayerStats>
{
    // Created by CustomInitialize.
    public PlayerStatValues AttackPower = null!;
    public PlayerStatValues AttackPower2 = null!;
    public PlayerStatValues GoldMultiplier = null!;
    private PlayerStatValues[] _all = [];

    public IReadOnlyList<PlayerStatValues> All => _all;

    protected override void CustomInitialize()
    {
        _all = StatTable.Rows.Select(row => new PlayerStatValues(row.Id, Engine.Store, Engine.Log)).ToArray();
        AttackPower = For(PlayerStatValues.ATTACK_POWER);
        AttackPower2 = For(PlayerStatValues.ATTACK_POWER_2);
        GoldMultiplier = For(PlayerStatValues.GOLD_MULTIPLIER);
    }

    public PlayerStatValues For(string id) =>
        Array.Find(_all, s => s.ID == id) ?? throw new ArgumentException($"[PlayerStats] no stat '{id}'", nameof(id));

    public BigDouble GetTotalAttackPower()
    {
        // Without the weapon collection (a broken boot) the hero still hits with bare stats.
        var weapons = WeaponsManager.Get();
        var weapon = weapons is { HasSelection: true } ? weapons.SelectedWeapon : null;
        var multiplier = weapon?.GetAttackPower() ?? BigDouble.One;
        return (AttackPower.Value + AttackPower2.Value) * multiplier;
    }
}
