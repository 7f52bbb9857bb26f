using Vesk.Engine;
using Vesk.Game.Content.Art;

namespace Vesk.Game.Content;

/// <summary>
/// Every resource the game makes in code, registered at start-up from this one place, each kind under its
/// one path constant: minions (the chest monster too) at <see cref="EnemySkins.ASSETS_PATH"/>, weapons at
/// <see cref="Weapon.PATH_MESH_ASSET"/>, dragons at <see cref="BossSkins.ASSETS_PATH"/>, the sounds loaded
/// by path at theirs. Minions are built when first instantiated; the weapons' and dragons' meshes start
/// building on workers here, so no screen builds them in a frame of play.
/// </summary>
public static class GameResources
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var resources = engine.Resources;
        foreach (var (name, define) in MinionModels.All)
            resources.Register(EnemySkins.ASSETS_PATH + name, new ModelTemplate(name, define));
        var weapons = new List<ModelTemplate>();
        foreach (var (artId, define) in WeaponModels.All)
        {
            var template = new ModelTemplate("Weapon-" + artId, define);
            weapons.Add(template);
            resources.Register(Weapon.PATH_MESH_ASSET + artId, template);
        }
        // The main screen and the weapon screens show every weapon at once: their meshes are built on a worker
        // while the boot runs, not in the frame a screen first opens. Minions wait for their rank.
        Task.Run(() =>
        {
            foreach (var template in weapons) template.Prepare();
        });
        BossModels.Register(engine);
        RunSounds.StartMaking();
        // A clip of the same path from the resource folder wins over the synthesized one.
        if (!resources.Contains(SoundsManager.PATH_DRAGON_ENTER))
            engine.Audio.Register(SoundsManager.PATH_DRAGON_ENTER, RunSounds.DragonEnter());
    }
}
