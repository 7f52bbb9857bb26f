namespace Vesk.Tests.Game;

// The progression pieces in the real scenes, started the way the game starts.
[Collection(GameStaticsCollection.Name)]
public sealed class ProgressionBootTests
{
    [Fact]
    public void TheLaunchSetsUpStatisticsAndOneWeaponCollectionThatEveryRunFinds()
    {
        using var t = new GameTestHost();
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        t.Step();

        var weapons = Assert.Single(t.Engine.FindAll<WeaponsManager>());
        Assert.True(weapons.Owner.IsKeptAcrossLoads);
        Assert.Equal("long_sword", weapons.SelectedWeapon.ID);
        Assert.StartsWith("{\"totalUnlocks\":0,\"selectedWeapon\":\"long_sword\",\"weapons\":{\"long_sword\":{\"level\":1}", t.Store.GetString("Weapons"));
        var stats = PlayerAccountStats.Get().stats;
        Assert.Equal(("1.2.3-test", 1), (stats.apkVersion, stats.times_logged_in));
        Assert.True(t.Store.HasKey("accStats"));

        // What the run's start (the session's first frame) did with them.
        Assert.Equal((0, 1, "Tutorial"), (StageManager.Get()!.StageNumber, StageManager.Get()!.RankIndex, StageManager.Get()!.BackgroundKey));
        Assert.Equal(new Quillfern.Framework.Numeric.BigDouble(4), PlayerStats.Get()!.GetTotalAttackPower());

        // Every run reloads "Game": a fresh stage manager and stats, the same weapons.
        t.Store.SetInt("StageNumber", 1);
        t.Engine.Scenes.Load("Game");
        t.Step();
        Assert.Same(weapons, Assert.Single(t.Engine.FindAll<WeaponsManager>()));
        Assert.Single(t.Engine.FindAll<StageManager>());
        Assert.Single(t.Engine.FindAll<PlayerStats>());
        t.Step();
        Assert.Equal((1, 1, 1), (StageManager.Get()!.StageNumber, StageManager.Get()!.RankSubStage, StageManager.Get()!.RankIndex));
        Assert.Empty(t.Errors);
    }
}
