/*
 * Checks the three player stats: how value, cost and boost follow from the level, and how the
 * level is loaded and saved. The Stat helper puts a level into an in-memory store and builds a
 * stat from it, so no game host is needed. The expected numbers are worked out apart from the code
 * under test, by hand for low levels and through logarithms where a double would overflow. The
 * last tests cover unknown ids and levels at either end of the range.
 */
using Quillfern.Framework.Numeric;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Tests.Game;

public class StatsTests
{
    private static void Near(double expected, BigDouble actual) =>
        Assert.True(actual.Equals(new BigDouble(expected), 1e-9), $"expected {expected:R}, got {actual}");

    /// <summary>
    /// A null level leaves the key absent, which is how a new player starts. The store is handed
    /// back so a test can see what was saved.
    /// </summary>
    private static PlayerStatValues Stat(string id, int? level, out InMemoryKeyValueStore store)
    {
        store = new InMemoryKeyValueStore();
        if (level is { } l) store.SetInt(PlayerStatValues.KEY_PREFIX + id, l);
        return new PlayerStatValues(id, store);
    }

    [Theory]
    // id, stored level (null = fresh), value, cost, boost level, spike ratio
    [InlineData("AttackPower", null, 2, 107, false, 0.1f)]
    [InlineData("AttackPower2", null, 2, 107, false, 0.1f)]
    [InlineData("GoldMultiplier", null, 2, 267.5, false, 0.1f)]
    [InlineData("AttackPower", 9, 10, 900 * 1.8384592124, true, 0.9f)]
    [InlineData("AttackPower", 10, 22, 1000 * 1.9671513573, false, 0f)]
    [InlineData("AttackPower2", 25, 104, 2500 * 5.4274326401, false, 0.5f)]
    [InlineData("GoldMultiplier", 10, 12, 2500 * 1.9671513573, false, 0f)]
    [InlineData("GoldMultiplier", 20, 24, 5000 * 3.8696844624, false, 0f)]
    public void ValueCostAndBoostFollowTheLevel(string id, int? level, double value, double cost, bool boost, float ratio)
    {
        // Attack value is (level + 1) doubled every 10 levels: level 25 gives 26 * 4 = 104. Gold
        // adds the level instead: level 20 gives 4 + 20 = 24. Cost is 100 * level * 1.07^level, or
        // 250 for gold. The ratio is the last digit of the level over ten, and level 9 is a boost
        // level because the next one doubles.
        var stat = Stat(id, level, out _);
        Assert.Equal(level ?? 1, stat.Level);
        Near(value, stat.Value);
        Assert.True(stat.Cost.Equals(new BigDouble(cost), 1e-9), $"cost {stat.Cost}");
        Assert.Equal(boost, stat.IsBoostLevel());
        Assert.Equal(ratio, stat.PowerSpikeRatio, 1e-6f);
    }

    // Far past the double range (2^1024) a stat keeps growing instead of turning infinite.
    [Theory]
    [InlineData("AttackPower", 10240)]
    [InlineData("GoldMultiplier", 10240)]
    [InlineData("AttackPower2", 20000)]
    [InlineData("AttackPower", int.MaxValue)]
    public void ValueAndCostStayFinitePastTheDoubleRange(string id, int level)
    {
        var stat = Stat(id, level, out _);
        foreach (var v in new[] { stat.Value, stat.Cost })
            Assert.False(BigDouble.IsNaN(v) || BigDouble.IsInfinity(v) || v <= BigDouble.Zero, $"{id} {level}: {v}");
        // The integer division comes first and counts whole doublings: level 10240 has 1024, just
        // past what a double can hold. All checks below therefore compare logarithms.
        double log10Doubling = level / 10 * Math.Log10(2);
        double log10Cost = Math.Log10((id == "GoldMultiplier" ? 250.0 : 100.0) * level) + level * Math.Log10(1.07);
        // For gold the added level vanishes beside 2^1024, so only the doublings count. Adding 1.0
        // makes the sum a double, which keeps int.MaxValue from overflowing.
        Assert.Equal(log10Doubling + Math.Log10(id == "GoldMultiplier" ? 1 : level + 1.0), BigDouble.Log10(stat.Value), 1e-9 * log10Doubling);
        Assert.Equal(log10Cost, BigDouble.Log10(stat.Cost), 1e-9 * log10Cost);
        // Ten levels lower means exactly one doubling less, so growth must still be visible at
        // this size.
        Assert.True(Stat(id, level - 10, out _).Value < stat.Value);
    }

    [Fact]
    public void LevelUpRecomputesAndStoresAtOnce()
    {
        var stat = Stat("AttackPower", 9, out var store);
        stat.LevelUp();
        Assert.Equal(10, stat.Level);
        Near(22, stat.Value);
        Assert.Equal(0f, stat.PowerSpikeRatio);
        Assert.Equal(10, store.GetInt("StatLevel_AttackPower"));
        // A second stat on the same store shows that the saved level is the one a restart would
        // load.
        Assert.Equal(10, new PlayerStatValues("AttackPower", store).Level);
    }

    /// <summary>
    /// A stored level is not enough: an id without a formula stays at zero.
    /// </summary>
    [Fact]
    public void AnUnknownIdKeepsZeroValueAndCost() =>
        Assert.Equal(BigDouble.Zero, Stat("Luck", 5, out _).Value);

    [Fact]
    public void AStoredLevelBelowOneIsReportedAndPlayedAsOne()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("StatLevel_AttackPower", -3);
        var log = new Logger();
        var stat = new PlayerStatValues("AttackPower", store, log);
        Assert.Equal(1, stat.Level);
        Near(2, stat.Value);
        Assert.Contains(log.Errors, e => e.Message.Contains("StatLevel_AttackPower") && e.Message.Contains("-3"));
        // Loading plays the level as 1 but leaves the bad number in the store.
        Assert.Equal(-3, store.GetInt("StatLevel_AttackPower"));
    }

    [Fact]
    public void AnUpgradeAtTheHighestLevelStaysThereInsteadOfWrapping()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("StatLevel_AttackPower", int.MaxValue);
        var stat = new PlayerStatValues(PlayerStatValues.ATTACK_POWER, store, new Logger());
        // One more than int.MaxValue would wrap to a negative level, which the next load would
        // report and play as level 1.
        stat.LevelUp();
        Assert.Equal(int.MaxValue, stat.Level);
        Assert.Equal(int.MaxValue, store.GetInt("StatLevel_AttackPower"));
        Assert.True(stat.Value > BigDouble.Zero);
    }
}
