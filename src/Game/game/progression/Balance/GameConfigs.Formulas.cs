using Quillfern.Framework.Numeric;

// The curves as pure functions of their inputs, so they can be checked without a scene.
public partial class GameConfigs
{
    // The 1.27 factor stops growing here; after it only 1.13 per stage remains.
    public const int STEEP_GROWTH_STAGES = 113;

    public const double BOSS_FACTOR_CAP = 25;

    private static readonly BigDouble SteepGrowth = new(1.27);
    private static readonly BigDouble SteadyGrowth = new(1.13);
    private static readonly BigDouble BossStep = new(1.08);

    public static BigDouble MonsterHPForStage(long stage)
    {
        long n = stage + 1;
        BigDouble steep = BigDouble.Pow(SteepGrowth, new BigDouble(Math.Min(n, STEEP_GROWTH_STAGES)));
        BigDouble steady = BigDouble.Pow(SteadyGrowth, new BigDouble(Math.Max(n, 0)));
        return new BigDouble(5) * steep * steady;
    }

    public static BigDouble BossHPForStage(long stage) =>
        new BigDouble(150) * MonsterHPForStage(stage) * BossFactorForStage(stage);

    // Steps up every 200 stages, first at stage 198.
    public static BigDouble BossFactorForStage(long stage)
    {
        long k = (stage + 2) / 200;
        return BigDouble.Min(new BigDouble(BOSS_FACTOR_CAP), BigDouble.Pow(BossStep, k));
    }

    // In double range the product is taken as a double, so whole amounts stay whole (3 × 12 is 36, not
    // 35.999999999999996, which would then be stored in full in the wallet).
    public static BigDouble MonsterGoldFor(int rankIndex, BigDouble goldMultiplier) =>
        goldMultiplier.Exponent is > -290 and < 290
            ? new BigDouble(rankIndex * goldMultiplier.ToDouble())
            : new BigDouble(rankIndex) * goldMultiplier;

    // 2 shards for the first draw, then 3, 4 and 5 for every later one.
    public static BigDouble GetUnlockWeaponCost(int totalUnlocks) =>
        new BigDouble(Math.Min((long)totalUnlocks + 2, 5));
}
