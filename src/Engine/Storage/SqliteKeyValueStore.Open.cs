using System.Globalization;
using Microsoft.Data.Sqlite;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Storage;

public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// Opens the store in <paramref name="dataFolder"/>. A damaged file is moved to <c>quarantine/</c> (never
    /// deleted) and the newest good backup restored; with none the store starts empty. A folder the game cannot
    /// write to gives a store that reads what it can and saves nothing; a save of a newer version of the game is
    /// left untouched. Either way <see cref="Report"/> and <see cref="Notices"/> say so and the problem is
    /// logged as an error. Throws only <see cref="StoreLockedException"/>, when another running copy of the
    /// game holds the folder.
    /// </summary>
    public static SqliteKeyValueStore Open(string dataFolder, Logger logger, StoreOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(logger);
        options ??= new StoreOptions();
        options.Validate();
        var paths = new StorePaths(dataFolder);

        StoreLock folderLock;
        try
        {
            Directory.CreateDirectory(paths.Folder);
            folderLock = StoreLock.Acquire(paths.Folder, logger);
        }
        catch (Exception ex) when (ex is (IOException and not StoreLockedException) or UnauthorizedAccessException)
        {
            return NotSaving(paths, null, logger, options, SqliteFile.Describe(ex, paths.Folder));
        }

        try
        {
            var notes = new List<string>();
            var store = OpenLocked(paths, folderLock, logger, options, notes);
            foreach (var note in notes) store.Notices.Add(note);
            return store;
        }
        catch
        {
            folderLock.Dispose(logger);
            throw;
        }
    }

    /// <param name="notes">Things the player is told besides the open's own outcome (files moved aside on the way).</param>
    private static SqliteKeyValueStore OpenLocked(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options, List<string> notes)
    {
        string? problem = null;
        string? quarantine = null;
        var interrupted = ReadRestoreMarker(paths);
        try
        {
            paths.DeleteStaleTemporaries();
            if (Directory.Exists(paths.Database))
                return NotSaving(paths, folderLock, log, options, $"{paths.Database} is a folder, not a file");
            if (File.Exists(paths.Database))
            {
                var load = StoreFile.Load(paths.Database);
                if (load.IsNewer) return Newer(paths, folderLock, log, options, load.Problem!);
                if (load.Succeeded)
                {
                    // An earlier start put a save in place and was stopped before it could say so: say it now.
                    if (interrupted is { } done) return Resumed(paths, folderLock, log, options, load, done);
                    return Opened(paths, folderLock, log, options, load);
                }
                if (load.Environmental) return NotSaving(paths, folderLock, log, options, load.Problem!);
                problem = load.Problem;
                WriteRestoreMarker(paths, new RestoreMarker("", problem!, ""));
                quarantine = Quarantine.MoveAside(paths.Folder, "", PresentSideFiles(paths.Database));
                WriteRestoreMarker(paths, new RestoreMarker(quarantine, problem!, ""));
            }
            else if (PresentSideFiles(paths.Database) is { Count: > 0 } orphans)
            {
                // A log without its database (an earlier move was cut short): keep it with the evidence.
                quarantine = Quarantine.MoveAside(paths.Folder, "", orphans);
                log.Warning($"[Store] Found {string.Join(", ", orphans.Select(Path.GetFileName))} without a save file; moved to {quarantine}.");
                notes.Add($"Files left from a save were found in {paths.Folder} without the save itself; they were moved to {quarantine}.");
            }
            if (problem == null && interrupted is { } earlier)
            {
                quarantine = earlier.Quarantine.Length > 0 ? earlier.Quarantine : quarantine;
                problem = earlier.Problem.Length > 0 ? earlier.Problem : null;
            }

            foreach (var backup in StoreBackups.List(paths))
            {
                // Named before it goes into place: a start stopped after the move still knows where the save came from.
                WriteRestoreMarker(paths, new RestoreMarker(quarantine ?? "", problem ?? "", backup.Path));
                var restoredProblem = TryRestore(paths, backup.Path, out bool newer);
                if (newer) return Newer(paths, folderLock, log, options, $"backup {backup.Path}: {restoredProblem}");
                if (restoredProblem == null)
                {
                    var restored = StoreFile.Load(paths.Database);
                    if (!restored.Succeeded) return NotSaving(paths, folderLock, log, options, restored.Problem!);
                    return Restored(paths, folderLock, log, options, restored, problem, quarantine, backup, interrupted != null);
                }
                quarantine ??= Quarantine.MoveAside(paths.Folder, "", []);
                Quarantine.MoveInto(quarantine, backup.Path);
                log.Error($"[Store] Backup {backup.Path} is unusable ({restoredProblem}); moved to {quarantine}.");
            }

            if (problem != null) WriteRestoreMarker(paths, new RestoreMarker(quarantine ?? "", problem, ""));
            else DeleteRestoreMarker(paths);
            StoreFile.CreateEmpty(paths);
            var fresh = StoreFile.Load(paths.Database);
            if (!fresh.Succeeded) return NotSaving(paths, folderLock, log, options, fresh.Problem!);
            return StartedOver(paths, folderLock, log, options, fresh, problem, quarantine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            var why = SqliteFile.Describe(ex, paths.Folder);
            return NotSaving(paths, folderLock, log, options, problem == null ? why : $"{problem}; then {why}");
        }
    }

    private static SqliteKeyValueStore Opened(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options, StoreLoad load)
    {
        var rows = load.Rows!;
        if (rows.Unreadable.Count > 0)
            log.Warning($"[Store] {rows.Unreadable.Count} stored value(s) of a kind the game does not write were left as they are in "
                + $"{paths.Database}: {string.Join(", ", rows.Unreadable.Select(u => $"'{u.Key}' ({u.Value})"))}.");
        var notices = new StoreNotices();
        var store = new SqliteKeyValueStore(paths, folderLock, load.Connection, rows,
            new StoreOpenReport(StoreOpenOutcome.Opened, ""), log, options, notices);
        if (rows.Mismatched.Count > 0) store.RepairMismatched(rows.Mismatched);
        return store;
    }

    /// <summary>The save in place was put there by an earlier start that was stopped before it could tell the player.</summary>
    private static SqliteKeyValueStore Resumed(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options, StoreLoad load,
        RestoreMarker earlier)
    {
        var problem = earlier.Problem.Length > 0 ? earlier.Problem : null;
        var quarantine = earlier.Quarantine.Length > 0 ? earlier.Quarantine : null;
        if (earlier.Backup.Length > 0 && StoreBackups.Parse(earlier.Backup) is { } backup)
            return Restored(paths, folderLock, log, options, load, problem, quarantine, backup, afterInterruption: true);
        return StartedOver(paths, folderLock, log, options, load, problem, quarantine);
    }

    /// <summary>A first start, or a damaged save with no usable backup: the store starts empty (and says so after damage).</summary>
    private static SqliteKeyValueStore StartedOver(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options, StoreLoad load,
        string? problem, string? quarantine)
    {
        var outcome = problem == null ? StoreOpenOutcome.Created : StoreOpenOutcome.StartedEmpty;
        var message = problem == null
            ? ""
            : $"Your save file in {paths.Folder} could not be read, so it was moved to {quarantine ?? QuarantineRoot(paths)}. "
              + "No usable backup was found, so the game starts from the beginning.";
        if (problem != null) log.Error($"[Store] {message} Problem: {problem}.");
        var store = new SqliteKeyValueStore(paths, folderLock, load.Connection, load.Rows!,
            new StoreOpenReport(outcome, message, problem, quarantine), log, options, new StoreNotices());
        // Last: until the player has been told, a start stopped on the way tells it again.
        options.Told?.Invoke();
        DeleteRestoreMarker(paths);
        return store;
    }

    private static SqliteKeyValueStore Restored(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options, StoreLoad load,
        string? problem, string? quarantine, StoreBackups.Backup backup, bool afterInterruption)
    {
        var when = backup.TakenLocal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        string message;
        if (problem == null)
            message = afterInterruption
                ? $"An earlier start was stopped while it restored your save in {paths.Folder}; "
                  + $"your progress was restored from the backup of {when}."
                : $"No save file was found in {paths.Folder}, so your progress was restored from the backup of {when}.";
        else
            message = (afterInterruption ? "An earlier start was stopped while it restored your save. " : "")
                + $"Your save file could not be read, so it was moved to {quarantine ?? QuarantineRoot(paths)}. "
                + $"Your progress was restored from the backup of {when}; anything played after that is lost.";
        log.Error($"[Store] {message}" + (problem == null ? "" : $" Problem: {problem}."));
        // The older backups predate the damage: they stay until a later clean launch.
        KeepBackups(paths, log);
        var report = new StoreOpenReport(StoreOpenOutcome.RestoredFromBackup, message, problem ?? "the save file was missing",
            quarantine, backup.Path);
        var store = new SqliteKeyValueStore(paths, folderLock, load.Connection, load.Rows!, report, log, options, new StoreNotices());
        store._damageFound = true;
        if (load.Rows!.Mismatched.Count > 0) store.RepairMismatched(load.Rows.Mismatched);
        options.Told?.Invoke();
        DeleteRestoreMarker(paths);
        return store;
    }

    private static SqliteKeyValueStore Newer(StorePaths paths, StoreLock? folderLock, Logger log, StoreOptions options, string problem)
    {
        var message = $"This save belongs to a newer version of Vesk: {paths.Database}. It was left untouched. "
            + "Start the newer version of the game, or start this one with --data-dir to use another folder.";
        log.Error($"[Store] {message} ({problem})");
        var notices = new StoreNotices();
        notices.RefuseNewerVersion(message);
        return new SqliteKeyValueStore(paths, folderLock, null, new StoreRows(),
            new StoreOpenReport(StoreOpenOutcome.NewerVersion, message, problem), log, options, notices);
    }

    /// <summary>
    /// Copies a backup beside the store, checks the copy, and renames it into place. Null when done, else what
    /// is wrong with the backup. A fault of the surroundings (full disk, permissions) throws instead, so a good
    /// backup is never set aside for it. The copy never outlives a failure.
    /// </summary>
    private static string? TryRestore(StorePaths paths, string backup, out bool newer)
    {
        newer = false;
        StorePaths.DeleteWithSideFiles(paths.RestoreFile);
        try
        {
            File.Copy(backup, paths.RestoreFile);
            var load = StoreFile.Load(paths.RestoreFile);
            if (!load.Succeeded)
            {
                StorePaths.DeleteWithSideFiles(paths.RestoreFile);
                if (load.Environmental) throw new IOException($"backup {backup} cannot be checked: {load.Problem}");
                newer = load.IsNewer;
                return load.Problem;
            }
            load.Connection!.Dispose();
            File.Move(paths.RestoreFile, paths.Database);
            return null;
        }
        catch
        {
            StoreFile.TryDeleteWithSideFiles(paths.RestoreFile);
            throw;
        }
    }

    private static string QuarantineRoot(StorePaths paths) => Path.Combine(paths.Folder, Quarantine.FolderName);

    private static List<string> PresentSideFiles(string database) =>
        SqliteFile.WithSideFiles(database).Where(File.Exists).ToList();
}
