using System.Globalization;
using Microsoft.Data.Sqlite;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Storage;

public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// Opens the store in <paramref name="dataFolder"/>. A damaged file is moved to <c>quarantine/</c> (never
    /// deleted) and the newest good backup restored; with none the store starts empty. Either way
    /// <see cref="Report"/> says so and the problem is logged as an error. Throws only
    /// <see cref="StoreLockedException"/>, when another running copy of the game holds the folder.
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
            folderLock = StoreLock.Acquire(paths.Folder);
        }
        catch (Exception ex) when (ex is (IOException and not StoreLockedException) or UnauthorizedAccessException)
        {
            return NotSaving(paths, null, logger, options, ex.Message);
        }

        try
        {
            return OpenLocked(paths, folderLock, logger, options);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static SqliteKeyValueStore OpenLocked(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options)
    {
        string? problem = null;
        string? quarantine = null;
        try
        {
            paths.DeleteStaleTemporaries();
            if (File.Exists(paths.Database))
            {
                var load = StoreFile.Load(paths.Database);
                if (load.Succeeded)
                {
                    if (load.SkippedRows > 0)
                        log.Warning($"[Store] Skipped {load.SkippedRows} stored value(s) of an unknown kind in {paths.Database}.");
                    var report = new StoreOpenReport(StoreOpenOutcome.Opened, "");
                    return new SqliteKeyValueStore(paths, folderLock, load.Connection, load.Values!, report, log, options);
                }
                if (load.Environmental) return NotSaving(paths, folderLock, log, options, load.Problem!);
                problem = load.Problem;
                quarantine = Quarantine.MoveAside(paths.Folder, "", PresentSideFiles(paths.Database));
            }
            else if (PresentSideFiles(paths.Database) is { Count: > 0 } orphans)
            {
                // A log without its database (an earlier move was cut short): keep it with the evidence.
                quarantine = Quarantine.MoveAside(paths.Folder, "", orphans);
                log.Warning($"[Store] Found {string.Join(", ", orphans.Select(Path.GetFileName))} without a save file; moved to {quarantine}.");
            }

            foreach (var backup in StoreBackups.List(paths))
            {
                var restoredProblem = TryRestore(paths, backup.Path);
                if (restoredProblem == null)
                    return Restored(paths, folderLock, log, options, problem, quarantine, backup);
                quarantine ??= Quarantine.MoveAside(paths.Folder, "", []);
                Quarantine.MoveInto(quarantine, backup.Path);
                log.Error($"[Store] Backup {backup.Path} is unusable ({restoredProblem}); moved to {quarantine}.");
            }

            StoreFile.CreateEmpty(paths);
            var fresh = StoreFile.Load(paths.Database);
            if (!fresh.Succeeded) return NotSaving(paths, folderLock, log, options, fresh.Problem!);
            var outcome = problem == null ? StoreOpenOutcome.Created : StoreOpenOutcome.StartedEmpty;
            var message = problem == null
                ? ""
                : $"Your save file could not be read, so it was moved to {quarantine}. "
                  + "No usable backup was found, so the game starts from the beginning.";
            if (problem != null) log.Error($"[Store] {message} Problem: {problem}.");
            return new SqliteKeyValueStore(paths, folderLock, fresh.Connection, fresh.Values!,
                new StoreOpenReport(outcome, message, problem, quarantine), log, options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            return NotSaving(paths, folderLock, log, options, problem == null ? ex.Message : $"{problem}; then {ex.Message}");
        }
    }

    private static SqliteKeyValueStore Restored(StorePaths paths, StoreLock folderLock, Logger log, StoreOptions options,
        string? problem, string? quarantine, StoreBackups.Backup backup)
    {
        var load = StoreFile.Load(paths.Database);
        if (!load.Succeeded) return NotSaving(paths, folderLock, log, options, load.Problem!);
        var when = backup.TakenLocal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var message = problem == null
            ? $"No save file was found in {paths.Folder}, so your progress was restored from the backup of {when}."
            : $"Your save file could not be read, so it was moved to {quarantine}. "
              + $"Your progress was restored from the backup of {when}; anything played after that is lost.";
        log.Error($"[Store] {message}" + (problem == null ? "" : $" Problem: {problem}."));
        var report = new StoreOpenReport(StoreOpenOutcome.RestoredFromBackup, message, problem ?? "the save file was missing",
            quarantine, backup.Path);
        return new SqliteKeyValueStore(paths, folderLock, load.Connection, load.Values!, report, log, options);
    }

    private static SqliteKeyValueStore NotSaving(StorePaths paths, StoreLock? folderLock, Logger log, StoreOptions options,
        string problem)
    {
        var message = $"Your progress cannot be saved: the save file in {paths.Folder} cannot be opened ({problem}). "
            + "The game runs, but nothing from this session will be kept.";
        log.Error($"[Store] {message}");
        return new SqliteKeyValueStore(paths, folderLock, null, new(StringComparer.Ordinal),
            new StoreOpenReport(StoreOpenOutcome.NotSaving, message, problem), log, options);
    }

    /// <summary>
    /// Copies a backup beside the store, checks the copy, and renames it into place. Null when done, else what
    /// is wrong with the backup. A fault of the surroundings (full disk, permissions) throws instead, so a good
    /// backup is never set aside for it.
    /// </summary>
    private static string? TryRestore(StorePaths paths, string backup)
    {
        StorePaths.DeleteWithSideFiles(paths.RestoreFile);
        File.Copy(backup, paths.RestoreFile);
        var load = StoreFile.Load(paths.RestoreFile);
        if (!load.Succeeded)
        {
            StorePaths.DeleteWithSideFiles(paths.RestoreFile);
            if (load.Environmental) throw new IOException($"backup {backup} cannot be checked: {load.Problem}");
            return load.Problem;
        }
        load.Connection!.Dispose();
        File.Move(paths.RestoreFile, paths.Database);
        return null;
    }

    private static List<string> PresentSideFiles(string database) =>
        StorePaths.WithSideFiles(database).Where(File.Exists).ToList();
}
