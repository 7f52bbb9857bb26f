/*
 * Starts the game as a separate process through VeskProcess and judges it only by what comes out:
 * the exit code, the printed lines and the JSON report. Each test gives the process a temporary
 * data folder, lets it play a set number of stages with a fixed seed, then reads the report from
 * that same folder. The exit code is checked before the report is opened, so a failed run shows
 * its output instead of a file or parsing error.
 */
using System.Text.Json;

namespace Vesk.Tests.EndToEnd;

/// <summary>The player bot: the real executable, headless, played only through clicks and holds.</summary>
public sealed class BotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every one starts from an
    /// empty folder and no save carries over.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-bot-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Internal because BotSoakTests starts its long run through it as well.
    /// </summary>
    internal static (int Code, string Out, string Err) Run(TimeSpan timeout, params string[] args) => VeskProcess.Run(timeout, args);

    /// <summary>
    /// Each row pairs a wrong set of options with a fragment of the line expected on the error
    /// stream. The number rows go just outside the limits: 0 stages where at least 1 is needed, and
    /// a miss rate of 1.5 where 1 is the highest.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bot" }, "--bot goes with --headless")]
    [InlineData(new[] { "--headless", "--stages", "3" }, "go with --bot")]
    [InlineData(new[] { "--headless", "--bot", "--stages", "0" }, "--stages needs a whole number of at least 1")]
    [InlineData(new[] { "--headless", "--bot", "--miss-rate", "1.5" }, "--miss-rate needs a number from 0 to 1")]
    [InlineData(new[] { "--headless", "--bot", "--autoplay" }, "leave out --autoplay")]
    [InlineData(new[] { "--headless", "--pad" }, "--pad goes with --bot or --tour")]
    public void BotOptionsOutOfPlaceStopWithOneLineAndCodeTwo(string[] args, string message)
    {
        var (code, _, errors) = Run(TimeSpan.FromMinutes(1), [.. args, "--data-dir", _dataDir]);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    [Fact]
    public void TheBotWinsStagesThroughTheScreensAndReportsWhatItDid()
    {
        var report = Path.Combine(_dataDir, "bot.json");
        var (code, output, errors) = Run(TimeSpan.FromMinutes(3), "--headless", "--bot", "--stages", "3", "--seed", "7",
            "--data-dir", _dataDir, "--report", report);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");

        // What follows the colon differs from run to run, so each line is cut there: "stage 0 won
        // (1/3): ..." becomes "stage 0 won (1/3)". Stages count from 0, wins from 1.
        var lines = output.Split('\n').Where(l => l.StartsWith("stage ", StringComparison.Ordinal) && l.Contains(" won (")).ToList();
        Assert.Equal(["stage 0 won (1/3)", "stage 1 won (2/3)", "stage 2 won (3/3)"], lines.Select(l => l[..l.IndexOf(':')]));

        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var bot = json.GetProperty("bot");
        Assert.Equal(3, bot.GetProperty("stagesWon").GetInt32());
        Assert.True(bot.GetProperty("finished").GetBoolean());
        Assert.Equal(0, bot.GetProperty("errors").GetInt32());
        // The stage after the last one won is the one saved: the bot played through the real victory.
        Assert.Equal(3, json.GetProperty("store").GetProperty("StageNumber").GetInt32());
        Assert.True(bot.GetProperty("wheelHitsAimed").GetInt32() > 0, "no boss attack was dodged");
        double sim = bot.GetProperty("simulatedSeconds").GetDouble(), wall = bot.GetProperty("wallSeconds").GetDouble();
        // The ratio is worked out again from the two times and may differ by a tenth: 600
        // simulated seconds in 20 real ones give 30, so 27 to 33 passes.
        Assert.InRange(bot.GetProperty("ratio").GetDouble(), sim / wall * 0.9, sim / wall * 1.1);
        Assert.True(bot.GetProperty("peakWorkingSetMB").GetDouble() > 10);
        var stages = bot.GetProperty("stages").EnumerateArray().ToList();
        Assert.Equal([0, 1, 2], stages.Select(s => s.GetProperty("stage").GetInt32()));
        Assert.All(stages, s => Assert.True(s.GetProperty("gameSeconds").GetDouble() > 5));
        Assert.NotEmpty(bot.GetProperty("census").EnumerateArray());
    }

    [Fact]
    public void WithAPadAloneTheBotPlaysThroughEveryScreenOfThreeStages()
    {
        // A death and its revival ad, the victory and its bonus ad, a new rank, a weapon draw: all by pad.
        var report = Path.Combine(_dataDir, "pad.json");
        // The same seed and miss rate as the revival test below, with only --pad added. Missing 60
        // % of the wheels is what brings the hero to the death screen.
        var (code, output, errors) = Run(TimeSpan.FromMinutes(3), "--headless", "--bot", "--pad", "--stages", "3", "--miss-rate", "0.6", "--seed", "3",
            "--data-dir", _dataDir, "--report", report);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var bot = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("bot");
        Assert.Equal(3, bot.GetProperty("stagesWon").GetInt32());
        Assert.True(bot.GetProperty("revivals").GetInt32() > 0, output);
        Assert.True(bot.GetProperty("draws").GetInt32() > 0, output);
        // Zero mouse presses would also hold for a bot that pressed nothing, so the pad presses
        // are checked along with them.
        Assert.Equal(0, bot.GetProperty("mousePresses").GetInt32());
        Assert.True(bot.GetProperty("padPresses").GetInt32() > 0);
        Assert.Equal(0, bot.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void WhenTheDeathScreenOffersARevivalTheBotWatchesTheAdAndPlaysOn()
    {
        var report = Path.Combine(_dataDir, "revive.json");
        var (code, output, errors) = Run(TimeSpan.FromMinutes(3), "--headless", "--bot", "--stages", "3", "--miss-rate", "0.6", "--seed", "3",
            "--data-dir", _dataDir, "--report", report);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var bot = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("bot");
        Assert.Equal(3, bot.GetProperty("stagesWon").GetInt32());
        // Shows that the high miss rate really took effect; without aimed misses the revivals
        // below would have some other cause.
        Assert.True(bot.GetProperty("wheelMissesAimed").GetInt32() > 0);
        Assert.True(bot.GetProperty("revivals").GetInt32() > 0, output);
        // The revival has to show in the printed log too, not only as a count in the report.
        Assert.Contains(": revived", output);
    }
}
