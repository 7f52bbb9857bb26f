/*
 * Turns the weapon list and the player's stored record into a state the rest of the class can rely
 * on. ReadConfigs comes first and returns entries with unique, non-empty ids, the starting weapon
 * among them. ApplyRecord then runs on the weapons built from those entries, sets their levels and
 * picks an owned selection. Bad entries and levels are logged and mended, while a list that was
 * never set throws. The mended record stays in memory until the next SaveData, which at launch
 * comes from SelectWeapon.
 */
using Vesk.Engine.Json;

// Reading the weapon list and mending what a stored record or an edited list can get wrong.
public partial class WeaponsManager
{
    private List<WeaponConfig> ReadConfigs()
    {
        var asset = _jsonConfig ?? throw new InvalidOperationException("[WeaponsManager] No weapon list is set on " + Owner.Name);
        List<WeaponConfig> configs;
        try
        {
            configs = Json.Read<List<WeaponConfig>>(asset.Text, "weapon list " + asset.Name, caseInsensitive: true);
        }
        catch (JsonDataException ex)
        {
            Engine.Log.Error($"[WeaponsManager] Unreadable weapon list, only the starting sword is offered: {ex.Message}");
            configs = new();
        }

        var kept = new List<WeaponConfig>();
        // Ordinal, to match the exact comparison in FindWeapon: ids that differ only in case are
        // two weapons.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var config in configs)
        {
            if (config == null || string.IsNullOrEmpty(config.id))
            {
                Engine.Log.Error("[WeaponsManager] A weapon without an id in the weapon list is left out.");
                continue;
            }
            // FindWeapon returns the first match and SaveData keeps one level per id, so a second
            // entry with the same id could not keep a level of its own.
            if (!ids.Add(config.id))
            {
                Engine.Log.Error($"[WeaponsManager] Weapon id '{config.id}' is listed twice; the first entry is used.");
                continue;
            }
            // A null written in the JSON replaces the field's initial value, so the texts are
            // filled in again here.
            config.name ??= config.id;
            config.artID ??= "";
            kept.Add(config);
        }
        // An unreadable list also ends up here: no entries were kept, so the added sword becomes
        // the whole list.
        if (!ids.Contains(STARTING_WEAPON))
        {
            Engine.Log.Error($"[WeaponsManager] The weapon list has no '{STARTING_WEAPON}'; a plain one is added first.");
            kept.Insert(0, new WeaponConfig
            {
                id = STARTING_WEAPON, name = "Long Sword", artID = "LongSword",
                rarity = WeaponConfig.RARITY_COMMON, attackMultiplierBase = 1, attackMultiplierPerLevel = 0.1,
            });
        }
        return kept;
    }

    /// <summary>
    /// Never null once _weapons is built from ReadConfigs, which puts this id in the list; do not
    /// call it before that.
    /// </summary>
    private Weapon StartingWeapon() => FindWeapon(STARTING_WEAPON)!;

    // The record is keyed by id: a configured weapon without an entry is not owned, an entry without a
    // configured weapon is kept aside, an unknown selection falls back to the starting sword.
    private void ApplyRecord(AllWeaponsSaveData record)
    {
        // Entries left from an earlier load would otherwise be written into this record by the
        // next save.
        _unknownSaved.Clear();
        var saved = record.weapons ?? new();
        foreach (var weapon in _weapons)
        {
            int level = saved.TryGetValue(weapon.ID, out var entry) && entry != null ? entry.level : 0;
            if (level < 0)
            {
                Engine.Log.Error($"[WeaponsManager] Stored level {level} of '{weapon.ID}' is below 0; the weapon counts as not owned.");
                level = 0;
            }
            weapon.level = level;
        }
        foreach (var (id, entry) in saved)
        {
            if (FindWeapon(id) != null || entry == null) continue;
            _unknownSaved[id] = entry;
            Engine.Log.Warning($"[WeaponsManager] The stored weapon '{id}' is not in the weapon list; its level {entry.level} is kept in the record.");
        }

        if (record.totalUnlocks < 0)
        {
            Engine.Log.Error($"[WeaponsManager] Stored draw count {record.totalUnlocks} is below 0; 0 is used.");
            record.totalUnlocks = 0;
        }

        // Raised to level 1 before the selection is checked, so the fallback is itself an owned
        // weapon even when the record holds level 0 for it.
        var start = StartingWeapon();
        if (start.level < 1) start.level = 1;
        var selected = FindWeapon(record.selectedWeapon ?? "");
        if (selected == null || selected.level < 1)
        {
            Engine.Log.Warning($"[WeaponsManager] The stored selection '{record.selectedWeapon}' is not an owned weapon; '{STARTING_WEAPON}' is selected.");
            selected = start;
        }
        record.selectedWeapon = selected.ID;
        record.weapons = saved;
        // The record is taken over as it is, not copied; CustomInitialize then reads the draw
        // count and the selection from it.
        _saveData = record;
        _selectedWeapon = selected;
    }
}
