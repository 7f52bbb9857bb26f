using Vesk.Game.Monetization.Simulated;
using Vesk.Engine.Diagnostics;

namespace Vesk.Tests.Game;

public sealed class AdSettingsTests
{
    /// <summary>
    /// A key without a network prefix changes both networks, a prefixed key just the one named.
    /// Names and booleans ignore letter case, and untouched values keep what the settings file
    /// holds, here 0.9 and 0.85.
    /// </summary>
    [Theory]
    [InlineData("fillRate=0.5", 0.5, 0.5, false, false)]
    [InlineData("unitNet.fillRate=0.25, placementNet.off=true", 0.25, 0.85, false, true)]
    [InlineData("PLACEMENTNET.OFF=true,unitnet.off=TRUE", 0.9, 0.85, true, true)]
    public void CommandLineOverridesChangeOneNetworkOrBoth(string overrides, double unitFill, double placementFill, bool unitOff, bool placementOff)
    {
        var s = AdSettings.Parse(File.ReadAllText(Path.Combine(Vesk.Game.GameEntry.DefaultResourceFolder, "adNetworks.json")), new Logger());
        s.ApplyOverrides(overrides);
        Assert.Equal((unitFill, placementFill, unitOff, placementOff), (s.unitNet.fillRate, s.placementNet.fillRate, s.unitNet.off, s.placementNet.off));
    }

    [Theory]
    [InlineData("fillRate", "is not key=value")]
    [InlineData("fillrate=lots", "needs a number")]
    [InlineData("seed=1.5", "needs a whole number")]
    [InlineData("otherNet.fillRate=1", "unknown network")]
    [InlineData("volume=3", "unknown setting")]
    public void ABadOverrideIsRefusedWithItsReason(string overrides, string reason)
    {
        var ex = Assert.Throws<ArgumentException>(() => new AdSettings().ApplyOverrides(overrides));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void ABrokenFileFallsBackToDefaultsAndOutOfRangeValuesAreMendedWithAWarning()
    {
        var log = new Logger();
        var broken = AdSettings.Parse("{ \"unitNet\": ", log);
        Assert.Equal(new AdNetworkSettings().fillRate, broken.unitNet.fillRate);
        // A file that cannot be parsed costs one error, and the caller still receives usable
        // defaults.
        Assert.Single(log.Errors);

        log.Clear();
        // The fill rate is cut from 3 to 1, the maximum load time is raised to the minimum of 2,
        // and the negative timeout becomes 10. The blank label is replaced as well, yet three
        // warnings are counted for these four changes.
        var mended = AdSettings.Parse("""{ "unitNet": { "fillRate": 3, "loadSecondsMin": 2, "loadSecondsMax": 1 }, "answerTimeoutSeconds": -1, "analyticsNetworkLabel": " " }""", log);
        Assert.Equal((1.0, 2.0, 10.0), (mended.unitNet.fillRate, mended.unitNet.loadSecondsMax, mended.answerTimeoutSeconds));
        Assert.Equal(AdSettings.DefaultAnalyticsNetworkLabel, mended.analyticsNetworkLabel);
        Assert.Equal(3, log.WarningCount);
    }
}
