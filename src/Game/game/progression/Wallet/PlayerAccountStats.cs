using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Json;
using Vesk.Engine.Storage;
using Vesk.Game.Backend;
using Vesk.Game.Progression;

// Lifetime counters, kept locally under "accStats" and mirrored to the backend as the user data "Stats".
public class PlayerAccountStats : SimpleSingleton<PlayerAccountStats>
{
    public const string KEY_ACC_STATS = "accStats";
    public const string USER_DATA_KEY = "Stats";

    public AccountStats stats = new();

    private readonly IKeyValueStore _store;
    private readonly Logger _log;

    public PlayerAccountStats() : this(QfRuntime.Engine) { }

    public PlayerAccountStats(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _store = engine.Store;
        _log = engine.Log;
    }

    // Once at launch.
    public void Initialize()
    {
        string text = _store.GetString(KEY_ACC_STATS, "");
        if (text.IsNullOrEmpty())
        {
            stats = new AccountStats();
            Save();
            return;
        }
        AccountStats? read = null;
        try
        {
            read = Json.Read<AccountStats>(text, KEY_ACC_STATS);
        }
        catch (JsonDataException ex)
        {
            var recovered = StoredRecords.RecoverOrKeepAside(_store, _log, nameof(PlayerAccountStats), KEY_ACC_STATS, text, ex.Message,
                t => TryRead(t) != null);
            read = recovered == null ? null : TryRead(recovered);
        }
        if (read == null)
        {
            stats = new AccountStats();
            Save();
            return;
        }
        stats = read;
        stats.apkVersion ??= "";
        var gold = stats.maxGoldReached;
        var shards = stats.maxWeaponShards;
        stats.maxGoldReached = RestoredMaximum(gold, nameof(AccountStats.maxGoldReached));
        stats.maxWeaponShards = RestoredMaximum(shards, nameof(AccountStats.maxWeaponShards));
        // A mended maximum is written back, so the same fault is not reported on every launch.
        if (!SameBits(gold, stats.maxGoldReached) || !SameBits(shards, stats.maxWeaponShards)) Save();
    }

    private static AccountStats? TryRead(string text)
    {
        try { return Json.Read<AccountStats>(text, KEY_ACC_STATS); }
        catch (JsonDataException) { return null; }
    }

    private static bool SameBits(BigDouble a, BigDouble b) =>
        a.Exponent.Equals(b.Exponent) && BitConverter.DoubleToInt64Bits(a.Mantissa) == BitConverter.DoubleToInt64Bits(b.Mantissa);

    /// <summary>Writes the record locally every time; sends it to the backend only while logged in.</summary>
    public void Save()
    {
        string json = ToJson(stats);
        _store.SetString(KEY_ACC_STATS, json);
        if (GameBackend.IsInstalled && GameBackend.Client.IsLoggedIn)
            GameBackend.Client.UpdateUserData(new Dictionary<string, string> { [USER_DATA_KEY] = json });
    }

    // The wallet compares every new balance with these: a NaN would stop them rising for good, and a
    // mantissa outside 1..10 compares wrongly.
    private BigDouble RestoredMaximum(BigDouble stored, string field)
    {
        var value = BigDouble.Normalize(stored.Mantissa, stored.Exponent);
        if (!BigDouble.IsNaN(value) && !BigDouble.IsInfinity(value) && value >= BigDouble.Zero) return value;
        _log.Error($"[PlayerAccountStats] The {field} stored under '{KEY_ACC_STATS}' is {stored}, not a balance; it starts again from 0.");
        return BigDouble.Zero;
    }

    public static string ToJson(AccountStats record) => Json.Write(record, indented: true);
}
