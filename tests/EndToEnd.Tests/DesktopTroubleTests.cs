using System.Diagnostics;

namespace Vesk.Tests.EndToEnd;

/// <summary>What happens around the game when things go wrong: crash reports, stop signals, the log file.</summary>
public sealed class DesktopTroubleTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-trouble-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private string Logs => Path.Combine(_dataDir, "logs");

    [Fact]
    public void AnExceptionOnAWorkerThreadLeavesACrashFileAndTheNextLaunchSaysWhereItIs()
    {
        var crashed = VeskProcess.Run(TimeSpan.FromMinutes(2), ["--headless", "--frames", "100000000", "--crash-test", "--data-dir", _dataDir]);
        Assert.NotEqual(0, crashed.Code);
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
        Assert.DoesNotContain("crash", third.Err, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task SigtermClosesTheGameAsQuitDoesAndTheLogFileHasTheRun()
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = VeskProcess.Start(["--headless", "--frames", "100000000", "--data-dir", _dataDir]);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(_dataDir, "store.db")) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        Thread.Sleep(2000);
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "vesk did not stop on SIGTERM");
        string said = await output, complained = await errors;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{said}\n{complained}");
        Assert.Contains("SIGTERM received", said);
        // The shutdown ran: the last backup was written.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_dataDir, "backups"), "store-*.db"));
        Assert.Contains("SIGTERM received", File.ReadAllText(Path.Combine(Logs, "vesk.log")));
    }
}
