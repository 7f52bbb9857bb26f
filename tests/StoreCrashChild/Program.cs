using System.Text;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;
using Vesk.StoreCrashChild;

// Runs the crash script against the store in args[0] until it is killed, printing "ack N" once step N is
// committed. Backups and checkpoints run far more often than in the game so kills land inside them too.
// With "restore" the store is expected to need its backup: "opening" is printed just before the open,
// "opened" once the open has set down what the player is told about the restore.
// With "replace" every value is replaced at once, over and over (as an imported save is): "ack N" once
// generation N is committed.
bool restoring = args is [_, "restore"];
bool replacing = args is [_, "replace"];
if (args.Length != 1 && !restoring && !replacing)
{
    Console.Error.WriteLine("usage: StoreCrashChild DATA_FOLDER [restore|replace]");
    return 2;
}

// The parent kills us; should it die first, its end of stdin closes and we stop too.
new Thread(() => { while (Console.In.Read() >= 0) { } Environment.Exit(3); }) { IsBackground = true }.Start();

var log = new Logger();
var stdout = Console.OpenStandardOutput();
var options = new StoreOptions
{
    Told = restoring ? () => stdout.Write("opened\n"u8) : null,
    BackupInterval = TimeSpan.FromMilliseconds(30),
    BackupGenerations = 2,
    CheckpointInterval = TimeSpan.FromMilliseconds(5),
    CheckpointAfterWrites = 40,
    LogPagesLimit = 300,
};
if (restoring) stdout.Write("opening\n"u8);
using var store = SqliteKeyValueStore.Open(args[0], log, options);
if (store.Report.Outcome is not (StoreOpenOutcome.Opened or StoreOpenOutcome.Created)
    && !(restoring && store.Report.Outcome == StoreOpenOutcome.RestoredFromBackup))
{
    Console.Error.WriteLine($"store opened as {store.Report.Outcome}: {store.Report.Problem}");
    return 4;
}
if (replacing)
{
    if (CrashScript.Generation(store.Snapshot()) is not { } generation)
    {
        Console.Error.WriteLine("store holds a mix of saves: " + CrashScript.Describe(store.Snapshot()));
        return 5;
    }
    var until = Environment.TickCount64 + 60_000;
    while (Environment.TickCount64 < until)
    {
        generation++;
        store.ReplaceAll(CrashScript.WholeSave(generation));
        stdout.Write(Encoding.ASCII.GetBytes($"ack {generation}\n"));
    }
    return 0;
}
if (CrashScript.Locate(store.Snapshot()) is not { } at)
{
    Console.Error.WriteLine("store is not a prefix of the script: " + CrashScript.Describe(store.Snapshot()));
    return 5;
}

var deadline = Environment.TickCount64 + 60_000;
while (Environment.TickCount64 < deadline)
{
    at = at.Next();
    CrashScript.Apply(store, at);
    if (!store.IsSaving)
    {
        Console.Error.WriteLine("a write failed: " + string.Join(" | ", log.Errors.Select(e => e.Message)));
        return 6;
    }
    if (at.Op == CrashScript.OpsPerStep) stdout.Write(Encoding.ASCII.GetBytes($"ack {at.Step}\n"));
}
return 0;
