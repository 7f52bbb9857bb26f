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
            return NotSaving(paths, null, logger, options, Describe(ex));
        }

        try
        {
            return OpenLocked(paths, folderLock, logger, options);
        }
        catch
        {
            folderLock.Dispose(logger);
            throw;
        }
    }

    private static SqliteKeyValueStore OpenLocked(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options)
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
                if (load.Succeeded) return Opened(paths, folderLock, log, options, load);
                if (load.Environmental) return NotSaving(paths, folderLock, log, options, load.Problem!);
                problem = load.Problem;
                WriteRestoreMarker(paths, "", problem!);
                quarantine = Quarantine.MoveAside(paths.Folder, "", PresentSideFiles(paths.Database));
                WriteRestoreMarker(paths, quarantine, problem!);
            }
            else if (PresentSideFiles(paths.Database) is { Count: > 0 } orphans)
            {
                // A log without its database (an earlier move was cut short): keep it with the evidence.
                quarantine = Quarantine.MoveAside(paths.Folder, "", orphans);
                log.Warning($"[Store] Found {string.Join(", ", orphans.Select(Path.GetFileName))} without a save file; moved to {quarantine}.");
            }
            if (problem == null && interrupted is { } earlier)
            {
                quarantine = earlier.Quarantine.Length > 0 ? earlier.Quarantine : quarantine;
                problem = earlier.Problem;
            }

            foreach (var backup in StoreBackups.List(paths))
            {
                var restoredProblem = TryRestore(paths, backup.Path, out bool newer);
                if (newer) return Newer(paths, folderLock, log, options, $"backup {backup.Path}: {restoredProblem}");
                if (restoredProblem == null)
                    return Restored(paths, folderLock, log, options, problem, quarantine, backup, interrupted != null);
                quarantine ??= Quarantine.MoveAside(paths.Folder, "", []);
                Quarantine.MoveInto(quarantine, backup.Path);
                log.Error($"[Store] Backup {backup.Path} is unusable ({restoredProblem}); moved to {quarantine}.");
            }

            StoreFile.CreateEmpty(paths);
            DeleteRestoreMarker(paths);
            var fresh = StoreFile.Load(paths.Database);
            if (!fresh.Succeeded) return NotSaving(paths, folderLock, log, options, fresh.Problem!);
            var outcome = problem == null ? StoreOpenOutcome.Created : StoreOpenOutcome.StartedEmpty;
            var message = problem == null
                ? ""
                : $"Your save file could not be read, so it was moved to {quarantine}. "
                  + "No usable backup was found, so the game starts from the beginning.";
            if (problem != null) log.Error($"[Store] {message} Problem: {problem}.");
            return new SqliteKeyValueStore(paths, folderLock, fresh.Connection, fresh.Rows!,
                new StoreOpenReport(outcome, message, problem, quarantine), log, options, new StoreNotices());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            var why = Describe(ex);
            return NotSaving(paths, folderLock, log, options, problem == null ? why : $"{problem}; then {why}");
        }
    }

    private static SqliteKeyValueStore Opened(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options, StoreLoad load)
    {
        var rows = load.Rows!;
        if (rows.Unreadable.Count > 0)
            log.Warning($"[Store] {rows.Unreadable.Count} stored value(s) of a kind the game does not write were left as they are in "
                + $"{paths.Database}: {string.Join(", ", rows.Unreadable.Select(u => $"'{u.Key}' ({u.Value})"))}.");
        DeleteRestoreMarker(paths);
        var notices = new StoreNotices();
        var store = new SqliteKeyValueStore(paths, folderLock, load.Connection, rows,
            new StoreOpenReport(StoreOpenOutcome.Opened, ""), log, options, notices);
        if (rows.Mismatched.Count > 0) store.RepairMismatched(rows.Mismatched);
        return store;
    }

    private static SqliteKeyValueStore Restored(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options,
        string? problem, string? quarantine, StoreBackups.Backup backup, bool afterInterruption)
    {
        var load = StoreFile.Load(paths.Database);
        if (!load.Succeeded) return NotSaving(paths, folderLock, log, options, load.Problem!);
        DeleteRestoreMarker(paths);
        var when = backup.TakenLocal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        string message;
        if (problem == null)
            message = afterInterruption
                ? $"An earlier start was stopped while it restored your save in {paths.Folder}; "
                  + $"your progress was restored from the backup of {when}."
                : $"No save file was found in {paths.Folder}, so your progress was restored from the backup of {when}.";
        else
            message = (afterInterruption ? "An earlier start was stopped while it restored your save. " : "")
                + $"Your save file could not be read, so it was moved to {quarantine}. "
                + $"Your progress was restored from the backup of {when}; anything played after that is lost.";
        log.Error($"[Store] {message}" + (problem == null ? "" : $" Problem: {problem}."));
        // The older backups predate the damage: they stay until a later clean launch.
        KeepBackups(paths, log);
        var report = new StoreOpenReport(StoreOpenOutcome.RestoredFromBackup, message, problem ?? "the save file was missing",
            quarantine, backup.Path);
        var store = new SqliteKeyValueStore(paths, folderLock, load.Connection, load.Rows!, report, log, options, new StoreNotices());
        store._damageFound = true;
        if (load.Rows!.Mismatched.Count > 0) store.RepairMismatched(load.Rows.Mismatched);
        return store;
    }

    private static SqliteKeyValueStore Newer(StorePaths paths, StoreLock? folderLock, Logger log, StoreOptions options, string problem)
    {
        var message = $"This save belongs to a newer version of Vesk: {paths.Database} ({problem}). It was left untouched. "
            + "Start the newer version of the game, or start this one with --data-dir to use another folder.";
        log.Error($"[Store] {message}");
        var notices = new StoreNotices();
        notices.RefuseNewerVersion(message);
        return new SqliteKeyValueStore(paths, folderLock, null, new StoreRows(),
            new StoreOpenReport(StoreOpenOutcome.NewerVersion, message, problem), log, options, notices);
    }

    private static string Describe(Exception ex) => ex switch
    {
        SqliteException sql => SqliteFile.Describe(sql),
        IOException io => SqliteFile.Describe(io),
        _ => ex.Message,
    };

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

    private static List<string> PresentSideFiles(string database) =>
        StorePaths.WithSideFiles(database).Where(File.Exists).ToList();
}
