/*
 * Starts the headless bot as a separate process again and again on the same data folder, kills it
 * at a chosen moment and checks what the store holds afterwards. The test runs several independent
 * lanes, and each lane alternates RunAndKill, which reports the stages seen won, with StoredStage,
 * which reads the saved stage. The highest stage seen won is carried through the lane, so a later
 * kill cannot hide an earlier loss. A lane ends with a run that is left to finish, which shows
 * that the game can still progress.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Tests.EndToEnd;

/// <summary>
/// The bot's game killed at random moments (start-up, mid-fight with the boss, on the end screens) and
/// started again each time: the store must always open as it was left, and no stage won may be lost.
/// </summary>
public sealed partial class BotKillTests : IDisposable
{
    private static readonly string Vesk = Path.Combine(AppContext.BaseDirectory, "vesk.dll");
    private readonly string _root = Directory.CreateTempSubdirectory("vesk-kills-").FullName;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public BotKillTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Lane picks the moment by casting i % 3, so the values must stay 0 to 2 and a new moment
    /// needs a new divisor.
    /// </summary>
    private enum Moment { StartUp, BossFight, EndScreen }

    /// <summary>
    /// Captures the stage number from the bot's output: "stage 7 won (8/100000)" gives 7.
    /// </summary>
    [GeneratedRegex(@"^stage (\d+) won")]
    private static partial Regex Won();

    [Fact]
    public void KilledAtRandomMomentsTheGameKeepsItsStoreAndEveryStageWon()
    {
        // This makes 104 runs, of which at least 100 must hit their moment. In each lane the 26
        // runs split 9, 9 and 8, so the four lanes try 36, 36 and 32 times for the three moments,
        // against a minimum of 20 each.
        const int Folders = 4, KillsPerFolder = 26;
        var kills = new Dictionary<Moment, int>();
        var reached = new int[Folders];
        Parallel.For(0, Folders, new ParallelOptions { MaxDegreeOfParallelism = 2 }, f =>
        {
            var (counted, stage) = Lane(Path.Combine(_root, $"lane{f}"), KillsPerFolder, seed: 100 + f);
            // Each lane writes only its own slot, so this needs no lock; the shared dictionary
            // below does.
            reached[f] = stage;
            lock (kills) foreach (var (m, n) in counted) kills[m] = kills.GetValueOrDefault(m) + n;
        });
        _out.WriteLine($"kills: {string.Join(", ", kills.Select(kv => $"{kv.Key} {kv.Value}"))}; stages reached: {string.Join(", ", reached)}");
        Assert.True(kills.Values.Sum() >= 100, $"only {kills.Values.Sum()} kills");
        foreach (var m in Enum.GetValues<Moment>()) Assert.True(kills.GetValueOrDefault(m) >= 20, $"{kills.GetValueOrDefault(m)} kills at {m}");
    }

    private static (Dictionary<Moment, int> Kills, int Stage) Lane(string folder, int kills, int seed)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var counted = new Dictionary<Moment, int>();
        int lastWon = -1;
        for (int i = 0; i < kills; i++)
        {
            var moment = (Moment)(i % 3);
            // The folder stays the same from run to run, so each start has to cope with what the
            // last kill left. The seed differs each time: run 3 of the lane seeded 100 gets
            // 100003.
            var run = RunAndKill(folder, moment, random, seed * 1000 + i);
            if (run.Reached) counted[moment] = counted.GetValueOrDefault(moment) + 1;
            // A run killed before any win reports -1, which must not lower the lane's highest
            // stage.
            lastWon = Math.Max(lastWon, run.LastWon);

            var where = $"{folder}, kill {i} ({moment}{(run.Reached ? "" : ", moment not reached")}), last stage won {lastWon}";
            Assert.False(Directory.Exists(Path.Combine(folder, "quarantine")), $"{where}: a store was found damaged\n{run.Errors}");
            Assert.DoesNotContain("error: [Store]", run.Errors);
            int stored = StoredStage(folder, where);
            // The stage is finished before the victory screen shows, so the next one is what must be saved.
            if (lastWon >= 0) Assert.True(stored >= lastWon + 1, $"{where}: stored stage {stored}");
        }

        // And the game plays on from there, without a complaint.
        var (code, output, errors) = BotTests.Run(TimeSpan.FromMinutes(3), "--headless", "--bot", "--stages", "1", "--data-dir", folder);
        Assert.True(code == 0, $"{folder}: the last run ended with {code}\n{output}\n{errors}");
        int final = StoredStage(folder, folder);
        // If stage 7 was the last seen won, at least 8 was stored; one more win must bring it to 9
        // or higher.
        Assert.True(final > lastWon + 1, $"{folder}: no stage won after the kills");
        return (counted, final);
    }

    private sealed record Run(bool Reached, int LastWon, string Errors);

    private static Run RunAndKill(string folder, Moment moment, Random random, int seed)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Vesk, "--headless", "--bot", "--stages", "100000", "--miss-rate", "0.1", "--seed", seed.ToString(), "--data-dir", folder })
            info.ArgumentList.Add(a);
        // The output handlers run on other threads, so lines pass through a blocking queue and the
        // error text is guarded by a lock.
        var lines = new BlockingCollection<string>();
        var errors = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        // Both streams are read all the time; a pipe left to fill up would block the game before
        // it reached its moment.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        int lastWon = -1;
        bool reached = false;
        try
        {
            if (moment == Moment.StartUp)
            {
                Thread.Sleep(random.Next(0, 1000));
                // A process that ended by itself was not killed, so the run is not counted.
                reached = !p.HasExited;
            }
            else
            {
                var deadline = DateTime.UtcNow.AddSeconds(60);
                while (DateTime.UtcNow < deadline && !p.HasExited)
                {
                    // The short timeout brings the loop back to check the deadline and the process
                    // even when nothing is printed.
                    if (!lines.TryTake(out var line, 100)) continue;
                    if (Won().Match(line) is { Success: true } m) lastWon = int.Parse(m.Groups[1].Value);
                    bool hit = moment == Moment.BossFight ? line.Contains(": the boss is called") : line.Contains(" won (") || line.Contains(": the hero died");
                    if (!hit) continue;
                    // The fight lasts a few hundred milliseconds of wall time at the headless pace.
                    Thread.Sleep(random.Next(0, moment == Moment.BossFight ? 250 : 400));
                    reached = !p.HasExited;
                    break;
                }
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            // Without a timeout, this also waits for the redirected output to be handled to its
            // end, so the queue is complete when it is drained below.
            p.WaitForExit();
        }
        // Lines that came in before the kill still count: those stages were reported as won.
        while (lines.TryTake(out var line)) if (Won().Match(line) is { Success: true } m) lastWon = Math.Max(lastWon, int.Parse(m.Groups[1].Value));
        lock (errors) return new Run(reached, lastWon, errors.ToString());
    }

    // Opened on a copy, so the next start recovers whatever the kill left by itself.
    private static int StoredStage(string folder, string where)
    {
        var check = folder + "-check";
        if (Directory.Exists(check)) Directory.Delete(check, recursive: true);
        Directory.CreateDirectory(check);
        // The pattern also takes files whose names continue after store.db, such as a SQLite
        // write-ahead log, which can hold commits not yet in the main file.
        foreach (var file in Directory.EnumerateFiles(folder, "store.db*")) File.Copy(file, Path.Combine(check, Path.GetFileName(file)));
        var backups = Path.Combine(folder, "backups");
        if (Directory.Exists(backups))
        {
            Directory.CreateDirectory(Path.Combine(check, "backups"));
            foreach (var file in Directory.EnumerateFiles(backups)) File.Copy(file, Path.Combine(check, "backups", Path.GetFileName(file)));
        }
        var log = new Logger();
        using var store = SqliteKeyValueStore.Open(check, log);
        // Created is accepted because a kill during start-up can come before there is any store.
        // The stage then reads as 0, which the caller rejects if a win was already seen.
        Assert.True(store.Report.Outcome is StoreOpenOutcome.Opened or StoreOpenOutcome.Created, $"{where}: opened as {store.Report.Outcome}: {store.Report.Problem}");
        Assert.Equal(0, log.ErrorCount);
        return store.GetInt("StageNumber", 0);
    }
}
