namespace Vesk.Game.Progression;

// A boss attack's difficulty, drawn by the rank's weights: the values the timing wheel's patterns are keyed by.
public static class DifficultyBag
{
    public const int EASY = 0;
    public const int MEDIUM = 1;
    public const int HARD = 2;

    // Same odds as drawing one element from a bag of `easy` zeros, `medium` ones and `hard` twos,
    // without building the bag. range(min, max) is uniform over min..max-1.
    public static int Draw(int easy, int medium, int hard, Func<int, int, int> range)
    {
        easy = Math.Max(0, easy);
        medium = Math.Max(0, medium);
        hard = Math.Max(0, hard);
        long total = (long)easy + medium + hard;
        if (total == 0) return EASY;
        if (total > int.MaxValue)
        {
            // Scale absurd weights down so the draw stays in int range; the odds barely move.
            double scale = int.MaxValue / (double)total;
            return Draw((int)(easy * scale), (int)(medium * scale), (int)(hard * scale), range);
        }
        int pick = range(0, (int)total);
        if (pick < easy) return EASY;
        return pick < easy + medium ? MEDIUM : HARD;
    }
}
