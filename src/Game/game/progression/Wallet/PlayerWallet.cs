/*
 * Holds both balances in memory and uses the store only to read them once, in the constructor, and
 * to write them back as text. Adding and removing follow one path: Usable turns away NaN and
 * infinite amounts, the field changes, and StoredRecords.BalanceText gives the text to store.
 * Adding also raises the matching lifetime maximum in PlayerAccountStats, which spending leaves
 * alone. A stored balance that cannot be read goes through ReadBalance, which tries the backups
 * before settling for zero.
 */
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;
using Vesk.Game.Progression;

// Gold and weapon shards, written to the store on every change.
public class PlayerWallet : SimpleSingleton<PlayerWallet>
{
    public const string KEY_MONEY = "Money";
    public const string KEY_WEAPON_SHARDS = "WS";

    private BigDouble _money;
    private BigDouble _weaponShards;

    private readonly IKeyValueStore _store;
    private readonly Logger _log;

    public PlayerWallet() : this(QfRuntime.Engine) { }

    public PlayerWallet(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // ReadBalance may log and write a mended balance, so the store and the logger must be set
        // before the two reads below.
        _store = engine.Store;
        _log = engine.Log;
        _money = ReadBalance(KEY_MONEY);
        _weaponShards = ReadBalance(KEY_WEAPON_SHARDS);
    }

    public BigDouble Money => _money;
    public BigDouble WeaponShards => _weaponShards;

    public void AddMoney(BigDouble qty)
    {
        if (!Usable(qty, nameof(AddMoney))) return;
        _money += qty;
        _store.SetString(KEY_MONEY, StoredRecords.BalanceText(_money));
        // The maximum rises in memory only; PlayerAccountStats.Save is what stores it. With a
        // maximum of 120 and a new balance of 150 it becomes 150, and spending back down to 40
        // leaves it at 150.
        var stats = PlayerAccountStats.Get().stats;
        if (_money > stats.maxGoldReached) stats.maxGoldReached = _money;
    }

    // Callers check affordability first; overdrawing just empties the balance.
    public void RemoveMoney(BigDouble qty)
    {
        if (!Usable(qty, nameof(RemoveMoney))) return;
        // Removing 50 from 30 gives -20, which is kept as 0. TryReadBalance refuses negative text,
        // so storing -20 would turn into a read fault at the next launch.
        _money = ClampedAtZero(_money - qty);
        _store.SetString(KEY_MONEY, StoredRecords.BalanceText(_money));
    }

    public void AddWeaponShards(BigDouble qty)
    {
        if (!Usable(qty, nameof(AddWeaponShards))) return;
        _weaponShards += qty;
        _store.SetString(KEY_WEAPON_SHARDS, StoredRecords.BalanceText(_weaponShards));
        var stats = PlayerAccountStats.Get().stats;
        if (_weaponShards > stats.maxWeaponShards) stats.maxWeaponShards = _weaponShards;
    }

    public void RemoveWeaponShards(BigDouble qty)
    {
        if (!Usable(qty, nameof(RemoveWeaponShards))) return;
        _weaponShards = ClampedAtZero(_weaponShards - qty);
        _store.SetString(KEY_WEAPON_SHARDS, StoredRecords.BalanceText(_weaponShards));
    }

    private static BigDouble ClampedAtZero(BigDouble value) => value < BigDouble.Zero ? BigDouble.Zero : value;

    // A NaN or infinite amount would poison the balance for good; it can only come from a bug upstream.
    private bool Usable(BigDouble qty, string operation)
    {
        if (!BigDouble.IsNaN(qty) && !BigDouble.IsInfinity(qty)) return true;
        _log.Error($"[PlayerWallet] {operation} called with {qty}; the balance is left as it is.");
        return false;
    }

    private BigDouble ReadBalance(string key)
    {
        string text;
        if (_store.KindOf(key) == StoredKind.Integer)
        {
            // Balances are texts; a whole number still says how much there is. Read it and store it as a text.
            text = _store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A negative whole number fails here too: -5 becomes the text "-5" and goes on to the
            // recovery below.
            if (StoredRecords.TryReadBalance(text, out var whole, out _))
            {
                _log.Warning($"[PlayerWallet] The balance under '{key}' was stored as a whole number ({text}); it is read as that and stored as a text.");
                _store.SetString(key, StoredRecords.BalanceText(whole));
                return whole;
            }
        }
        else
        {
            // The default "0" reads as a valid balance, so a missing text gives zero without a
            // logged fault.
            text = _store.GetString(key, "0");
            if (StoredRecords.TryReadBalance(text, out var value, out _)) return value;
        }
        // Read once more only for the reason, which both branches above discard; for "-5" it is
        // "negative".
        StoredRecords.TryReadBalance(text, out _, out string reason);
        var recovered = StoredRecords.RecoverOrKeepAside(_store, _log, nameof(PlayerWallet), key, text, reason,
            t => StoredRecords.TryReadBalance(t, out _, out _));
        // RecoverOrKeepAside has already written the recovered text back under the key, so it only
        // needs parsing here.
        if (recovered != null && StoredRecords.TryReadBalance(recovered, out var restored, out _)) return restored;
        // Written at once, so the fault is reported on this launch only.
        _store.SetString(key, "0");
        return BigDouble.Zero;
    }
}
