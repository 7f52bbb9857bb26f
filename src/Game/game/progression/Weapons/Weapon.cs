/*
 * Joins one entry of the weapon list with the player's level in it and works out the attack
 * multiplier from the two. WeaponsManager creates the object, calls Init and then sets the level
 * from the stored record; PlayerStats multiplies the hero's attack by GetAttackPower. The model is
 * looked up by a path built from the entry's art id.
 */
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Resources;

// A configured weapon and how far the player has levelled it (0 = not owned).
public class Weapon
{
    public const string PATH_MESH_ASSET = "ArtPrefabs/Weapons/Weapon-";

    public WeaponConfig config = new();
    public int level;
    /// <summary>
    /// Holds the base after Init and then the last result of GetAttackPower. A change of level does
    /// not refresh it, so read the power through the method.
    /// </summary>
    public BigDouble attackPower;

    public string ID => config.id;

    public string MeshPath => PATH_MESH_ASSET + config.artID;

    public void Init(WeaponConfig conf)
    {
        ArgumentNullException.ThrowIfNull(conf);
        // Init drops the level, so a stored level has to be applied after it.
        level = 0;
        config = conf;
        attackPower = new BigDouble(conf.attackMultiplierBase);
    }

    public BigDouble GetAttackPower()
    {
        attackPower = GetAttackPowerForLevel(level);
        return attackPower;
    }

    /// <summary>
    /// The base is the power at level 1, and each further level adds the same step: base 1 with 0.1
    /// per level gives 1 + 0.1 * 4 = 1.4 at level 5.
    /// </summary>
    public BigDouble GetAttackPowerForLevel(int forLevel) =>
        new BigDouble(config.attackMultiplierBase) + new BigDouble(config.attackMultiplierPerLevel * (forLevel - 1));

    public string GetRarityText() => RarityText(config.rarity);

    public static string RarityText(int rarity) => rarity switch
    {
        WeaponConfig.RARITY_COMMON => "COMMON",
        WeaponConfig.RARITY_RARE => "RARE",
        _ => "MYTHIC",
    };

    /// <summary>Hands the weapon's model template to <paramref name="resultCallback"/>; a missing model throws.</summary>
    public void GetMeshTemplate(ResourceRegistry resources, Action<ObjectTemplate> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(resultCallback);
        var path = MeshPath;
        var template = resources.Load<ObjectTemplate>(path)
            ?? throw new InvalidOperationException("[Weapon] No Resource found for skin at path: " + path);
        // Called before this method returns, so an exception in the callback reaches the caller.
        resultCallback(template);
    }

    public void GetMeshTemplate(GameEngine engine, Action<ObjectTemplate> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GetMeshTemplate(engine.Resources, resultCallback);
    }

    public override string ToString() => $"{config.id} (level {level})";
}
