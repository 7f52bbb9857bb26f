/*
 * Each test splits its kills over parallel lanes, and every lane has its own folder and seeded
 * random delays. RunAndKill starts the child, gathers the acknowledgements it prints and kills it
 * after a delay; CopyStoreFiles then copies what is left, and the test opens the copy and compares
 * it with the last acknowledgement. In the write and replace tests the next child continues in the
 * killed folder, so the position found becomes the floor for the next round. The restore test
 * prepares a damaged folder anew for each kill.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;
using Vesk.StoreCrashChild;
using Xunit.Abstractions;
using Position = Vesk.StoreCrashChild.CrashScript.Position;

namespace Vesk.Tests.Engine;

/// <summary>
/// Kills a child process that writes the store at random moments — while starting, recovering, writing,
/// checkpointing, backing up — and checks every time that the store it leaves opens cleanly, holds a
/// consistent state and keeps every step the child acknowledged.
/// </summary>
public class StoreCrashTests(ITestOutputHelper output)
{
    // CI kills 400 times; a developer's run, often beside other builds, settles for 100.
    private static readonly int TotalKills = Environment.GetEnvironmentVariable("CI") == "true" ? 400 : 100;

    [Fact]
    public void KilledAtRandomMomentsTheStoreKeepsEveryAcknowledgedStep()
    {
        // Half the processors, held between 2 and 8: 4 processors give 2 lanes, and 32 would give
        // 16 but are cut to 8.
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        // Rounds up, so the number of kills may exceed TotalKills: 100 over 8 lanes is 13 each,
        // 104 in all. The final check therefore multiplies the lanes out again.
        int killsPerLane = (TotalKills + lanes - 1) / lanes;
        var root = Path.Combine(Path.GetTempPath(), "vesk-crash-" + Guid.NewGuid().ToString("N")[..8]);
        var stats = new ConcurrentBag<LaneStats>();

        // Lanes share nothing but the concurrent bag. The seed fixes the sequence of delays, not
        // the point in the child's work where a kill lands, so a failure need not repeat with the
        // same seed.
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes },
            lane => stats.Add(RunLane(Path.Combine(root, $"lane{lane}"), killsPerLane, seed: 1000 + lane)));

        int kills = stats.Sum(s => s.Kills);
        output.WriteLine($"{kills} kills in {lanes} lanes; {stats.Sum(s => s.KillsMidWrite)} while writing; "
            + $"furthest step {stats.Max(s => s.LastStep)}; {stats.Sum(s => s.BackupsChecked)} backups checked");
        Assert.Equal(lanes * killsPerLane, kills);
        // Reached only when all lanes have passed; after a failure the folders stay on disk.
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// KillsMidWrite counts the kills that came after at least one acknowledgement; LastStep is the
    /// step the lane's final position had reached.
    /// </summary>
    private sealed record LaneStats(int Kills, int KillsMidWrite, int LastStep, int BackupsChecked);

    /// <summary>
    /// A save that must be restored (damaged, or gone) and a start killed while it restores: the next start
    /// still has the backup's progress and tells the player it was restored; the damaged file is kept.
    /// </summary>
    [Fact]
    public void KilledWhileRestoringTheNextStartStillHasTheProgressAndSaysItWasRestored()
    {
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        // A quarter of the usual kills, again rounded up: 100 / 4 = 25 over 8 lanes is 4 each, 32
        // in all.
        int killsPerLane = (TotalKills / 4 + lanes - 1) / lanes;
        var root = Path.Combine(Path.GetTempPath(), "vesk-restore-crash-" + Guid.NewGuid().ToString("N")[..8]);
        var template = Path.Combine(root, "played");
        // Must be finished before the lanes start, since they all copy from this folder and none
        // writes to it. The position returned is the least that a restored store has to show.
        var saved = PlayedWithBackups(template);
        var stats = new ConcurrentBag<(int Kills, int BeforeOpened)>();

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var random = new Random(2000 + lane);
            var folder = Path.Combine(root, $"lane{lane}");
            var check = folder + "-check";
            int beforeOpened = 0;
            for (int i = 0; i < killsPerLane; i++)
            {
                // Odd rounds delete the save and even rounds zero it, so each lane meets both
                // kinds of loss.
                bool missing = i % 2 == 1;
                var damaged = PrepareDamaged(template, folder, missing);
                // The delay of 0 to 24 ms counts from the child's "opening" line, which aims the
                // kill at the restore and not at process start-up.
                var run = RunAndKill(folder, afterFirstAck: false, random.Next(0, 25), restoring: true);
                if (!run.Opened) beforeOpened++;

                CopyStoreFiles(folder, check, withQuarantine: true);
                var where = $"{folder}, kill {i} ({(missing ? "save missing" : "save damaged")}, {(run.Opened ? "after" : "before")} the player was told)";
                using (var store = SqliteKeyValueStore.Open(check, new Logger(), new StoreOptions { BackupInterval = TimeSpan.FromHours(1) }))
                {
                    var at = CrashScript.Locate(store.Snapshot());
                    // Locate gives null for values that fit no position, and a comparison with
                    // null is false, so an inconsistent store fails here too.
                    Assert.True(at >= saved, $"{where}: the backup's progress is gone ({CrashScript.Describe(store.Snapshot())})");
                    // If the child got as far as "opened", the restore was already reported and
                    // this start may be an ordinary one. Killed earlier, the restore has to be
                    // reported again, both in the report and as a notice.
                    if (!run.Opened)
                    {
                        Assert.True(store.Report.Outcome == StoreOpenOutcome.RestoredFromBackup,
                            $"{where}: opened as {store.Report.Outcome} ({store.Report.Message})");
                        Assert.Contains("restored from the backup", store.Report.Message);
                        Assert.Contains(store.Notices.Since(0), n => n == store.Report.Message);
                    }
                }
                // Files left over from an interrupted restore must be gone once the store has been
                // opened again.
                Assert.Empty(Directory.GetFiles(check, "store.db.restor*"));
                // A deleted save leaves nothing to keep. A zeroed one must turn up byte for byte
                // somewhere below the quarantine folder, whichever start moved it there.
                if (damaged != null)
                    Assert.Contains(Directory.GetFiles(Path.Combine(check, Quarantine.FolderName), SqliteKeyValueStore.FileName, SearchOption.AllDirectories),
                        f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
            }
            Directory.Delete(check, recursive: true);
            stats.Add((killsPerLane, beforeOpened));
        });

        output.WriteLine($"{stats.Sum(s => s.Kills)} kills while restoring in {lanes} lanes; {stats.Sum(s => s.BeforeOpened)} before the player was told");
        Assert.Equal(lanes * killsPerLane, stats.Sum(s => s.Kills));
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A save replaced as a whole (an import) and killed at random moments: the old save or the new one, never a mix.</summary>
    [Fact]
    public void KilledWhileReplacingEveryValueTheStoreHoldsTheOldSaveOrTheNew()
    {
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        int killsPerLane = (TotalKills + lanes - 1) / lanes;
        var root = Path.Combine(Path.GetTempPath(), "vesk-replace-crash-" + Guid.NewGuid().ToString("N")[..8]);
        var stats = new ConcurrentBag<(int Kills, int MidReplace)>();

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var random = new Random(3000 + lane);
            var folder = Path.Combine(root, $"lane{lane}");
            var check = folder + "-check";
            int previous = 0, midReplace = 0;
            for (int i = 0; i < killsPerLane; i++)
            {
                // Four kills in five wait for the first acknowledgement and then up to 29 ms; the
                // others strike within 249 ms of the process starting, before or after the store
                // is open.
                bool afterFirstAck = random.NextDouble() < 0.8;
                var run = RunAndKill(folder, afterFirstAck, random.Next(0, afterFirstAck ? 30 : 250), mode: "replace");
                if (run.LastAck > 0) midReplace++;
                CopyStoreFiles(folder, check);
                using var store = SqliteKeyValueStore.Open(check, new Logger(), new StoreOptions { BackupInterval = TimeSpan.FromHours(1) });
                var where = $"{folder}, kill {i}, last ack {run.LastAck}";
                // Created is a valid outcome because a child killed early may leave no store at
                // all, and opening the empty copy then makes one.
                Assert.True(store.Report.Outcome is StoreOpenOutcome.Opened or StoreOpenOutcome.Created,
                    $"{where}: opened as {store.Report.Outcome}: {store.Report.Problem}");
                var generation = CrashScript.Generation(store.Snapshot());
                // Generation has a value only when the values belong to one save; null means parts
                // of two were found together.
                Assert.True(generation.HasValue, $"{where}: a mix of saves: {CrashScript.Describe(store.Snapshot())}");
                Assert.True(generation >= Math.Max(previous, run.LastAck), $"{where}: went back to save {generation} from {Math.Max(previous, run.LastAck)}");
                // One save ahead is allowed, since the child can be killed after storing a save
                // but before its acknowledgement gets through. With previous at 6 and no
                // acknowledgement, 6 and 7 pass; with a last acknowledgement of 9, 9 and 10 do.
                Assert.True(generation <= Math.Max(previous, run.LastAck) + 1, $"{where}: save {generation} is ahead of the writer");
                previous = generation.Value;
            }
            Directory.Delete(check, recursive: true);
            stats.Add((killsPerLane, midReplace));
        });

        output.WriteLine($"{stats.Sum(s => s.Kills)} kills while replacing the save in {lanes} lanes; {stats.Sum(s => s.MidReplace)} after the first replace");
        Assert.Equal(lanes * killsPerLane, stats.Sum(s => s.Kills));
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Three sessions of the script, each leaving a backup; the position the last one reached.</summary>
    private static Position PlayedWithBackups(string folder)
    {
        var at = Position.Start;
        for (int session = 0; session < 3; session++)
        {
            // The store is disposed at the end of each round, so every session starts with a real
            // open and the files are closed before anyone copies them.
            using var store = SqliteKeyValueStore.Open(folder, new Logger(), new StoreOptions { BackupInterval = TimeSpan.FromHours(1) });
            // The position moves on before it is applied, so Start itself is never written and the
            // value returned is the last one stored.
            for (int op = 0; op < 10 * CrashScript.OpsPerStep; op++) CrashScript.Apply(store, at = at.Next());
        }
        return at;
    }

    /// <summary>A fresh copy of the played folder with its save zeroed or deleted; the damaged bytes, or null.</summary>
    private static byte[]? PrepareDamaged(string template, string folder, bool missing)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        CopyStoreFiles(template, folder);
        // Only the main file is damaged or removed; the backups and any other copied files stay as
        // they were.
        var db = Path.Combine(folder, SqliteKeyValueStore.FileName);
        if (missing)
        {
            File.Delete(db);
            return null;
        }
        // The zeros keep the old length, and the same array goes back to the caller to be
        // recognised in quarantine.
        var zeros = new byte[new FileInfo(db).Length];
        File.WriteAllBytes(db, zeros);
        return zeros;
    }

    private static LaneStats RunLane(string folder, int kills, int seed)
    {
        var random = new Random(seed);
        var check = folder + "-check";
        // The position found after the latest kill. It is carried from round to round because the
        // child goes on in the same folder, and it may not fall.
        var previous = Position.Start;
        int midWrite = 0, backups = 0;
        for (int i = 0; i < kills; i++)
        {
            // Most kills land in the write loop; the rest anywhere from start-up on (open, recovery, first writes).
            bool afterFirstAck = random.NextDouble() < 0.75;
            var run = RunAndKill(folder, afterFirstAck, random.Next(0, afterFirstAck ? 40 : 250));
            if (run.LastAck > 0) midWrite++;

            // Check a copy, so the next child recovers the killed files itself.
            CopyStoreFiles(folder, check);
            var log = new Logger();
            using (var store = SqliteKeyValueStore.Open(check, log, new StoreOptions { BackupInterval = TimeSpan.FromHours(1) }))
            {
                var where = $"{folder}, kill {i} ({(afterFirstAck ? "writing" : "anywhere")}), last ack {run.LastAck}";
                Assert.True(store.Report.Outcome is StoreOpenOutcome.Opened or StoreOpenOutcome.Created,
                    $"{where}: opened as {store.Report.Outcome}: {store.Report.Problem}");
                var values = store.Snapshot();
                var at = CrashScript.Locate(values);
                Assert.True(at.HasValue, $"{where}: inconsistent values: {CrashScript.Describe(values)}");

                // The last step known to be complete. Without an acknowledgement it comes from the
                // previous position: had that stopped partway through step 7, step 6 is complete
                // and the store may reach the end of step 7; had it ended step 7, the limit is the
                // end of step 8.
                int completed = run.LastAck > 0 ? run.LastAck : previous.Op == CrashScript.OpsPerStep ? previous.Step : previous.Step - 1;
                Assert.True(at.Value >= previous, $"{where}: went back from {previous} to {at}");
                // An acknowledgement covers a whole step, so the store has to hold that step up to
                // its last operation.
                Assert.True(at.Value >= new Position(run.LastAck, CrashScript.OpsPerStep), $"{where}: lost acknowledged steps, at {at}");
                Assert.True(at.Value <= new Position(completed + 1, CrashScript.OpsPerStep), $"{where}: ahead of the writer, at {at}");
                previous = at.Value;
            }
            // Looks in the killed folder and not in the copy, because a child that judged its
            // store damaged would have moved it aside there.
            Assert.False(Directory.Exists(Path.Combine(folder, "quarantine")), $"{folder}: the child found its store damaged");
            // Runs after the store on the copy has been closed.
            backups += CheckBackups(check);
        }
        Directory.Delete(check, recursive: true);
        return new LaneStats(kills, midWrite, previous.Step, backups);
    }

    /// <summary>
    /// LastAck is 0 when no acknowledgement arrived; Opened tells whether the child reported its
    /// store open before it died.
    /// </summary>
    private sealed record Run(int LastAck, bool Opened = false);

    /// <summary>
    /// Starts one child on the folder, waits for the requested signal and then the delay, kills it
    /// and returns what it had reported. The child is expected to run until killed, so one that
    /// ends by itself fails the test.
    /// </summary>
    private static Run RunAndKill(string folder, bool afterFirstAck, int delayMs, bool restoring = false, string? mode = null)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        // The host program gets the child's assembly first; what follows are the child's own
        // arguments, the folder and then an optional mode.
        psi.ArgumentList.Add(typeof(CrashScript).Assembly.Location);
        psi.ArgumentList.Add(folder);
        if (restoring) psi.ArgumentList.Add("restore");
        if (mode != null) psi.ArgumentList.Add(mode);

        using var child = Process.Start(psi)!;
        int lastAck = 0;
        bool opened = false;
        using var firstAck = new ManualResetEventSlim();
        using var opening = new ManualResetEventSlim();
        // Reading goes on in the background until the stream ends. Standard error is drained as
        // well, because a child facing a full pipe would block and stop writing to the store.
        var reader = Task.Run(() => ReadAcks(child.StandardOutput.BaseStream, line =>
        {
            if (line.StartsWith("ack ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastAck, int.Parse(line.AsSpan(4)));
                firstAck.Set();
            }
            else if (line == "opening") opening.Set();
            else if (line == "opened") Volatile.Write(ref opened, true);
        }));
        var errors = child.StandardError.ReadToEndAsync();

        // The result of the wait is ignored: after 20 seconds without a signal the child is killed
        // all the same, and the run returns with whatever arrived.
        if (afterFirstAck) firstAck.Wait(TimeSpan.FromSeconds(20));
        if (restoring) opening.Wait(TimeSpan.FromSeconds(20));
        Thread.Sleep(delayMs);
        // Has to be read before the kill, since afterwards the process has exited in either case.
        bool exitedEarly = child.HasExited;
        if (!exitedEarly) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        // Lines sent before the kill may still sit in the pipe. Waiting for the reader counts
        // them; without it lastAck could be too low and the checks on the upper limit would fail
        // wrongly.
        reader.Wait();
        Assert.False(exitedEarly, $"the child stopped by itself (exit {child.ExitCode}): {errors.Result}");
        return new Run(Volatile.Read(ref lastAck), Volatile.Read(ref opened));
    }

    // Only whole lines count: an ack cut off by the kill was never fully sent.
    private static void ReadAcks(Stream stdout, Action<string> onLine)
    {
        var buffer = new byte[4096];
        // Kept outside the read loop because a line may be split between two reads.
        var line = new StringBuilder();
        int read;
        while ((read = stdout.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                // Text is handed on only at a line break. Otherwise "ack 12" cut short to "ack 1"
                // would parse as a valid but wrong number; such a remainder stays in the builder
                // and is dropped.
                if (buffer[i] != (byte)'\n') { line.Append((char)buffer[i]); continue; }
                var text = line.ToString();
                line.Clear();
                onLine(text);
            }
        }
    }

    /// <summary>
    /// Prefers the dotnet program running this test, so that the child uses the same runtime, then
    /// the path in DOTNET_HOST_PATH, and last whatever "dotnet" the search path finds.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    private static void CopyStoreFiles(string from, string to, bool withQuarantine = false)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        // Made even when there is nothing to copy, so CheckBackups can list the folder without
        // testing for it.
        Directory.CreateDirectory(Path.Combine(to, "backups"));
        // A child killed straight after start may not have made its folder yet.
        if (!Directory.Exists(from)) return;
        // The pattern also takes the files SQLite keeps beside the database, such as its
        // write-ahead log; without them committed steps could be missing from the copy.
        foreach (var file in Directory.EnumerateFiles(from, "store.db*"))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        var backups = Path.Combine(from, "backups");
        if (Directory.Exists(backups))
            foreach (var file in Directory.EnumerateFiles(backups))
                File.Copy(file, Path.Combine(to, "backups", Path.GetFileName(file)));
        var quarantine = Path.Combine(from, Quarantine.FolderName);
        if (!withQuarantine || !Directory.Exists(quarantine)) return;
        foreach (var file in Directory.EnumerateFiles(quarantine, "*", SearchOption.AllDirectories))
        {
            // The path relative to the store folder is kept, so files of the same name in
            // different quarantine subfolders don't collide.
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    // A backup is renamed into place only once complete: every one that carries the final name must open.
    private static int CheckBackups(string folder)
    {
        int n = 0;
        // Files in the folder that don't match the final name pattern are passed over, so a backup
        // cut off by the kill is no failure.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(folder, "backups"), "store-*.db"))
        {
            var load = StoreFile.Load(file);
            Assert.True(load.Succeeded, $"backup {file} is broken: {load.Problem}");
            // A successful load hands over an open connection; it is closed here because the
            // caller deletes the folder, which an open file would prevent on Windows.
            load.Connection!.Dispose();
            n++;
        }
        return n;
    }
}
