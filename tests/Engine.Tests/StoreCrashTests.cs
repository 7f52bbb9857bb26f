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
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        int killsPerLane = (TotalKills + lanes - 1) / lanes;
        var root = Path.Combine(Path.GetTempPath(), "vesk-crash-" + Guid.NewGuid().ToString("N")[..8]);
        var stats = new ConcurrentBag<LaneStats>();

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes },
            lane => stats.Add(RunLane(Path.Combine(root, $"lane{lane}"), killsPerLane, seed: 1000 + lane)));

        int kills = stats.Sum(s => s.Kills);
        output.WriteLine($"{kills} kills in {lanes} lanes; {stats.Sum(s => s.KillsMidWrite)} while writing; "
            + $"furthest step {stats.Max(s => s.LastStep)}; {stats.Sum(s => s.BackupsChecked)} backups checked");
        Assert.Equal(lanes * killsPerLane, kills);
        Directory.Delete(root, recursive: true);
    }

    private sealed record LaneStats(int Kills, int KillsMidWrite, int LastStep, int BackupsChecked);

    private static LaneStats RunLane(string folder, int kills, int seed)
    {
        var random = new Random(seed);
        var check = folder + "-check";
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

                int completed = run.LastAck > 0 ? run.LastAck : previous.Op == CrashScript.OpsPerStep ? previous.Step : previous.Step - 1;
                Assert.True(at.Value >= previous, $"{where}: went back from {previous} to {at}");
                Assert.True(at.Value >= new Position(run.LastAck, CrashScript.OpsPerStep), $"{where}: lost acknowledged steps, at {at}");
                Assert.True(at.Value <= new Position(completed + 1, CrashScript.OpsPerStep), $"{where}: ahead of the writer, at {at}");
                previous = at.Value;
            }
            Assert.False(Directory.Exists(Path.Combine(folder, "quarantine")), $"{folder}: the child found its store damaged");
            backups += CheckBackups(check);
        }
        Directory.Delete(check, recursive: true);
        return new LaneStats(kills, midWrite, previous.Step, backups);
    }

    private sealed record Run(int LastAck);

    private static Run RunAndKill(string folder, bool afterFirstAck, int delayMs)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(typeof(CrashScript).Assembly.Location);
        psi.ArgumentList.Add(folder);

        using var child = Process.Start(psi)!;
        int lastAck = 0;
        using var firstAck = new ManualResetEventSlim();
        var reader = Task.Run(() => ReadAcks(child.StandardOutput.BaseStream, n => { Volatile.Write(ref lastAck, n); firstAck.Set(); }));
        var errors = child.StandardError.ReadToEndAsync();

        if (afterFirstAck) firstAck.Wait(TimeSpan.FromSeconds(20));
        Thread.Sleep(delayMs);
        bool exitedEarly = child.HasExited;
        if (!exitedEarly) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        reader.Wait();
        Assert.False(exitedEarly, $"the child stopped by itself (exit {child.ExitCode}): {errors.Result}");
        return new Run(Volatile.Read(ref lastAck));
    }

    // Only whole lines count: an ack cut off by the kill was never fully sent.
    private static void ReadAcks(Stream stdout, Action<int> onAck)
    {
        var buffer = new byte[4096];
        var line = new StringBuilder();
        int read;
        while ((read = stdout.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                if (buffer[i] != (byte)'\n') { line.Append((char)buffer[i]); continue; }
                var text = line.ToString();
                line.Clear();
                if (text.StartsWith("ack ", StringComparison.Ordinal)) onAck(int.Parse(text.AsSpan(4)));
            }
        }
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    private static void CopyStoreFiles(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        Directory.CreateDirectory(Path.Combine(to, "backups"));
        // A child killed straight after start may not have made its folder yet.
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "store.db*"))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        var backups = Path.Combine(from, "backups");
        if (!Directory.Exists(backups)) return;
        foreach (var file in Directory.EnumerateFiles(backups))
            File.Copy(file, Path.Combine(to, "backups", Path.GetFileName(file)));
    }

    // A backup is renamed into place only once complete: every one that carries the final name must open.
    private static int CheckBackups(string folder)
    {
        int n = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(folder, "backups"), "store-*.db"))
        {
            var load = StoreFile.Load(file);
            Assert.True(load.Succeeded, $"backup {file} is broken: {load.Problem}");
            load.Connection!.Dispose();
            n++;
        }
        return n;
    }
}
