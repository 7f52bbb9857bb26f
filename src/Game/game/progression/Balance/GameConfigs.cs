using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;

// The game's balance curves, computed on demand from the current progress; nothing is kept here.
public partial class GameConfigs
{
    // Fewer flashes and knock-backs; set from the options, never saved.
    public static bool NO_CRAZY_FLASHES;

    static GameConfigs() => QfRuntime.RegisterReset(() => NO_CRAZY_FLASHES = false);

    public static BigDouble GetMonsterHP() => MonsterHPForStage(CurrentStage());

    public static BigDouble GetBossHP() => BossHPForStage(CurrentStage());

    public static BigDouble GetMonsterGold()
    {
        int rankIndex = StageManager.Get()?.RankIndex ?? 1;
        var goldMultiplier = PlayerStats.Get()?.GoldMultiplier?.Value ?? BigDouble.One;
        return MonsterGoldFor(rankIndex, goldMultiplier);
    }

    private static int CurrentStage() => StageManager.Get()?.StageNumber ?? 0;
}
