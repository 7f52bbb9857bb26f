/*
 * Pins the numbers that GameConfigs computes for hit points, boss factors, gold and weapon prices.
 * Cases sit on both sides of each step or cap, and some go beyond the range of double, where
 * BigDouble has to carry the value. Most comparisons use a relative tolerance.
 */
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Game;

public class BalanceTests
{
    private static void Near(double expected, BigDouble actual, double relative = 1e-9) =>
        Assert.True(actual.Equals(new BigDouble(expected), relative), $"expected {expected:R}, got {actual}");

    [Theory]
    [InlineData(0, 7.1755)]                  // 5 × 1.27 × 1.13
    [InlineData(1, 10.29756005)]             // 5 × 1.27² × 1.13²
    [InlineData(112, 2.6709e18)]
    [InlineData(113, 3.0181e18)]
    public void MinionHitPoints(int stage, double expected) =>
        Near(expected, GameConfigs.MonsterHPForStage(stage), stage > 100 ? 1e-4 : 1e-9);

    [Fact]
    public void Past113StagesOnlyThe113FactorGrows()
    {
        // Going from stage 110 to 111 still applies both factors, 1.27 × 1.13 = 1.4351. The 1.27
        // factor reaches its last power, 113, at stage 112, so the loop's first ratio, 113 to 112,
        // is already 1.13 alone.
        var below = GameConfigs.MonsterHPForStage(111) / GameConfigs.MonsterHPForStage(110);
        Near(1.27 * 1.13, below);
        for (int s = 112; s < 120; s++)
            Near(1.13, GameConfigs.MonsterHPForStage(s + 1) / GameConfigs.MonsterHPForStage(s));
    }

    /// <summary>
    /// The rows fit 1.08 to the power of (stage + 2) / 200 in whole numbers: 197 gives 199 / 200 =
    /// 0, and 198 gives 200 / 200 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(197, 1.0)]
    [InlineData(198, 1.08)]
    [InlineData(397, 1.08)]
    [InlineData(398, 1.1664)]
    [InlineData(8397, 23.4624832165)] // 1.08^41, still under the cap
    [InlineData(8398, 25.0)]       // 1.08^42 = 25.34, capped
    [InlineData(100_000, 25.0)]
    public void BossFactorStepsEvery200StagesUpTo25(int stage, double factor) =>
        Near(factor, GameConfigs.BossFactorForStage(stage), 1e-6);

    /// <summary>
    /// The second number has two meanings. For stage 0 it is the hit points themselves, 150 ×
    /// 7.1755 = 1076.325; for others it is the ratio of boss to minion.
    /// </summary>
    [Theory]
    [InlineData(0, 1076.325)]
    [InlineData(198, 150 * 1.08)]
    public void BossHitPoints(int stage, double expectedOrFactor)
    {
        var boss = GameConfigs.BossHPForStage(stage);
        if (stage == 0) Near(expectedOrFactor, boss);
        else Near(expectedOrFactor, boss / GameConfigs.MonsterHPForStage(stage));
    }

    [Fact]
    public void HitPointsKeepGrowingFarPastTheDoubleRange()
    {
        // 1.13 to the power of 10,001 alone is about 10^530, while a double ends near 10^308.
        var hp = GameConfigs.MonsterHPForStage(10_000);
        Assert.True(hp.Exponent > 400, hp.ToString());
        Assert.True(GameConfigs.MonsterHPForStage(10_001) > hp);
        Assert.True(GameConfigs.BossHPForStage(1_000_000).Exponent > 50_000);
    }

    [Theory]
    [InlineData(3, 12, 36)]
    [InlineData(1, 2, 2)]
    [InlineData(12, 137, 1644)]
    public void MinionGoldIsRankIndexTimesGoldMultiplier(int rankIndex, double multiplier, double gold) =>
        Assert.Equal(new BigDouble(gold), GameConfigs.MonsterGoldFor(rankIndex, new BigDouble(multiplier)));

    /// <summary>
    /// 3 × 5e399 = 15e399, which normalizes to 1.5e400.
    /// </summary>
    [Fact]
    public void MinionGoldKeepsGrowingPastTheDoubleRange() =>
        Assert.Equal(BigDouble.Normalize(1.5, 400), GameConfigs.MonsterGoldFor(3, BigDouble.Normalize(5, 399)));

    // NaN carries the lowest exponent there is; the wallet refuses it with an error, this must not throw first.
    [Fact]
    public void ANotANumberMultiplierGivesNotANumberGold() =>
        Assert.True(BigDouble.IsNaN(GameConfigs.MonsterGoldFor(3, BigDouble.NaN)));

    /// <summary>
    /// The price is 2 plus the unlocks, at most 5. The int.MaxValue row catches an addition done in
    /// int before the cap, which would wrap to a negative price.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(10, 5)]
    [InlineData(int.MaxValue, 5)]
    public void WeaponDrawPrice(int totalUnlocks, double shards) =>
        Near(shards, GameConfigs.GetUnlockWeaponCost(totalUnlocks));
}
