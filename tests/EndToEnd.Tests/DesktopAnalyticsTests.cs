using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vesk.Tests.EndToEnd;

/// <summary>The real `vesk` keeps its analytics in analytics.db, and --analytics-summary reads them back.</summary>
public sealed class DesktopAnalyticsTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-analytics-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => VeskProcess.Run(TimeSpan.FromMinutes(2), args);

    [Fact]
    public void ASelfPlayedTutorialIsKeptInTheFileAndTheSummaryCountsWhatTheReportSaw()
    {
        var report = Path.Combine(_dataDir, "report.json");
        // Long enough for the tutorial to be won and the next stage to start.
        var (code, output, errors) = Run("--headless", "--autoplay", "--seed", "3", "--frames", "30000", "--report", report, "--data-dir", _dataDir);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var sent = doc.RootElement.GetProperty("analytics").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(1, sent["progression:Complete:Stage 0"]);

        var summary = Run("--analytics-summary", "--data-dir", _dataDir);
        Assert.Equal(0, summary.Code);
        // Every event the game sent was in the file when it stopped: the counts by name agree.
        var counted = Regex.Matches(summary.Out, @"^(\S.*?)\s{2,}(\d+)$", RegexOptions.Multiline)
            .Where(m => m.Groups[1].Value.Contains(':'))
            .ToDictionary(m => m.Groups[1].Value, m => int.Parse(m.Groups[2].Value));
        Assert.Equal(sent.OrderBy(kv => kv.Key), counted.OrderBy(kv => kv.Key));
        // The tutorial's row: one run started and won, nobody died, no ads under auto-play.
        Assert.Matches(@"(?m)^\s+0\s+1\s+1\s+0\s+0\s+0$", summary.Out);
    }

    [Fact]
    public void WithoutAFileTheSummarySaysSoAndSucceeds()
    {
        var (code, output, _) = Run("--analytics-summary", "--data-dir", _dataDir);
        Assert.Equal(0, code);
        Assert.StartsWith("No analytics yet:", output);
        Assert.False(File.Exists(Path.Combine(_dataDir, "analytics.db"))); // reading never makes one
    }
}
