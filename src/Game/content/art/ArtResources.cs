using Vesk.Engine.Resources;

namespace Vesk.Game.Content.Art;

/// <summary>Puts every model of the game at its resource path: minions, weapons and the stage pieces; the weapons start building at once.</summary>
public static class ArtResources
{
    public const string ENEMIES = "ArtPrefabs/Enemies/";
    public const string WEAPONS = "ArtPrefabs/Weapons/Weapon-";

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var (name, define) in MinionModels.All)
            resources.Register(ENEMIES + name, new ModelTemplate(name, define));
        var weapons = new List<ModelTemplate>();
        foreach (var (artId, define) in WeaponModels.All)
        {
            var template = new ModelTemplate("Weapon-" + artId, define);
            weapons.Add(template);
            resources.Register(WEAPONS + artId, template);
        }
        // The main screen and the weapon screens show every weapon at once: their meshes are built on a worker
        // while the boot runs, not in the frame a screen first opens. Minions wait for their rank.
        Task.Run(() =>
        {
            foreach (var template in weapons) template.Prepare();
        });
    }
}
