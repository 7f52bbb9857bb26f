// One entry of the shipped weapon list.
public class WeaponConfig
{
    public const int RARITY_COMMON = 0;
    public const int RARITY_RARE = 1;
    public const int RARITY_MYTHIC = 2;

    public string id = "";
    public string name = "";
    public string artID = "";
    public int rarity;
    public double attackMultiplierBase;
    public double attackMultiplierPerLevel;
    public int difficulty;
}

// The stored record of the collection; keyed by weapon id so a grown weapon list still loads.
public class AllWeaponsSaveData
{
    public int totalUnlocks;
    public string selectedWeapon = "";
    public Dictionary<string, WeaponSaveData> weapons = new();
}

public class WeaponSaveData
{
    public int level;
}
