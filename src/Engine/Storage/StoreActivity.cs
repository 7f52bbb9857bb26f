/*
 * Snapshot of the background worker's two counters, both zero when no worker exists.
 */
namespace Vesk.Engine.Storage;

public readonly record struct StoreActivity(long BackupsWritten, long FullCheckpoints);
