/*
 * Pins down how account statistics are serialized, stored, sent to the backend and repaired when
 * the stored text is damaged. Each host-based test creates a GameTestHost first, because the
 * singletons returned by Get work against the host's store and fake backend. Initialize then reads
 * the "accStats" entry and writes it back, Save writes it again, and the tests compare the store,
 * the fake's received data and the logged errors.
 */
using System.Text.Json;
using Qf.Managers;
using Quillfern.Framework.Numeric;
using Vesk.Game;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class AccountStatsTests
{
    /// <summary>
    /// The order matters as well as the names, since one test compares this list with the JSON
    /// members in sequence. A new, renamed or moved field in the record needs the same change here.
    /// </summary>
    private static readonly string[] Members =
    [
        "apkVersion", "times_logged_in", "games_started", "victories", "defeats", "stage", "rank",
        "maxGoldReached", "maxWeaponShards", "ads_interstitial", "ads_revive", "ads_gold_boost",
    ];

    [Fact]
    public void TheRecordIsIndentedJsonWithTheFieldsInOrderAndBigNumbersAsTwoMembers()
    {
        var record = new AccountStats { apkVersion = "1.0", victories = 4, maxGoldReached = BigDouble.Normalize(1.5, 40) };
        string json = PlayerAccountStats.ToJson(record);

        Assert.Contains("\n", json);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(Members, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("apkVersion").ValueKind);
        Assert.Equal(4, doc.RootElement.GetProperty("victories").GetInt32());
        var gold = doc.RootElement.GetProperty("maxGoldReached");
        // A big number is stored as its two parts, so 1.5 with exponent 40 survives without being
        // squeezed into a plain JSON number.
        Assert.Equal(["Mantissa", "Exponent"], gold.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1.5, gold.GetProperty("Mantissa").GetDouble());
        Assert.Equal(40, gold.GetProperty("Exponent").GetInt64());
        Assert.Equal(0, doc.RootElement.GetProperty("maxWeaponShards").GetProperty("Exponent").GetInt64());
    }

    [Fact]
    public void WithoutABackendLoginTheRecordIsStillWrittenLocallyAndSurvivesARestart()
    {
        // The store is created outside both hosts and outlives the first one, which is how the
        // test imitates quitting and starting the game again.
        var store = new Vesk.Engine.Storage.InMemoryKeyValueStore();
        using (var t = new GameTestHost(store: store))
        {
            var account = PlayerAccountStats.Get();
            account.Initialize();
            Assert.True(store.HasKey("accStats"));
            account.stats.games_started = 3;
            // The record's maximum is never set by hand: adding money to the wallet has to raise
            // it, and the restored value at the end proves that it did.
            PlayerWallet.Get().AddMoney(BigDouble.Normalize(2.5, 12));
            account.Save();
            Assert.Empty(t.Fake!.UserData);
        }
        using var again = new GameTestHost(store: store);
        var restored = PlayerAccountStats.Get();
        restored.Initialize();
        Assert.Equal(3, restored.stats.games_started);
        Assert.Equal(BigDouble.Normalize(2.5, 12), restored.stats.maxGoldReached);
    }

    [Fact]
    public void WhileLoggedInEachSaveAlsoSendsTheSameTextAsUserData()
    {
        using var t = new GameTestHost();
        t.Fake!.LoginWithCustomId("me", true, _ => { }, _ => { });
        // The fake answers the login on a later step, so without this the account would initialize
        // while still logged out.
        t.Step();
        var account = PlayerAccountStats.Get();
        account.Initialize();
        account.stats.rank = 2;
        account.Save();

        // One upload comes from Initialize and one from Save. The last one must be identical to
        // the stored text.
        Assert.Equal(2, t.Fake.UserData.Count);
        var sent = t.Fake.UserData[^1];
        Assert.Equal("Stats", Assert.Single(sent.Keys));
        Assert.Equal(t.Store.GetString("accStats"), sent["Stats"]);
    }

    [Fact]
    public void AnUnreadableRecordIsReportedKeptAsideAndReplacedByAFreshOne()
    {
        using var t = new GameTestHost();
        // The text is cut off before its closing brace and holds a word where a number belongs, so
        // it cannot be parsed.
        t.Store.SetString("accStats", "{\"victories\": \"many\"");
        var account = PlayerAccountStats.Get();
        account.Initialize();

        Assert.Equal(0, account.stats.victories);
        // The damaged text is copied to a second key before the fresh record takes its place, so
        // the player's data can still be examined.
        Assert.Equal("{\"victories\": \"many\"", t.Store.GetString("accStats.unreadable"));
        Assert.Contains(t.Errors, e => e.Contains("'accStats'"));
        using var doc = JsonDocument.Parse(t.Store.GetString("accStats"));
        Assert.Equal(Members.Length, doc.RootElement.EnumerateObject().Count());
    }

    [Theory]
    // stored maximum gold, whether it is unusable
    [InlineData("{\"Mantissa\":\"NaN\",\"Exponent\":0}", true)]
    [InlineData("{\"Mantissa\":\"Infinity\",\"Exponent\":0}", true)]
    [InlineData("{\"Mantissa\":-2,\"Exponent\":3}", true)]
    [InlineData("{\"Mantissa\":150,\"Exponent\":0}", false)]   // not in the written form, still 150
    public void AStoredMaximumTheWalletCannotCompareWithIsMended(string maxGold, bool unusable)
    {
        using var t = new GameTestHost();
        t.Store.SetString("accStats", "{\"victories\":2,\"maxGoldReached\":" + maxGold + "}");
        var account = PlayerAccountStats.Get();
        account.Initialize();
        PlayerWallet.Get().AddMoney(100);

        Assert.Equal(2, account.stats.victories);
        // An unusable maximum is reset, so the 100 just added becomes the new one. The usable 150
        // stays because 100 does not exceed it, and victories survive in both cases.
        Assert.Equal(new BigDouble(unusable ? 100 : 150), account.stats.maxGoldReached);
        if (unusable) Assert.Contains(t.Errors, e => e.Contains("maxGoldReached") && e.Contains("'accStats'"));
        else Assert.Empty(t.Errors);
    }

    [Fact]
    public void TheLaunchRecordsTheVersionAndOneMoreLogin()
    {
        using var t = new GameTestHost();
        // Storing 6 earlier logins shows that the launch step increments the loaded count to 7
        // instead of starting over.
        t.Store.SetString("accStats", PlayerAccountStats.ToJson(new AccountStats { times_logged_in = 6 }));
        new BootSteps().InitializeAccountStats();
        var stats = PlayerAccountStats.Get().stats;
        Assert.Equal(("1.2.3-test", 7), (stats.apkVersion, stats.times_logged_in));
    }
}
