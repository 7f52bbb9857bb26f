using System.Text.Json;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Tests.EndToEnd;

/// <summary>Fifty stages in one run of the bot: nothing logged, nothing piling up from stage to stage.</summary>
public sealed class BotSoakTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-soak-").FullName;
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public BotSoakTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    // VESK_SOAK_STAGES=1000 runs the long soak (a few minutes).
    private static int Stages => int.TryParse(Environment.GetEnvironmentVariable("VESK_SOAK_STAGES"), out int n) && n >= 50 ? n : 50;

    [Fact]
    public void FiftyStagesLogNothingAndLeaveTheEngineAndTheMemoryAsTheyWere()
    {
        // A hero far ahead of the curve, so the stages fit in the run (the shipped curve outruns a fresh
        // hero's gold after a dozen stages); the screens, loads and fights are the same. Level 2300 keeps
        // ahead of the hit points through stage 1,000.
        int level = Stages <= 50 ? 190 : 2300;
        using (var store = SqliteKeyValueStore.Open(_dataDir, new Logger()))
        {
            store.SetInt("VN", 7);
            store.SetInt("StatLevel_AttackPower", level);
            store.SetInt("StatLevel_AttackPower2", level);
        }
        var report = Path.Combine(_dataDir, "soak.json");
        var (code, output, errors) = BotTests.Run(TimeSpan.FromMinutes(8 + Stages / 20), "--headless", "--bot", "--stages", Stages.ToString(), "--miss-rate", "0.1",
            "--data-dir", _dataDir, "--report", report);
        Assert.True(code == 0, $"exit {code}\n{errors}\n{output[^Math.Min(output.Length, 3000)..]}");
        var bot = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("bot");
        foreach (var name in new[] { "stagesWon", "deaths", "revivals", "draws", "simulatedSeconds", "wallSeconds", "ratio", "peakWorkingSetMB", "warnings" })
            _out.WriteLine($"{name}: {bot.GetProperty(name)}");
        foreach (var c in bot.GetProperty("census").EnumerateArray()) _out.WriteLine($"census: {c.GetRawText().Replace("\n", "").Replace(" ", "")}");
        _out.WriteLine($"working set per 10 stages: {bot.GetProperty("workingSetPeakPer10StagesMB").GetRawText().Replace("\n", "").Replace(" ", "")}");
        Assert.Equal(Stages, bot.GetProperty("stagesWon").GetInt32());
        Assert.Equal(0, bot.GetProperty("errors").GetInt32());

        // Taken at each tenth victory screen: the same screen, so the same engine, whatever the stage.
        var census = bot.GetProperty("census").EnumerateArray().Where(c => c.GetProperty("stage").GetInt32() >= 10).ToList();
        Assert.True(census.Count >= 4, $"{census.Count} censuses");
        foreach (var figure in new[] { "sceneObjects", "textures", "routines", "tweens", "listeners", "cameras", "physicsBodies" })
        {
            var values = census.Select(c => c.GetProperty(figure).GetInt32()).ToList();
            Assert.True(values[^1] <= values[0] + values[0] / 20 + 2, $"{figure} grew: {string.Join(", ", values)}");
        }

        // Managed memory still referenced after a full collection, at each census from stage 20 on: flat.
        // A rank's place and monsters, and a weapon's model, are built the first time they are met and kept
        // for the whole run (up to a megabyte and a half each), so a short soak that meets new ones grows by
        // that much. A long one has met them all early: from then on a leak shows at the last step too.
        var retained = census.Where(c => c.GetProperty("stage").GetInt32() >= 19).Select(c => c.GetProperty("retainedManagedMB").GetDouble()).ToList();
        Assert.True(retained[^1] <= retained[0] * 1.10 + 2, $"retained managed memory grew: {string.Join(", ", retained)} MB");
        if (Stages >= 300)
            Assert.True(retained[^1] <= retained[^2] + 0.5, $"retained managed memory still growing at the end: {string.Join(", ", retained)} MB");

        // Peak working set per ten stages. Over a long soak: the last hundred stages within 10 % of stages
        // 100-200. The short one is still warming up (the runtime grows its heaps for a while), so it is
        // held to the game's budget instead.
        var peaks = bot.GetProperty("workingSetPeakPer10StagesMB").EnumerateArray().Select(p => p.GetDouble()).ToList();
        Assert.True(peaks.Count >= 5, string.Join(", ", peaks));
        if (Stages >= 300)
            Assert.True(peaks.Skip(peaks.Count - 10).Max() <= peaks.Skip(10).Take(10).Max() * 1.10, $"working set grew: {string.Join(", ", peaks)} MB");
        Assert.True(peaks.Max() <= 150, $"working set over 150 MB: {string.Join(", ", peaks)} MB");
    }
}
