using Quillfern.Framework.Core;

namespace Vesk.Game;

// What the launch sets up of the progression: the account statistics and the weapon collection.
internal static class ProgressionBoot
{
    public static void InitializeAccountStats()
    {
        var account = PlayerAccountStats.Get();
        account.Initialize();
        account.stats.apkVersion = QfRuntime.Engine.Application.Version;
        account.stats.times_logged_in++;
    }

    public static void InitializeWeapons()
    {
        var weapons = WeaponsManager.Get()
            ?? throw new InvalidOperationException("[WeaponsManager] The launch scene holds no weapon collection.");
        weapons.Initialize();
    }
}
