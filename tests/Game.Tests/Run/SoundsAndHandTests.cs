/*
 * Checks, in a booted run scene, that the mute switch reaches both the key-value store and the
 * audio engine, that blows and named effects turn up in the audio recording, and that the hero's
 * hand shows the selected weapon. Each test builds its own RunScene and disposes it when done. The
 * managers are reached through static Get() calls, so the class joins the test collection for the
 * game's statics.
 */
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Game;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class SoundsAndHandTests
{
    [Fact]
    public void MuteIsOffOnAFirstStartStoredWhenSwitchedAndRestoredAtTheNextLoad()
    {
        using var run = new RunScene();
        var sounds = SoundsManager.Get()!;
        Assert.False(sounds.Muted);
        // The fallback of -1 differs from the expected 0, so this passes only if the first start
        // really wrote the key.
        Assert.Equal(0, run.T.Store.GetInt("muted", -1));

        sounds.ToggleMute(true);
        Assert.Equal((1, true), (run.T.Store.GetInt("muted"), run.T.Engine.Audio.Muted));
        // The manager is fetched again after the load, so the check is on whichever one serves the
        // reloaded scene.
        run.T.Engine.Scenes.Load("Game");
        run.T.Step(3);
        Assert.True(SoundsManager.Get()!.Muted);
        Assert.Equal(0f, run.T.Engine.Audio.EffectiveMasterVolume);

        SoundsManager.Get()!.ToggleMute(false);
        Assert.Equal((0, 1f), (run.T.Store.GetInt("muted"), run.T.Engine.Audio.EffectiveMasterVolume));
    }

    [Fact]
    public void EveryBlowPlaysOneOfThreeSlashesAndTheOtherTwoSoundsPlayByName()
    {
        using var run = new RunScene();
        run.UntilFighting();
        var recording = run.T.Engine.Audio.Recording!;
        // Drops the plays made on the way to the fight, so that slashes and blows are counted from
        // the same moment: going from 2 blows to 5 must give 3 slashes.
        recording.Clear();
        int blows = run.Attack.BlowsDealt;
        run.Seconds(3.1f);
        var slashes = recording.Plays.Where(p => p.Clip.StartsWith("SwordSlash")).ToList();
        Assert.Equal(run.Attack.BlowsDealt - blows, slashes.Count);
        Assert.All(slashes, p => Assert.Contains(p.Clip, new[] { "SwordSlash1", "SwordSlash2", "SwordSlash3" }));

        recording.Clear();
        SoundsManager.Get()!.PlaySFX_DragonEnter();
        SoundsManager.Get()!.PlaySFX_CashInUpgrade();
        Assert.Equal(["DragonEnter", "CashInUpgrade"], recording.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void TheHandHoldsTheSelectedWeaponAndSwapsItAtOnce()
    {
        using var run = new RunScene(beforeBoot: t => RegisterWeaponModels(t.Engine));
        var slot = run.Hero.Owner.GetComponentInChildren<WeaponHandSlot>()!;
        var weapons = WeaponsManager.Get()!;
        Assert.Equal("Weapon-" + weapons.SelectedWeapon.config.artID, ModelName(slot));

        var other = weapons.Weapons.First(w => w != weapons.SelectedWeapon);
        weapons.SelectWeapon(other);
        // No frame is stepped in between: the swap has to happen inside SelectWeapon itself.
        Assert.Equal("Weapon-" + other.config.artID, ModelName(slot));
        run.T.Step();
        // Children already marked for destruction are left out, so only a second live model would
        // fail this.
        Assert.Single(slot.Transform.Children, c => !c.Owner.IsDestroyPending && !c.Owner.IsDestroyed);
        Assert.Equal(slot.Owner.Layer, slot.CurrentModel!.Layer);
    }

    private static string? ModelName(WeaponHandSlot slot) => slot.CurrentModel?.Name;

    // Stand-ins named after their path, over whatever models are registered, so the test knows what it sees.
    private static void RegisterWeaponModels(GameEngine engine)
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameEntry.DefaultResourceFolder, "Weapons")))
        foreach (var art in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"artID\"\\s*:\\s*\"([^\"]+)\"").Select(m => m.Groups[1].Value))
        {
            var path = Weapon.PATH_MESH_ASSET + art;
            var name = "Weapon-" + art;
            engine.Resources.Register(path, new ObjectTemplate<SceneObject>(name, (e, parent) => e.CreateObject(name, parent)));
        }
    }
}
