namespace Vesk.Engine.Storage;

public enum StoreOpenOutcome
{
    /// <summary>The save file was there and passed its checks.</summary>
    Opened,

    /// <summary>No save file and no backup: a first start.</summary>
    Created,

    /// <summary>The save file was damaged (moved to quarantine) or missing; the newest good backup was restored.</summary>
    RestoredFromBackup,

    /// <summary>The save file was damaged (moved to quarantine) and no good backup was left: the game starts over.</summary>
    StartedEmpty,

    /// <summary>The folder cannot hold a save file right now; values live in memory for this session only.</summary>
    NotSaving,

    /// <summary>The save belongs to a newer version of the game: left untouched, and the game must not start on it.</summary>
    NewerVersion,
}

/// <summary>What opening the store found. <see cref="Message"/> is written for the player.</summary>
public sealed record StoreOpenReport(
    StoreOpenOutcome Outcome,
    string Message,
    string? Problem = null,
    string? QuarantineFolder = null,
    string? RestoredBackup = null)
{
    /// <summary>True when the player should be told (progress may be older, gone, or not saved).</summary>
    public bool NeedsAttention => Outcome is not (StoreOpenOutcome.Opened or StoreOpenOutcome.Created);
}
