// Monster ids of the stage tables; each value is its constant's name.
public static class MonstersNames
{
    /// <summary>
    /// These strings are the keys of EnemySkins.skinsByID, so a changed value must match the ids
    /// passed to EnemyMinion.Init.
    /// </summary>
    public const string GOLEM = "GOLEM";
    public const string EVIL_MAGE = "EVIL_MAGE";
    public const string DRAGON = "DRAGON";
    public const string KING_COBRA = "KING_COBRA";
    public const string MAGMA = "MAGMA";
    public const string ONE_EYED_BAT = "ONE_EYED_BAT";
    public const string SPIDERLING_VENOM = "SPIDERLING_VENOM";
    public const string TREANT = "TREANT";
    public const string WOLF = "WOLF";
    public const string BAT = "BAT";
    public const string MONSTER_PLANT = "MONSTER_PLANT";
    public const string ORC = "ORC";
    public const string SKELETON = "SKELETON";
    public const string SLIME = "SLIME";
    public const string SPIDER = "SPIDER";
    public const string TURTLE_SHELL = "TURTLE_SHELL";
}
