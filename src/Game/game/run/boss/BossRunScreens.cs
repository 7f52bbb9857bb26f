// Where the boss fight asks for the end screens; these become the interface's own calls once it is in.
internal static class BossRunScreens
{
    public static void ShowDied() { }
    public static void ShowVictory() { }
}
