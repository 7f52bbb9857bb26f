namespace Vesk.Engine.Storage;

public sealed record StoreOptions
{
    /// <summary>How often a backup snapshot is taken while the game runs (one more is taken at dispose).</summary>
    public TimeSpan BackupInterval { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How many snapshots are kept in <c>backups/</c>.</summary>
    public int BackupGenerations { get; init; } = 3;

    /// <summary>How often the background thread folds the write-ahead log back into the file.</summary>
    public TimeSpan CheckpointInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>After this many writes the background thread is woken early, which keeps the log small (a few hundred KB) under bursts.</summary>
    public int CheckpointAfterWrites { get; init; } = 100;

    /// <summary>
    /// Under a long unbroken burst of writes a passive checkpoint never catches up and the log only grows.
    /// Past this many pages the background thread runs a full checkpoint, which holds the next write for as long
    /// as it takes to copy the last pages (milliseconds). The game's own pace never gets here.
    /// </summary>
    public int LogPagesLimit { get; init; } = 256;

    /// <summary>
    /// Called once an open that restored the save (or started it over) has set down what the player is told,
    /// just before it clears its note of the restore. The crash test's child reports it, so a kill before it is
    /// known to leave the note for the next start.
    /// </summary>
    internal Action? Told { get; init; }

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(BackupGenerations, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(CheckpointAfterWrites, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(LogPagesLimit, 1);
        if (BackupInterval <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(BackupInterval));
        if (CheckpointInterval <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(CheckpointInterval));
    }
}
