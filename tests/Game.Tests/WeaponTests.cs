/*
 * Tests the weapon rules without any screen: draw prices and odds, levels and attack power,
 * selection, and the stored record. The Weapons helper creates a manager with a short list or the
 * shipped one and initializes it, which also loads the record from the host's store and writes it
 * back. Tests that plant a record must therefore do so before calling it. Record spells out the
 * exact text expected for the short list.
 */
using Quillfern.Framework.Numeric;
using Vesk.Engine.Resources;
using Vesk.Engine.Storage;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class WeaponTests
{
    // One weapon per rarity keeps the stored record short enough to spell out.
    private const string SmallList = """
        [
          { "id": "long_sword", "name": "Long Sword", "artID": "LongSword", "rarity": 0, "attackMultiplierBase": 1.0, "attackMultiplierPerLevel": 0.1 },
          { "id": "frost", "name": "Frost", "artID": "Frost", "rarity": 1, "attackMultiplierBase": 1.5, "attackMultiplierPerLevel": 0.25 },
          { "id": "sun", "name": "Sun", "artID": "Sun", "rarity": 2, "attackMultiplierBase": 5, "attackMultiplierPerLevel": 0.5 }
        ]
        """;

    /// <summary>
    /// Without an argument the short list is used; null asks for the shipped one. The list has to
    /// be assigned before Initialize, which reads it.
    /// </summary>
    private static WeaponsManager Weapons(GameTestHost t, string? list = SmallList)
    {
        var manager = t.Engine.CreateObject("WeaponsManager").AddComponent<WeaponsManager>();
        manager._jsonConfig = list == null ? t.Engine.Resources.Load<TextAsset>(WeaponsManager.RESOURCE_PATH) : new TextAsset("test list", list);
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// The comparison is on exact text, so the order of the keys, the order of the weapons and the
    /// lack of spaces all count.
    /// </summary>
    private static string Record(int unlocks, string selected, int sword, int frost, int sun) =>
        "{\"totalUnlocks\":" + unlocks + ",\"selectedWeapon\":\"" + selected + "\",\"weapons\":{"
        + "\"long_sword\":{\"level\":" + sword + "},\"frost\":{\"level\":" + frost + "},\"sun\":{\"level\":" + sun + "}}}";

    [Fact]
    public void AFreshInstallOwnsAndSelectsTheSwordAndStoresTheRecordAtOnce()
    {
        using var t = new GameTestHost();
        var weapons = Weapons(t);
        Assert.Equal("long_sword", weapons.SelectedWeapon.ID);
        Assert.Equal([1, 0, 0], weapons.Weapons.Select(w => w.level));
        // With no draws made the price starts at 2.
        Assert.Equal(new BigDouble(2), weapons.GatchaUnlockCost);
        Assert.Equal(Record(0, "long_sword", 1, 0, 0), t.Store.GetString("Weapons"));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void DrawsCost234Then5AndTheRecordFollowsEveryDraw()
    {
        using var t = new GameTestHost();
        var weapons = Weapons(t);
        // Five draws cost 2 + 3 + 4 + 5 + 5 = 19, so 100 shards are plenty.
        PlayerWallet.Get().AddWeaponShards(100);
        var paid = new List<double>();
        // Which weapon comes out is up to chance, so the test keeps its own tally and builds the
        // expected record from it.
        var levels = new Dictionary<string, int> { ["long_sword"] = 1, ["frost"] = 0, ["sun"] = 0 };
        for (int draw = 1; draw <= 5; draw++)
        {
            // The price paid is measured as the drop in the balance, not read from the manager.
            var before = PlayerWallet.Get().WeaponShards;
            Assert.True(weapons.CanUnlockGatcha());
            var won = weapons.GetGatchaWeaponAndUnlock();
            paid.Add((before - PlayerWallet.Get().WeaponShards).ToDouble());
            levels[won.ID]++;
            Assert.Equal(levels[won.ID], won.level);
            Assert.Equal(Record(draw, "long_sword", levels["long_sword"], levels["frost"], levels["sun"]), t.Store.GetString("Weapons"));
        }
        // The price is 2 plus the draws already made, and stops at 5: the fourth draw pays 2 + 3 =
        // 5, the fifth would be 6 and pays 5.
        Assert.Equal([2, 3, 4, 5, 5], paid);
        Assert.Equal(new BigDouble(5), weapons.GatchaUnlockCost);
    }

    [Fact]
    public void TheDrawPriceDecidesWhetherADrawIsOffered()
    {
        using var t = new GameTestHost();
        var weapons = Weapons(t);
        // One shard is below the price of 2; a balance equal to the price is enough.
        PlayerWallet.Get().AddWeaponShards(1);
        Assert.False(weapons.CanUnlockGatcha());
        PlayerWallet.Get().AddWeaponShards(1);
        Assert.True(weapons.CanUnlockGatcha());
    }

    /// <summary>
    /// A low roll is a rare one. Rolls 0 to 2 give rarity 2, 3 to 15 give rarity 1 and the rest
    /// rarity 0: 3, 13 and 84 out of a hundred. The cases sit on both sides of each border.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 0)]
    [InlineData(99, 0)]
    public void RarityByRoll(int roll, int rarity) => Assert.Equal(rarity, WeaponsManager.RarityForRoll(roll));

    [Fact]
    public void OverManySeededDrawsRaritiesComeAt313And84Percent()
    {
        using var t = new GameTestHost();
        var weapons = Weapons(t, list: null);
        // The draws cost 2 + 3 + 4 + 19,997 × 5 = 99,994 shards, so the wallet must hold more than
        // that from the start.
        PlayerWallet.Get().AddWeaponShards(BigDouble.Normalize(1, 9));
        const int draws = 20_000;
        var counts = new int[3];
        for (int i = 0; i < draws; i++) counts[weapons.GetGatchaWeaponAndUnlock().config.rarity]++;
        // Four standard deviations around 600, 2600 and 16800.
        Assert.InRange(counts[2], 600 - 97, 600 + 97);
        // The spread of a count is the root of draws × chance × rest. Here that is √(20,000 × 0.13
        // × 0.87) ≈ 47.6, and four times that, rounded up, is 191.
        Assert.InRange(counts[1], 2600 - 191, 2600 + 191);
        Assert.InRange(counts[0], 16800 - 207, 16800 + 207);
        // Within a rarity every weapon is as likely: each common weapon gets about 1/7 of the common draws.
        var commons = weapons.Weapons.Where(w => w.config.rarity == 0).ToList();
        // A level counts the draws a weapon has won, except that the sword starts at level 1, so
        // one is taken off. With 16,800 common draws over 7 weapons the expected 2,400 may range
        // from 2,160 to 2,640.
        foreach (var w in commons)
            Assert.InRange(w.level - (w.ID == "long_sword" ? 1 : 0), counts[0] / commons.Count * 0.9, counts[0] / commons.Count * 1.1);
        Assert.Equal(draws, weapons.TotalUnlocks);
    }

    [Fact]
    public void ARestartRestoresLevelsSelectionAndDrawCount()
    {
        // The store is created outside the first host so that it outlives it; the block closes
        // that host before the second one opens.
        var store = new InMemoryKeyValueStore();
        using (var t = new GameTestHost(store: store))
        {
            var weapons = Weapons(t);
            PlayerWallet.Get().AddWeaponShards(10);
            weapons.GetGatchaWeaponAndUnlock();
            weapons.GetGatchaWeaponAndUnlock();
            // Fixes the level whatever the two draws gave. It is set before SelectWeapon, which
            // stores the record.
            weapons.FindWeapon("frost")!.level = 3;
            weapons.SelectWeapon(weapons.FindWeapon("frost")!);
        }
        string saved = store.GetString("Weapons");
        using var again = new GameTestHost(store: store);
        var reloaded = Weapons(again);
        Assert.Equal("frost", reloaded.SelectedWeapon.ID);
        Assert.Equal(3, reloaded.FindWeapon("frost")!.level);
        Assert.Equal(2, reloaded.TotalUnlocks);
        // The price is not part of the record: it follows from the restored draw count, 2 + 2 = 4.
        Assert.Equal(new BigDouble(4), reloaded.GatchaUnlockCost);
        // Loading and writing back must give the same text, so a restart by itself changes
        // nothing.
        Assert.Equal(saved, store.GetString("Weapons"));
    }

    [Fact]
    public void ARecordFromAnotherWeaponListLoadsWithoutLosingAnything()
    {
        using var t = new GameTestHost();
        // The record knows a weapon the list lacks and lacks two that the list has.
        t.Store.SetString("Weapons", """{"totalUnlocks":4,"selectedWeapon":"old_axe","weapons":{"long_sword":{"level":2},"old_axe":{"level":5}}}""");
        var weapons = Weapons(t);

        Assert.Equal("long_sword", weapons.SelectedWeapon.ID);   // unknown selection
        Assert.Equal([2, 0, 0], weapons.Weapons.Select(w => w.level)); // missing entries are not owned
        Assert.Equal(4, weapons.TotalUnlocks);
        // The record is rewritten during Initialize: the listed weapons come first in list order,
        // then the unknown entry with its level intact, so it is still there if the weapon returns
        // to the list.
        Assert.Equal("""{"totalUnlocks":4,"selectedWeapon":"long_sword","weapons":{"long_sword":{"level":2},"frost":{"level":0},"sun":{"level":0},"old_axe":{"level":5}}}""",
            t.Store.GetString("Weapons"));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void AnUnreadableRecordIsReportedKeptAsideAndTheCollectionStartsFresh()
    {
        using var t = new GameTestHost();
        // Broken off after the colon, so it cannot be parsed. Initialize must report this without
        // throwing.
        t.Store.SetString("Weapons", "{\"totalUnlocks\":");
        var weapons = Weapons(t);
        // The old text is copied unchanged to a second key, since the fresh record takes over the
        // first one.
        Assert.Equal("{\"totalUnlocks\":", t.Store.GetString("Weapons.unreadable"));
        Assert.Contains(t.Errors, e => e.Contains("'Weapons'"));
        Assert.Equal(Record(0, "long_sword", 1, 0, 0), t.Store.GetString("Weapons"));
        Assert.Equal("long_sword", weapons.SelectedWeapon.ID);
    }

    [Fact]
    public void SelectingTellsTheListenersAndStoresTheChoice()
    {
        using var t = new GameTestHost();
        var weapons = Weapons(t);
        var told = new List<string>();
        // Added after Initialize, so the starting selection is not heard and one call is expected.
        WeaponsManager.onWeaponSelected.AddListener(w => told.Add(w.ID));
        weapons.SelectWeapon(weapons.FindWeapon("sun")!);
        Assert.Equal(["sun"], told);
        Assert.Contains("\"selectedWeapon\":\"sun\"", t.Store.GetString("Weapons"));
    }

    /// <summary>
    /// Power is base + (level − 1) × per level: level 3 gives 1.5 + 2 × 0.25 = 2. Level 0 is not
    /// held at the base but falls one step below it, to 1.25.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5)]
    [InlineData(3, 2.0)]
    [InlineData(4, 2.25)]
    [InlineData(0, 1.25)]
    public void AttackPowerGrowsByThePerLevelAmount(int level, double expected)
    {
        var weapon = new Weapon();
        weapon.Init(new WeaponConfig { id = "w", attackMultiplierBase = 1.5, attackMultiplierPerLevel = 0.25 });
        Assert.Equal(new BigDouble(1.5), weapon.attackPower);
        weapon.level = level;
        Assert.Equal(new BigDouble(expected), weapon.GetAttackPower());
        Assert.Equal(new BigDouble(expected), weapon.attackPower);
        // For level 0 this asks for level −1, which gives 1.0: the line goes on unbroken below
        // zero.
        Assert.Equal(weapon.GetAttackPowerForLevel(level - 1) + new BigDouble(0.25), weapon.attackPower);
    }

    /// <summary>
    /// A rarity above 2 reads as MYTHIC here, while the slot background gives null for the same 7.
    /// </summary>
    [Theory]
    [InlineData(0, "COMMON")]
    [InlineData(1, "RARE")]
    [InlineData(2, "MYTHIC")]
    [InlineData(7, "MYTHIC")]
    public void RarityText(int rarity, string text) => Assert.Equal(text, Weapon.RarityText(rarity));

    [Fact]
    public void AMissingModelFailsWithItsPath()
    {
        using var t = new GameTestHost();
        var weapon = new Weapon();
        weapon.Init(new WeaponConfig { id = "w", artID = "Nothing" });
        // The exception comes out of the call itself, so the callback can be empty. The message
        // holds the full path: the common prefix followed by the artID.
        var ex = Assert.Throws<InvalidOperationException>(() => weapon.GetMeshTemplate(t.Engine, _ => { }));
        Assert.Equal("[Weapon] No Resource found for skin at path: ArtPrefabs/Weapons/Weapon-Nothing", ex.Message);
    }

    [Fact]
    public void TheShippedListOffersWorthwhileDraws()
    {
        using var t = new GameTestHost();
        var weapons = Weapons(t, list: null).Weapons;
        Assert.Empty(t.Errors);
        Assert.True(weapons.Count >= 15);
        // The first entry matters because a fresh collection owns and selects the long sword.
        Assert.Equal("long_sword", weapons[0].ID);
        Assert.All(weapons, w => Assert.False(string.IsNullOrWhiteSpace(w.config.name) || string.IsNullOrWhiteSpace(w.config.artID), w.ID));
        // Each weapon needs an artID of its own, as the model path is built from it.
        Assert.Equal(weapons.Count, weapons.Select(w => w.config.artID).Distinct().Count());

        // Comparing the weakest of one rarity with the strongest of another makes the claims below
        // hold for each pair of weapons.
        double Best(int rarity, int level) => weapons.Where(w => w.config.rarity == rarity).Max(w => w.GetAttackPowerForLevel(level).ToDouble());
        double Worst(int rarity, int level) => weapons.Where(w => w.config.rarity == rarity).Min(w => w.GetAttackPowerForLevel(level).ToDouble());
        Assert.True(weapons.Count(w => w.config.rarity == 2) >= 2);
        Assert.True(Worst(1, 1) > Best(0, 1));
        Assert.True(Worst(2, 1) > 1.5 * Best(1, 1), "a mythic is clearly stronger than a rare");
        // Nine level-ups on the best common must still leave it below the weakest mythic at level
        // 1. Raising a common's per-level amount in the list can break this.
        Assert.True(Worst(2, 1) > Best(0, 10), "even a well levelled common does not reach a mythic");
        // With zero or less, drawing a weapon again would bring no gain.
        Assert.All(weapons, w => Assert.True(w.config.attackMultiplierPerLevel > 0, w.ID));
    }
}
