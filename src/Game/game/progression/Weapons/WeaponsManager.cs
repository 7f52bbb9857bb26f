/*
 * At launch CustomInitialize builds one Weapon per list entry, applies the stored record, prices
 * the next draw and announces the selection. From then on SelectWeapon and
 * GetGatchaWeaponAndUnlock change the state, and both end in SaveData, which rewrites the whole
 * record. The live levels are in the Weapon objects; the dictionary in _saveData is rebuilt from
 * them at each save. A draw takes its price from PlayerWallet without checking the balance, so
 * callers ask CanUnlockGatcha first.
 */
using Quillfern.Framework.Core;
using Quillfern.Framework.Events;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Json;
using Vesk.Engine.Resources;
using Vesk.Game.Progression;

// The weapon collection: the configured list, the player's levels, the selection and the draw price.
// Set up once at launch and kept for the whole application.
public partial class WeaponsManager : QfMonoSingleton<WeaponsManager>
{
    public const string KEY_WEAPONS = "Weapons";
    public const string STARTING_WEAPON = "long_sword";
    public const string RESOURCE_PATH = "Weapons/WeaponList";

    // Shared by the whole application; cleared only by the statics reset.
    public static readonly CustomEventT<Weapon> onWeaponSelected = new();

    /// <summary>
    /// The event is static and outlives any one manager, so its listeners are dropped through the
    /// runtime's reset, registered once before the class is first used.
    /// </summary>
    static WeaponsManager() => QfRuntime.RegisterReset(onWeaponSelected.RemoveAllListeners);

    /// <summary>
    /// Must be set before CustomInitialize runs, because ReadConfigs throws without it.
    /// </summary>
    internal TextAsset? _jsonConfig;
    private List<WeaponConfig> _configs = new();
    private readonly List<Weapon> _weapons = new();
    private Weapon? _selectedWeapon;
    private BigDouble _gatchaUnlockCost;
    private AllWeaponsSaveData _saveData = new();

    // Levels of ids the weapon list no longer holds; written back so a shrunk list loses nothing.
    private readonly Dictionary<string, WeaponSaveData> _unknownSaved = new(StringComparer.Ordinal);

    public IReadOnlyList<Weapon> Weapons => _weapons;

    public Weapon SelectedWeapon => _selectedWeapon ?? throw new InvalidOperationException("[WeaponsManager] Not initialized yet.");

    /// <summary>False until the collection has started (or when its start failed).</summary>
    public bool HasSelection => _selectedWeapon != null;

    public BigDouble GatchaUnlockCost => _gatchaUnlockCost;

    public int TotalUnlocks => _saveData.totalUnlocks;

    public Weapon? FindWeapon(string id) => _weapons.Find(w => w.ID == id);

    protected override void CustomInitialize()
    {
        _configs = ReadConfigs();
        // ReloadFromStore runs this method again; without clearing, each weapon would be in the
        // list twice. Weapon objects fetched before a reload no longer belong to the collection.
        _weapons.Clear();
        foreach (var config in _configs)
        {
            var weapon = new Weapon();
            weapon.Init(config);
            _weapons.Add(weapon);
        }
        // The order matters: LoadData sets levels on the weapons just built, and the price needs
        // the draw count it loads.
        LoadData();
        _gatchaUnlockCost = GameConfigs.GetUnlockWeaponCost(_saveData.totalUnlocks);
        // Dispatches the event at launch too, and its save stores whatever ApplyRecord mended.
        SelectWeapon(FindWeapon(_saveData.selectedWeapon) ?? StartingWeapon());
    }

