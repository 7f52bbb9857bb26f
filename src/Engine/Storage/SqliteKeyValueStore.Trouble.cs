using System.Globalization;
using Microsoft.Data.Sqlite;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Storage;

// Damage found after the open (a value that does not match its check value, a record the game cannot read),
// copies kept aside, and the store that cannot save.
public sealed partial class SqliteKeyValueStore
{
    // Damage was found this session: the backups that predate it stay out of rotation.
    private bool _damageFound;

    /// <summary>
    /// The folder cannot hold a working save: read what can be read (the file, else the newest backup that
    /// reads) and run on it without saving.
    /// </summary>
    private static SqliteKeyValueStore NotSaving(StorePaths paths, StoreLock? folderLock, Logger log, StoreOptions options,
        string problem)
    {
        StoreRows rows = new();
        string source = "";
        if (File.Exists(paths.Database))
        {
            var read = StoreFile.ReadOnly(paths.Database);
            if (read.IsNewer) return Newer(paths, folderLock, log, options, read.Problem!);
            if (read.Rows != null) (rows, source) = (read.Rows, "the progress in the save file");
        }
        if (source.Length == 0)
        {
            try
            {
                foreach (var backup in StoreBackups.List(paths))
                {
                    var read = StoreFile.ReadOnly(backup.Path, isBackup: true);
                    if (read.Rows == null) continue;
                    rows = read.Rows;
                    source = "the progress of the backup of " + backup.TakenLocal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                    break;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        foreach (var (key, value) in rows.Mismatched) rows.Values.TryAdd(key, value);
        var message = $"Your progress cannot be saved: the save file in {paths.Folder} cannot be opened for writing ({problem}). "
            + (source.Length > 0 ? $"The game runs with {source}, " : "The game runs, ")
            + "but nothing from this session will be kept.";
        log.Error($"[Store] {message}");
        return new SqliteKeyValueStore(paths, folderLock, null, rows,
            new StoreOpenReport(StoreOpenOutcome.NotSaving, message, problem), log, options, new StoreNotices());
    }

    /// <summary>Rows whose value does not match its check value: the newest backup with a sound copy wins.</summary>
    private void RepairMismatched(Dictionary<string, StoredValue> mismatched)
    {
        _damageFound = true;
        var backups = StoreBackups.List(_paths);
        KeepBackups(_paths, _log);
        var repaired = new List<string>();
        var unverified = new List<string>();
        foreach (var (key, found) in mismatched)
        {
            StoredValue? good = null;
            StoreBackups.Backup from = default;
            foreach (var backup in backups)
            {
                good = StoreFile.ReadVerifiedBackup(backup.Path, key);
                if (good != null) { from = backup; break; }
            }
            if (good is { } value)
            {
                // What was found may still be the player's real value (only the check column may be hit): kept, never dropped.
                string aside = KeepAside(key, found);
                _log.Error($"[Store] The stored value '{key}' was damaged (it does not match its check value); "
                    + $"it was taken from the backup {from.Path}, and the value found ({Describe(found)}) was kept under '{aside}'.");
                repaired.Add($"{key}, the value found kept under '{aside}'");
                Put(key, value);
            }
            else
            {
                _log.Error($"[Store] The stored value '{key}' does not match its check value and no backup holds a sound copy; "
                    + "it is kept as found.");
                unverified.Add(key);
                Put(key, found);
            }
        }
        if (repaired.Count > 0)
            Notices.Add($"Part of your save in {_paths.Folder} was damaged ({string.Join(", ", repaired)}); it was restored from a backup.");
        if (unverified.Count > 0)
            Notices.Add($"Part of your save in {_paths.Folder} may be damaged ({string.Join(", ", unverified)}) and no backup holds it; it was kept as found.");
    }

    /// <summary>The suffix of the keys that keep a value the game could not trust, beside the key it came from.</summary>
    public const string KeptAsideSuffix = ".unreadable";

    private string KeepAside(string key, StoredValue found)
    {
        string aside = key + KeptAsideSuffix;
        for (int n = 2; _values.TryGetValue(aside, out var there) && !there.Boxed.Equals(found.Boxed); n++) aside = $"{key}{KeptAsideSuffix}.{n}";
        Put(aside, found);
        return aside;
    }

    private static string Describe(StoredValue value) =>
        value.Text is { } text ? (text.Length > 40 ? $"a text of {text.Length} characters" : $"\"{text}\"") : value.Int.ToString(CultureInfo.InvariantCulture);

    // Written back with a fresh check value, so the same damage is not reported on every launch.
    private void Put(string key, StoredValue value)
    {
        _values[key] = value;
        Save(key, value);
    }

    public RecoveredValue? RecoverFromBackups(string key, Func<object, bool> accept)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(accept);
        _damageFound = true;
        List<StoreBackups.Backup> backups;
        try
        {
            backups = StoreBackups.List(_paths);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"[Store] The backups in {_paths.Backups} cannot be listed: {ex.Message}");
            return null;
        }
        KeepBackups(_paths, _log);
        foreach (var backup in backups)
        {
            if (StoreFile.ReadVerifiedBackup(backup.Path, key) is not { } value) continue;
            var boxed = value.Boxed;
            bool taken;
            try { taken = accept(boxed); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { taken = false; }
            if (!taken) continue;
            var when = backup.TakenLocal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            Notices.Add($"Part of your save in {_paths.Folder} could not be read ({key}); it was restored from the backup of {when}.");
            return new RecoveredValue(boxed, backup.Path, backup.TakenLocal);
        }
        return null;
    }

    public string? KeepCopyAside(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        string? folder = null;
        try
        {
            folder = Quarantine.MoveAside(_paths.Folder, label, []);
            var copy = Path.Combine(folder, FileName);
            if (_connection != null)
            {
                // The file itself, rows the game cannot read included.
                using var command = _connection.CreateCommand();
                command.CommandText = "VACUUM INTO $path";
                command.Parameters.AddWithValue("$path", copy);
                command.ExecuteNonQuery();
            }
            else
            {
                StoreFile.WriteCopy(copy, _values);
            }
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            _log.Error($"[Store] A copy of the save could not be kept in {folder ?? Path.Combine(_paths.Folder, Quarantine.FolderName)}: {SqliteFile.Describe(ex, _paths.Folder)}");
            return null;
        }
    }

    private static void KeepBackups(StorePaths paths, Logger log)
    {
        try { StoreBackups.KeepAll(paths); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Store] The backups from before the damage could not be marked to keep: {ex.Message}");
        }
    }

    // A launch that found no damage: the backups kept after an earlier one rotate again.
    private void ReleaseKeptBackupsIfClean()
    {
        if (_damageFound || _connection == null || _resyncNeeded) return;
        try
        {
            if (StoreBackups.ReleaseKept(_paths)) _log.Info("[Store] A clean launch: the backups kept after an earlier damage rotate again.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// What a start that is restoring the save has done so far: where the damaged file went (or empty), why (or
    /// empty when the file was missing), and the backup it is putting in place (or empty).
    /// </summary>
    private readonly record struct RestoreMarker(string Quarantine, string Problem, string Backup);

    private static RestoreMarker? ReadRestoreMarker(StorePaths paths)
    {
        try
        {
            if (!File.Exists(paths.RestoreMarker)) return null;
            var lines = File.ReadAllLines(paths.RestoreMarker);
            string Line(int i) => lines.Length > i ? lines[i].Trim() : "";
            // A marker cut short by the kill still says that a restore was under way.
            return new RestoreMarker(Line(0), lines.Length > 1 ? Line(1) : "the save file could not be read", Line(2));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new RestoreMarker("", "the save file could not be read", "");
        }
    }

    // Written whole under another name and renamed, so a kill never leaves half a marker.
    private static void WriteRestoreMarker(StorePaths paths, RestoreMarker marker)
    {
        File.WriteAllLines(paths.NewRestoreMarker, [marker.Quarantine, marker.Problem.ReplaceLineEndings(" "), marker.Backup]);
        File.Move(paths.NewRestoreMarker, paths.RestoreMarker, overwrite: true);
    }

    private static void DeleteRestoreMarker(StorePaths paths)
    {
        try { File.Delete(paths.RestoreMarker); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
