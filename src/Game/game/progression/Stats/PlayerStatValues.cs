using Quillfern.Framework.Numeric;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;
using Vesk.Game.Progression;

// One upgradable stat, by its row of the stat table. Only the level is stored; value and cost are
// recomputed from it.
public class PlayerStatValues
{
    public const string KEY_PREFIX = "StatLevel_";

    public const string ATTACK_POWER = "AttackPower";
    public const string ATTACK_POWER_2 = "AttackPower2";
    public const string GOLD_MULTIPLIER = "GoldMultiplier";

    private BigDouble _value;
    private BigDouble _cost;
    private int _level;
    private string _id;
    private readonly StatRow? _row;
    private float _powerSpikeRatio;

    private readonly IKeyValueStore _store;
    private readonly Logger? _log;

    public PlayerStatValues(string id, IKeyValueStore store, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(store);
        _row = StatTable.Find(id);
        _id = id;
        _store = store;
        _log = log;
        _value = BigDouble.Zero;
        _cost = BigDouble.Zero;
        _level = 0;
        Load();
        CalculateValues();
    }

    public BigDouble Value => _value;
    public BigDouble Cost => _cost;
    public int Level => _level;
    public string ID => _id;
    // Null for an id the stat table does not hold: such a stat keeps a zero value and cost.
    public StatRow? Row => _row;
    public float PowerSpikeRatio => _powerSpikeRatio;

    public string StoreKey => KEY_PREFIX + _id;

    public void Load()
    {
        int stored = _store.GetInt(StoreKey, 1);
        if (stored < 1)
        {
            // The game only ever writes 1 and up; a lower level would give a negative or zero stat.
            _log?.Error($"[PlayerStatValues] Stored level {stored} under '{StoreKey}' is below 1; playing at level 1 until the next upgrade is saved.");
            stored = 1;
        }
        _level = stored;
    }

    public void CalculateValues()
    {
        int l = _level;
        _powerSpikeRatio = l % 10 / 10f;
        if (_row == null) return;
        double doubling = Math.Pow(2, l / 10);
        switch (_row.Rule)
        {
            case StatValueRule.DoublingTimesLevel:
                double times = doubling * (l + 1.0);
                _value = double.IsFinite(times) ? new BigDouble(times) : BigDoubling(l) * new BigDouble(l + 1.0);
                break;
            case StatValueRule.DoublingPlusLevel:
                double plus = doubling + l;
                _value = double.IsFinite(plus) ? new BigDouble(plus) : BigDoubling(l) + new BigDouble(l);
                break;
        }
        _cost = CostFor(_row.CostBase * l, l);
    }

    // Past level 10230 or so the doubling no longer fits a double; the stat keeps growing as a big number.
    private static BigDouble BigDoubling(int level) => BigDouble.Pow(new BigDouble(2), (double)(level / 10));

    private static BigDouble CostFor(double perLevel, int level)
    {
        var growth = BigDouble.Pow(CostGrowth, (long)level);
        // The integer power runs out of doubles past level 10490 or so; the general one does not.
        if (BigDouble.IsInfinity(growth)) growth = BigDouble.Pow(CostGrowth, (double)level);
        return new BigDouble(perLevel) * growth;
    }

    private static readonly BigDouble CostGrowth = new(1.07);

    // The next level is a multiple of ten, which doubles the stat.
    public bool IsBoostLevel() => _level % 10 == 9;

    public void LevelUp()
    {
        // At the top the level stays; it must not wrap to a negative.
        if (_level == int.MaxValue)
        {
            _log?.Warning($"[PlayerStatValues] '{StoreKey}' is at the highest level ({int.MaxValue}); it stays there.");
            return;
        }
        _level++;
        CalculateValues();
        Save();
    }

    public void Save() => _store.SetInt(StoreKey, _level);
}
