using Vesk.Engine.Input;

namespace Vesk.Game.Progression;

// How a stat's value grows with its level L; both double every ten levels.
public enum StatValueRule
{
    // 2^(L/10) × (L + 1): an amount added to the hit.
    DoublingTimesLevel,
    // 2^(L/10) + L: a factor.
    DoublingPlusLevel,
}

// The run screen's side column an upgrade card stands in, under the ones before it in the table.
public enum StatColumn
{
    Left,
    Right,
}

/// <summary>
/// One upgradable stat: its id (the store key's suffix), the cost of level L (<see cref="CostBase"/> × L ×
/// 1.07^L), the value rule, how the run screen and the desktop keys show it, and the analytics event its
/// upgrade sends.
/// </summary>
public sealed record StatRow(
    string Id,
    double CostBase,
    StatValueRule Rule,
    string Prefix,
    string Icon,
    string Caption,
    StatColumn Column,
    Key Key,
    string KeyCap,
    Action LogUpgrade)
{
    // The upgrade card's object, which its key looks up by name.
    public string ButtonName => "Upgrade" + Id;
}

/// <summary>
/// Every stat the hero can buy, in the order of their cards and keys. A new stat is a row here plus
/// whatever it does (the attack stats add up in <c>PlayerStats.GetTotalAttackPower</c>, the gold factor
/// is read by the gold per kill).
/// </summary>
public static class StatTable
{
    public static readonly IReadOnlyList<StatRow> Rows =
    [
        new(PlayerStatValues.ATTACK_POWER, 100, StatValueRule.DoublingTimesLevel, "+", "icon-sword", "POWER",
            StatColumn.Left, Key.D1, "1", VeskAnalytics.Log_UpgradePower1),
        new(PlayerStatValues.ATTACK_POWER_2, 100, StatValueRule.DoublingTimesLevel, "+", "icon-star", "FURY",
            StatColumn.Left, Key.D2, "2", VeskAnalytics.Log_UpgradePower2),
        new(PlayerStatValues.GOLD_MULTIPLIER, 250, StatValueRule.DoublingPlusLevel, "x", "icon-coin", "GOLD",
            StatColumn.Right, Key.D3, "3", VeskAnalytics.Log_UpgradeGoldMultiplier),
    ];

    // Null for an id the table does not hold.
    public static StatRow? Find(string id)
    {
        foreach (var row in Rows)
            if (row.Id == id) return row;
        return null;
    }
}
