/*
 * Runs the game as separate processes against a throwaway data folder and checks what is left
 * behind after a crash, a stop signal, a second start or a damaged start-up profile; the last test
 * drives the log file class directly. Launches within a test affect each other through that
 * folder, so they must be given the same one. Tests that need a living game pass a huge frame
 * count and wait for store.db to appear before acting. xUnit builds a new instance for each test,
 * so tests don't share the folder.
 */
using System.Diagnostics;

namespace Vesk.Tests.EndToEnd;

/// <summary>What happens around the game when things go wrong: crash reports, stop signals, the log file.</summary>
public sealed class DesktopTroubleTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-trouble-").FullName;

    public void Dispose()
    {
        // Clean-up must not fail a test that passed, for example when a file is still held open.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private string Logs => Path.Combine(_dataDir, "logs");

    [Fact]
    public void AnExceptionOnAWorkerThreadLeavesACrashFileAndTheNextLaunchSaysWhereItIs()
    {
        var crashed = VeskProcess.Run(TimeSpan.FromMinutes(2), ["--headless", "--frames", "100000000", "--crash-test", "--data-dir", _dataDir]);
        Assert.NotEqual(0, crashed.Code);
        // Exactly one report may exist, and its full path is then looked for in the error output
        // of this launch and of the next.
        var report = Assert.Single(Directory.GetFiles(Logs, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains("crash test: an exception nobody catches on a worker thread", text);
        Assert.Contains("version: ", text);
        Assert.Contains("system: ", text);
        Assert.Contains("last log lines:", text);
        Assert.Contains(report, crashed.Err);

        var next = VeskProcess.Run(TimeSpan.FromMinutes(2), ["--headless", "--frames", "30", "--data-dir", _dataDir]);
        Assert.Equal(0, next.Code);
        Assert.Contains($"the report is in {report}", next.Err);
        // Told once.
        var third = VeskProcess.Run(TimeSpan.FromMinutes(2), ["--headless", "--frames", "30", "--data-dir", _dataDir]);
        // Case is ignored so that neither a notice nor the path of a crash file can slip through.
        Assert.DoesNotContain("crash", third.Err, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task SigtermClosesTheGameAsQuitDoesAndTheLogFileHasTheRun()
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = VeskProcess.Start(["--headless", "--frames", "100000000", "--data-dir", _dataDir]);
        // Both pipes are drained from the start: if one filled up, the game would block on writing
        // and never reach its exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(_dataDir, "store.db")) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        // The file appearing only shows that the store exists, so start-up gets two more seconds
        // before the signal.
        Thread.Sleep(2000);
        // The shell's own kill: a bare Debian has no kill program.
        using (var kill = Process.Start("sh", ["-c", $"kill -TERM {game.Id}"])) kill.WaitForExit();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "vesk did not stop on SIGTERM");
        string said = await output, complained = await errors;
        // Code 0 tells an orderly close from a death by the signal, which .NET reports as 128 + 15
        // = 143.
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{said}\n{complained}");
        Assert.Contains("SIGTERM received", said);
        // The shutdown ran: the last backup was written.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_dataDir, "backups"), "store-*.db"));
        Assert.Contains("SIGTERM received", File.ReadAllText(Path.Combine(Logs, "vesk.log")));
    }

    [Fact]
    public void ASecondCopyStartedInAWindowShowsWhyItDoesNotStart()
    {
        if (Environment.GetEnvironmentVariable("VESK_WINDOW_TESTS") != "1" || Vesk.Engine.Raylib.DisplayCheck.Problem() != null) return;
        using var first = VeskProcess.Start(["--headless", "--frames", "100000000", "--data-dir", _dataDir]);
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(_dataDir, "store.db")) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        var shot = Path.Combine(Path.GetTempPath(), "vesk-second-copy.png");
        // A picture from an earlier run would otherwise pass for this one; deleting a missing file
        // does nothing.
        File.Delete(shot);
        try
        {
            var second = VeskProcess.Run(TimeSpan.FromMinutes(1), ["--frames", "10", "--screenshot", shot, "--data-dir", _dataDir]);
            Assert.Equal(3, second.Code);
            Assert.Contains("vesk: ", second.Err);
            var png = File.ReadAllBytes(shot); // kept for people to look at
            // A PNG has 8 signature bytes, then 4 of length and 4 of chunk name, so the big-endian
            // width sits at offset 16.
            Assert.Equal(560, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        }
        finally
        {
            // The first copy would run on for its huge frame count, so it is ended here, before
            // Dispose deletes its folder.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [Fact]
    public void ALaunchKeepsItsStartUpProfileAndADamagedOneIsWrittenAnew()
    {
        var profile = Path.Combine(_dataDir, "cache", Vesk.Engine.Hosting.StartupProfile.FileName("headless"));
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        var junk = new byte[512];
        // A fixed seed gives the same junk on each run, and its 512 bytes can't satisfy the length
        // check at the end.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(profile, junk);

        var run = VeskProcess.Run(TimeSpan.FromMinutes(2), ["--headless", "--frames", "30", "--data-dir", _dataDir]);
        Assert.True(run.Code == 0, run.Err);
        var written = File.ReadAllBytes(profile);
        Assert.NotEqual(junk, written);
        // The next launch reads it and keeps one again.
        Assert.Equal(0, VeskProcess.Run(TimeSpan.FromMinutes(2), ["--headless", "--frames", "30", "--data-dir", _dataDir]).Code);
        Assert.True(new FileInfo(profile).Length > 1024);
    }

    [Fact]
    public void TheLogFileFoldsRepeatsAndRotatesAtItsSize()
    {
        using (var log = Vesk.Desktop.LogFile.Open(_dataDir)!)
        {
            // The first of the 970 equal lines is written and the other 969 are only counted; the
            // different line after them brings out the count, then itself.
            for (int i = 0; i < 970; i++) log.Write(new(Vesk.Engine.Diagnostics.LogLevel.Error, "[Analytics] the disk is full", null, 0));
            log.Write(new(Vesk.Engine.Diagnostics.LogLevel.Info, "[Store] Saving works again", null, 0));
            var lines = File.ReadAllLines(log.Path);
            Assert.Equal(3, lines.Length);
            Assert.EndsWith("error: [Analytics] the disk is full", lines[0]);
            Assert.EndsWith("(the line above came 969 more times)", lines[1]);
            Assert.EndsWith("[Store] Saving works again", lines[2]);

            var line = new string('x', 1000);
            // The leading number makes each line differ, so none are folded, and 4000 lines of
            // over 1000 characters come to about 4 MB.
            for (int i = 0; i < 4000; i++) log.Write(new(Vesk.Engine.Diagnostics.LogLevel.Info, $"{i} {line}", null, 0));
        }
        var files = Directory.GetFiles(Logs, "vesk*.log").Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["vesk.1.log", "vesk.2.log", "vesk.log"], files);
        // The 2048 spare bytes leave room for a line of about 1000 characters that crosses the
        // limit.
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(Logs, f)).Length < Vesk.Desktop.LogFile.MaxBytes + 2048));
        Assert.Contains("3999 ", File.ReadAllText(Path.Combine(Logs, "vesk.log")));
    }
}
