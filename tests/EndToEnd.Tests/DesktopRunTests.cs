/*
 * Starts the executable as a child process and judges it by exit code, error output and the JSON
 * report of a headless run. HeadlessRun serves the runs that must succeed; it reuses the test's
 * data folder, so a second call is a relaunch over the same save. The trouble cases first play a
 * run to get a save, then damage the folder, launch again and look at how that launch ends. The
 * codes expected are 0 for success, 1 for a failed save, backup or report, 2 for bad options or no
 * display, 3 for a folder in use and 4 for a newer save.
 */
using System.Text.Json;

namespace Vesk.Tests.EndToEnd;

/// <summary>The real `vesk` executable, started as a player or CI would start it.</summary>
public sealed class DesktopRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so each one starts with
    /// an empty folder.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-e2e-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure; only IOException is
        // swallowed.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => Run(true, args);

    private static (int Code, string Out, string Err) Run(bool withDisplay, params string[] args) =>
        VeskProcess.Run(TimeSpan.FromMinutes(2), args, withDisplay);

    private JsonElement HeadlessRun(int frames, params string[] more)
    {
        // The frame count is in the name, so two runs of different lengths in one test keep
        // separate reports.
        var report = Path.Combine(_dataDir, $"report-{frames}.json");
        var (code, output, errors) = Run(["--headless", "--frames", frames.ToString(), "--report", report, "--data-dir", _dataDir, .. more]);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    [Fact]
    public void AFreshInstallBootsIntoTheGameAndASecondLaunchKeepsItsProgress()
    {
        // 15 s of game time with a fixed seed: the splash takes 3, then the tutorial fights (critical blows drawn from the seed).
        var first = HeadlessRun(900, "--seed", "3");
        Assert.Equal(["Game"], first.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(900, first.GetProperty("frames").GetInt32());
        Assert.Equal(0, first.GetProperty("errorCount").GetInt32());
        var store = first.GetProperty("store");
        Assert.Equal(7, store.GetProperty("VN").GetInt32());
        Assert.Contains("\"selectedWeapon\":\"long_sword\"", store.GetProperty("Weapons").GetString());
        // The tutorial ran by itself: slimes killed, their gold (all the wallet holds) counted for the run.
        var run = first.GetProperty("run");
        Assert.Equal(0, run.GetProperty("stageNumber").GetInt32());
        Assert.InRange(run.GetProperty("kills").GetInt32(), 1, 20);
        Assert.Equal(store.GetProperty("Money").GetString(), run.GetProperty("goldEarned").GetString());
        Assert.StartsWith("STATE_", run.GetProperty("playerState").GetString());
        Assert.False(run.GetProperty("autoPlay").GetBoolean());

        // The folder is the same, so this launch finds the first one's save; 300 frames are 5 s of
        // game time, past the splash.
        var second = HeadlessRun(300, "--autoplay");
        Assert.True(second.GetProperty("run").GetProperty("autoPlay").GetBoolean());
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
        using var first = VeskProcess.Start(["--headless", "--frames", "100000000", "--data-dir", _dataDir]);
        try
        {
            // store.db appearing shows that the first copy has reached the data folder. The wait
            // gives up after 30 s without failing, and the check below only asks that the copy is
            // still alive.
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
            // The first copy was given too many frames to finish by itself in time, so it is
            // killed; waiting for its end releases its files before Dispose deletes the folder.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [Theory]
    [InlineData(true, new[] { "--frames", "abc", "--headless" }, "--frames needs a whole number")]
    [InlineData(true, new[] { "--report", "r.json" }, "--report goes with --headless")]
    [InlineData(false, new string[0], "display")]
    [InlineData(true, new[] { "--headless", "--data-dir", "" }, "--data-dir needs a folder")]
    public void BadOptionsAndAMissingDisplayGiveOneClearLineAndCodeTwo(bool withDisplay, string[] args, string message)
    {
        // The test's own folder is appended after the row's options, so in the last row an empty
        // --data-dir is refused even though a good one follows it.
        var (code, _, errors) = Run(withDisplay, [.. args, "--data-dir", _dataDir]);
        Assert.Equal(2, code);
        Assert.Contains(message, errors, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Calls the theory's method directly: as an InlineData row this case would run without the
    /// attribute's display check.
    /// </summary>
    [ScreenWindowFact]
    public void AWindowedScreenshotOfASaveOfANewerVersionSaysSoAndLeavesItAlone() =>
        SaveTroubleIsSaidAndEndsWithItsOwnExitCode("a windowed screenshot of a save of a newer version", 4, "newer version");

    [Theory]
    [InlineData("a save of a newer version", 4, "newer version")]
    [InlineData("a folder where the save should be", 1, "cannot be saved")]
    [InlineData("a report that cannot be written", 1, "could not write the report")]
    [InlineData("a backup that fails as the game closes", 1, "backup")]
    public void SaveTroubleIsSaidAndEndsWithItsOwnExitCode(string trouble, int expectedCode, string message)
    {
        // The label steers the test: "windowed" picks the launch, "newer version" adds the
        // unchanged-file check, and the switch matches the full text. A reworded label has to
        // change in each of these places.
        bool windowed = trouble.Contains("windowed");
        HeadlessRun(400); // past the boot's three seconds: the weapons record is saved
        var db = Path.Combine(_dataDir, "store.db");
        var report = Path.Combine(_dataDir, "trouble.json");
        switch (trouble)
        {
            case "a save of a newer version" or "a windowed screenshot of a save of a newer version":
                // The layout version sits at byte 60 of the file's header (big-endian).
                var bytes = File.ReadAllBytes(db);
                // Read big-endian, 0, 0, 0, 99 is 99, which the game must report as newer than its
                // own version.
                bytes[60] = 0; bytes[61] = 0; bytes[62] = 0; bytes[63] = 99;
                File.WriteAllBytes(db, bytes);
                break;
            case "a folder where the save should be":
                File.Move(db, db + ".moved");
                Directory.CreateDirectory(db);
                break;
            case "a report that cannot be written":
                Directory.CreateDirectory(report);
                break;
            case "a backup that fails as the game closes":
                // The only backup of a short run is the one taken at the end, after the frames.
                Directory.Delete(Path.Combine(_dataDir, "backups"), recursive: true);
                // An empty file under the folder's name keeps the folder from being created again.
                File.WriteAllText(Path.Combine(_dataDir, "backups"), "");
                break;
        }
        // File.Exists is false for a folder, so this is null when one has taken the place of
        // store.db.
        var before = File.Exists(db) ? File.ReadAllBytes(db) : null;

        var (code, output, errors) = windowed
            ? Run("--frames", "30", "--screenshot", Path.Combine(_dataDir, "shot.png"), "--data-dir", _dataDir)
            : Run("--headless", "--frames", "60", "--report", report, "--data-dir", _dataDir);

        Assert.True(code == expectedCode, $"exit {code}\n{output}\n{errors}");
        Assert.Contains(message, errors);
        if (trouble.Contains("newer version")) Assert.Equal(before, File.ReadAllBytes(db));
        if (trouble == "a backup that fails as the game closes")
        {
            // The report lists the failure of the closing backup, so it has to be written after
            // that backup is tried.
            var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Contains(json.GetProperty("errors").EnumerateArray(), e => e.GetProperty("message").GetString()!.Contains("backup"));
        }
        if (trouble == "a folder where the save should be")
        {
            var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Contains(json.GetProperty("errors").EnumerateArray(), e => e.GetProperty("message").GetString()!.StartsWith("[Store]"));
            // Played on the backup's progress: the weapons record is there.
            Assert.True(json.GetProperty("store").TryGetProperty("Weapons", out _));
        }
    }
}
