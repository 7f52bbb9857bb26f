using Qf.Managers;
using Quillfern.Framework.Core;

// Hooks the account statistics and the weapon collection into the launch.
public static class ProgressionBoot
{
    public static void Install()
    {
        BootSeams.InitializeAccountStats = InitializeAccountStats;
        BootSeams.InitializeWeapons = InitializeWeapons;
    }

    private static void InitializeAccountStats()
    {
        var account = PlayerAccountStats.Get();
        account.Initialize();
        account.stats.apkVersion = QfRuntime.Engine.Application.Version;
        account.stats.times_logged_in++;
    }

    private static void InitializeWeapons()
    {
        var weapons = WeaponsManager.Get()
            ?? throw new InvalidOperationException("[WeaponsManager] The launch scene holds no weapon collection.");
        weapons.Initialize();
    }
}
