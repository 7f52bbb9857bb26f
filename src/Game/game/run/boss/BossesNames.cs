// The boss ids of the dragon models.
public static class BossesNames
{
    public const string DRAGON_BLACK = "DRAGON_BLACK";
    public const string DRAGON_RED = "DRAGON_RED";
    public const string DRAGON_BLUE = "DRAGON_BLUE";
}
