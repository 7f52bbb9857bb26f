/*
 * Checks that the wallet's two balances, money and weapon shards, are saved on each change, come
 * back exactly after a restart and survive bad stored text. The wallet is a shared instance that
 * reads the host's store, so each test creates the host and plants stored text before its first
 * Get. Text that cannot be used is copied to a backup key, reported, and replaced by zero.
 */
using Quillfern.Framework.Numeric;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class WalletTests
{
    /// <summary>
    /// Compares mantissa and exponent bit for bit in value, without a tolerance, so a single digit
    /// lost in saving fails the test.
    /// </summary>
    private static void Same(BigDouble expected, BigDouble actual) =>
        Assert.True(expected.Mantissa == actual.Mantissa && expected.Exponent == actual.Exponent, $"expected {expected.Mantissa:R}e{expected.Exponent}, got {actual.Mantissa:R}e{actual.Exponent}");

    [Fact]
    public void EveryChangeIsStoredAtOnceAndRaisesTheMaxima()
    {
        using var t = new GameTestHost();
        var wallet = PlayerWallet.Get();
        var stats = PlayerAccountStats.Get().stats;
        Assert.Equal((BigDouble.Zero, BigDouble.Zero), (wallet.Money, wallet.WeaponShards));

        wallet.AddMoney(150);
        Assert.Equal("150", t.Store.GetString("Money"));
        Assert.Equal(new BigDouble(150), stats.maxGoldReached);

        // Removing 200 from 150 stops at zero instead of going negative, and the highest balance
        // reached stays at 150.
        wallet.RemoveMoney(200);
        Assert.Equal(BigDouble.Zero, wallet.Money);
        Assert.Equal("0", t.Store.GetString("Money"));
        Assert.Equal(new BigDouble(150), stats.maxGoldReached);

        wallet.AddWeaponShards(3);
        Assert.Equal("3", t.Store.GetString("WS"));
        Assert.Equal(new BigDouble(3), stats.maxWeaponShards);
        wallet.RemoveWeaponShards(5);
        Assert.Equal("0", t.Store.GetString("WS"));
        Assert.Equal(new BigDouble(150), stats.maxGoldReached);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Values that a short text form would damage: 0.1 + 0.2 needs 17 digits to differ from 0.3,
    /// and an exponent of 10^12 is far beyond a double. The last one is a fraction, 0.0045.
    /// </summary>
    public static TheoryData<double, long> Balances => new()
    {
        { 123456, 0 },
        { 1.2345678901234567, 25 },
        { 9.999999999999998, 3 },
        { 0.1 + 0.2, 0 },
        { 7.1755, 1_000_000_000_000 },
        { 4.5, -3 },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void ABalanceComesBackUnchangedAfterARestart(double mantissa, long exponent)
    {
        var value = BigDouble.Normalize(mantissa, exponent);
        var store = new Vesk.Engine.Storage.InMemoryKeyValueStore();
        // The store is created outside the host and outlives it, so the second host finds what the
        // first one saved.
        using (new GameTestHost(store: store))
        {
            PlayerWallet.Get().AddMoney(value);
            PlayerWallet.Get().AddWeaponShards(value);
        }
        using var again = new GameTestHost(store: store);
        Same(value, PlayerWallet.Get().Money);
        Same(value, PlayerWallet.Get().WeaponShards);
        // What is stored is still the save-string form, readable by both readers.
        Same(value, BigDouble.Parse(store.GetString("Money")));
        // The two balances go through different readers, so each parser is checked with a
        // full-precision text.
        Same(value, BigDoubleTools.FromSaveString(store.GetString("WS")));
    }

    /// <summary>
    /// Covers a padded exponent, a plain number and a capital E, all of which must load without an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("1.2346e+05", 123460)]  // written by earlier versions, five digits
    [InlineData("150", 150)]
    [InlineData("2.5E+3", 2500)]
    public void OlderStoredFormsStillLoad(string stored, double expected)
    {
        using var t = new GameTestHost();
        t.Store.SetString("Money", stored);
        Assert.True(PlayerWallet.Get().Money.Equals(new BigDouble(expected), 1e-12));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// The rows cover text that is no number, values that are not finite and a negative balance.
    /// All are treated alike, for either key.
    /// </summary>
    [Theory]
    [InlineData("Money", "12 gold")]
    [InlineData("Money", "nan")]
    [InlineData("WS", "-4")]
    [InlineData("WS", "infinity")]
    public void AnUnreadableBalanceIsReportedKeptAsideAndStartsFromZero(string key, string stored)
    {
        using var t = new GameTestHost();
        t.Store.SetString(key, stored);
        var wallet = PlayerWallet.Get();

        Assert.Equal(BigDouble.Zero, key == "Money" ? wallet.Money : wallet.WeaponShards);
        Assert.Equal(stored, t.Store.GetString(key + ".unreadable"));
        Assert.Contains(t.Errors, e => e.Contains($"'{key}'") && e.Contains($"'{key}.unreadable'"));
        // The main key is reset as soon as the wallet loads, so the next start finds a valid
        // balance and reports nothing new.
        Assert.Equal("0", t.Store.GetString(key));

        wallet.AddMoney(5);
        wallet.AddWeaponShards(1);
        // Later saves write to the main key only, so the rejected text can still be recovered.
        Assert.Equal(stored, t.Store.GetString(key + ".unreadable"));
    }

    [Fact]
    public void ASecondUnreadableValueDoesNotOverwriteTheFirstBackup()
    {
        using var t = new GameTestHost();
        t.Store.SetString("Money", "first");
        // The first backup name is taken, so the new text goes to the next free one, ending in
        // ".2".
        t.Store.SetString("Money.unreadable", "older");
        _ = PlayerWallet.Get();
        Assert.Equal("older", t.Store.GetString("Money.unreadable"));
        Assert.Equal("first", t.Store.GetString("Money.unreadable.2"));
    }

    [Fact]
    public void ANonFiniteAmountLeavesTheBalanceAlone()
    {
        using var t = new GameTestHost();
        var wallet = PlayerWallet.Get();
        wallet.AddMoney(40);
        wallet.AddMoney(BigDouble.NaN);
        wallet.RemoveWeaponShards(BigDouble.PositiveInfinity);
        Assert.Equal(new BigDouble(40), wallet.Money);
        Assert.Equal("40", t.Store.GetString("Money"));
        // One error for each refused amount: the NaN added and the infinity removed.
        Assert.Equal(2, t.Errors.Count(e => e.StartsWith("[PlayerWallet]")));
    }
}
