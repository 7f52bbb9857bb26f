using Quillfern.Framework.Core;

// The hit-section patterns of the timing wheel, one entry per section (section 0 first): 1 = hit, 0 = fail.
// Easy ones have one or two long hit runs; medium and hard split them into more, shorter runs.
public static class SkillCheckConfigs
{
    public static readonly IReadOnlyList<int[]> easy =
    [
        [0, 0, 0, 0, 1, 1, 1, 1, 1, 0, 0, 0, 0],
        [0, 0, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 0, 0],
        [1, 1, 1, 1, 0, 0, 1, 1, 1, 0, 0, 0, 0],
        [0, 0, 0, 0, 1, 1, 1, 0, 0, 1, 1, 1, 1],
    ];

    public static readonly IReadOnlyList<int[]> medium =
    [
        [0, 1, 1, 1, 0, 0, 0, 1, 1, 1, 0, 0, 0],
        [1, 1, 1, 1, 0, 0, 1, 1, 0, 1, 1, 1, 0],
        [0, 0, 1, 1, 1, 0, 1, 0, 1, 1, 1, 0, 0],
        [0, 0, 1, 1, 1, 0, 0, 1, 1, 1, 0, 1, 1],
        [0, 1, 1, 0, 0, 1, 1, 1, 0, 0, 1, 1, 1],
        [0, 1, 1, 0, 1, 1, 0, 0, 0, 1, 1, 1, 0],
        [0, 1, 1, 1, 0, 0, 0, 0, 1, 1, 0, 1, 0],
    ];

    public static readonly IReadOnlyList<int[]> hard =
    [
        [0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 1, 1, 0],
        [1, 1, 1, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0],
        [0, 0, 1, 1, 1, 0, 0, 0, 1, 1, 0, 0, 0],
        [0, 0, 0, 1, 1, 0, 1, 1, 0, 1, 1, 1, 0],
        [0, 0, 1, 1, 0, 1, 1, 1, 0, 0, 0, 1, 1],
        [0, 0, 1, 0, 0, 1, 0, 1, 0, 0, 0, 1, 1],
        [0, 0, 1, 1, 0, 1, 1, 0, 0, 1, 0, 1, 0],
    ];

    public static int[] GetEasy() => Draw(easy);
    public static int[] GetMedium() => Draw(medium);
    public static int[] GetHard() => Draw(hard);

    // Callers colour the wheel from the array; a copy keeps the tables intact whatever they do with it.
    private static int[] Draw(IReadOnlyList<int[]> list) => (int[])list[QfRuntime.Engine.Random.Range(0, list.Count)].Clone();
}