    public void LoadData()
    {
        string text = Engine.Store.GetString(KEY_WEAPONS, "");
        AllWeaponsSaveData? record = null;
        if (text.Length > 0)
        {
            try
            {
                record = Json.Read<AllWeaponsSaveData>(text, KEY_WEAPONS);
            }
            catch (JsonDataException ex)
            {
                // A backup is accepted only if it parses as a record. When none does, the record
                // stays null and the collection starts afresh below.
                var recovered = StoredRecords.RecoverOrKeepAside(Engine.Store, Engine.Log, nameof(WeaponsManager), KEY_WEAPONS, text,
                    ex.Message, t => TryReadRecord(t) != null);
                if (recovered != null) record = TryReadRecord(recovered);
            }
        }

        if (record == null)
        {
            var start = StartingWeapon();
            start.level = 1;
            // Set before the save, which writes the id of the current selection; after a reload
            // the field still points to a weapon of the old list.
            _selectedWeapon = start;
            _saveData = new AllWeaponsSaveData();
            SaveData();
            return;
        }
        ApplyRecord(record);
    }

    private static AllWeaponsSaveData? TryReadRecord(string text)
    {
        try { return Json.Read<AllWeaponsSaveData>(text, KEY_WEAPONS); }
        catch (JsonDataException) { return null; }
    }

    /// <summary>
    /// Expects an owned weapon: ApplyRecord replaces a stored selection below level 1 with the
    /// starting sword at the next launch.
    /// </summary>
    public void SelectWeapon(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        // Set before the dispatch, so a listener that reads SelectedWeapon gets the new one.
        _selectedWeapon = weapon;
        onWeaponSelected.Dispatch(weapon);
        SaveData();
    }

    public void SaveData()
    {
        _saveData.selectedWeapon = _selectedWeapon?.ID ?? STARTING_WEAPON;
        var levels = new Dictionary<string, WeaponSaveData>(StringComparer.Ordinal);
        foreach (var weapon in _weapons) levels.TryAdd(weapon.ID, new WeaponSaveData { level = weapon.level });
        // Added after the configured weapons, so TryAdd lets a live level win over a set-aside one
        // with the same id.
        foreach (var (id, saved) in _unknownSaved) levels.TryAdd(id, saved);
        _saveData.weapons = levels;
        Engine.Store.SetString(KEY_WEAPONS, Json.Write(_saveData));
    }

    public bool CanUnlockGatcha() => PlayerWallet.Get().WeaponShards >= _gatchaUnlockCost;

    /// <summary>One paid draw: a rarity by chance (3 % mythic, 13 % rare, 84 % common), then a weapon of it.</summary>
    public Weapon GetGatchaWeaponAndUnlock()
    {
        int roll = Engine.Random.Range(0, 100);
        int rarity = RarityForRoll(roll);
        var candidates = _weapons.FindAll(w => w.config.rarity == rarity);
        if (candidates.Count == 0)
        {
            Engine.Log.Error($"[WeaponsManager] No weapon of rarity {rarity} is configured; drawing from all weapons.");
            // Has at least one entry, since ReadConfigs adds the starting sword when it is
            // missing.
            candidates = _weapons;
        }
        var weapon = candidates[Engine.Random.Range(0, candidates.Count)];
        // The first draw takes a weapon from 0 to 1, which makes it owned; drawing it again raises
        // its level.
        weapon.level++;
        _saveData.totalUnlocks++;
        // Paid before the price is worked out again, since the new draw count already gives the
        // price of the next draw.
        PlayerWallet.Get().RemoveWeaponShards(_gatchaUnlockCost);
        _gatchaUnlockCost = GameConfigs.GetUnlockWeaponCost(_saveData.totalUnlocks);
        SaveData();
        return weapon;
    }

    /// <summary>
    /// The arms are tried from the top: 0 to 2 is mythic (3 values), 3 to 15 rare (13) and 16 to 99
    /// common (84).
    /// </summary>
    public static int RarityForRoll(int roll) => roll switch
    {
        <= 2 => WeaponConfig.RARITY_MYTHIC,
        <= 15 => WeaponConfig.RARITY_RARE,
        _ => WeaponConfig.RARITY_COMMON,
    };
}
