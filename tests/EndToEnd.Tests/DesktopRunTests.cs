using System.Diagnostics;
using System.Text.Json;

namespace Vesk.Tests.EndToEnd;

/// <summary>The real `vesk` executable, started as a player or CI would start it.</summary>
public sealed class DesktopRunTests : IDisposable
{
    private static readonly string Vesk = Path.Combine(AppContext.BaseDirectory, "vesk.dll");
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private static Process Start(IEnumerable<string> args, bool withDisplay = true)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Vesk);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(info)!;
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => Run(true, args);

    private static (int Code, string Out, string Err) Run(bool withDisplay, params string[] args)
    {
        using var p = Start(args, withDisplay);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); throw new TimeoutException("vesk did not stop"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private JsonElement HeadlessRun(int frames)
    {
        var report = Path.Combine(_dataDir, $"report-{frames}.json");
        var (code, output, errors) = Run("--headless", "--frames", frames.ToString(), "--report", report, "--data-dir", _dataDir);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    [Fact]
    public void AFreshInstallBootsIntoTheGameAndASecondLaunchKeepsItsProgress()
    {
        var first = HeadlessRun(400);
        Assert.Equal(["Game"], first.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(400, first.GetProperty("frames").GetInt32());
        Assert.Equal(0, first.GetProperty("errorCount").GetInt32());
        var store = first.GetProperty("store");
        Assert.Equal(7, store.GetProperty("VN").GetInt32());
        Assert.Contains("\"selectedWeapon\":\"long_sword\"", store.GetProperty("Weapons").GetString());

        var second = HeadlessRun(300);
        Assert.Equal(0, second.GetProperty("errorCount").GetInt32());
        var kept = second.GetProperty("store");
        Assert.Equal(store.GetProperty("Weapons").GetString(), kept.GetProperty("Weapons").GetString());
        // The login of a start that kept its data stores the identifier it used: the device's own.
        var deviceId = File.ReadAllText(Path.Combine(_dataDir, "device-id")).Trim();
        Assert.Equal(deviceId, kept.GetProperty("PGUI").GetString());
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndStops()
    {
        using var first = Start(["--headless", "--frames", "100000000", "--data-dir", _dataDir]);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(Path.Combine(_dataDir, "store.db")) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Thread.Sleep(200);
            Assert.False(first.HasExited, "the first copy stopped early");

            var (code, _, errors) = Run("--headless", "--frames", "10", "--data-dir", _dataDir);
            Assert.Equal(3, code);
            Assert.Contains("already running with this data folder", errors);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [Theory]
    [InlineData(true, new[] { "--frames", "abc", "--headless" }, "--frames needs a whole number")]
    [InlineData(true, new[] { "--report", "r.json" }, "--report goes with --headless")]
    [InlineData(false, new string[0], "display")]
    public void BadOptionsAndAMissingDisplayGiveOneClearLineAndCodeTwo(bool withDisplay, string[] args, string message)
    {
        var (code, _, errors) = Run(withDisplay, [.. args, "--data-dir", _dataDir]);
        Assert.Equal(2, code);
        Assert.Contains(message, errors, StringComparison.OrdinalIgnoreCase);
    }
}
