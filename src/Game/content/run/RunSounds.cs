using Vesk.Engine;
using Vesk.Engine.Audio;

namespace Vesk.Game.Content;

/// <summary>
/// The run's synthesized sounds: three sword slashes, the upgrade cash-in and the dragon's entry. They are
/// worked out on a worker from the moment the game registers its resources (<see cref="StartMaking"/>), so
/// the boot does not wait for their arithmetic; the first run to use them takes them ready.
/// </summary>
public static class RunSounds
{
    private static Task<(AudioClip[] Slashes, AudioClip CashIn)>? _coming;

    /// <summary>Starts synthesizing the run's sounds on a worker (once per process).</summary>
    public static void StartMaking() => _coming ??= Task.Run(() => (
        new[]
        {
            SoundRecipes.Slash("SwordSlash1", seed: 5),
            SoundRecipes.Slash("SwordSlash2", seed: 6),
            SoundRecipes.Slash("SwordSlash3", seed: 7),
        },
        SoundRecipes.Coin("CashInUpgrade")));

    private static (AudioClip[] Slashes, AudioClip CashIn) Made
    {
        get
        {
            StartMaking();
            return _coming!.GetAwaiter().GetResult();
        }
    }

    public static IReadOnlyList<AudioClip> Slashes => Made.Slashes;

    public static AudioClip CashIn => Made.CashIn;

    // Registered by path (GameResources), made on a worker.
    public static Task<AudioClip> DragonEnter() => Task.Run(() => SoundRecipes.Roar("DragonEnter"));
}
