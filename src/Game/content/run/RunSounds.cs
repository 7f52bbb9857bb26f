using Vesk.Engine;
using Vesk.Engine.Audio;

namespace Vesk.Game.Content;

/// <summary>The run's synthesized sounds: three sword slashes, the upgrade cash-in and the dragon's entry.</summary>
public static class RunSounds
{
    private static AudioClip[]? _slashes;
    private static AudioClip? _cashIn;

    public static IReadOnlyList<AudioClip> Slashes => _slashes ??=
    [
        SoundRecipes.Slash("SwordSlash1", seed: 5),
        SoundRecipes.Slash("SwordSlash2", seed: 6),
        SoundRecipes.Slash("SwordSlash3", seed: 7),
    ];

    public static AudioClip CashIn => _cashIn ??= SoundRecipes.Coin("CashInUpgrade");

    // Loaded by path (GameResources registers it).
    public static AudioClip DragonEnter() => SoundRecipes.Roar("DragonEnter");
}
