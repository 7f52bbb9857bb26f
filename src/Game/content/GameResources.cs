using Vesk.Engine.Resources;

namespace Vesk.Game.Content.Art;

/// <summary>Puts every model of the game at its resource path: minions, weapons and the stage pieces.</summary>
public static class ArtResources
{
    public const string ENEMIES = "ArtPrefabs/Enemies/";
    public const string WEAPONS = "ArtPrefabs/Weapons/Weapon-";

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var (name, define) in MinionModels.All)
            resources.Register(ENEMIES + name, new ModelTemplate(name, define));
        foreach (var (artId, define) in WeaponModels.All)
            resources.Register(WEAPONS + artId, new ModelTemplate("Weapon-" + artId, define));
    }
}
