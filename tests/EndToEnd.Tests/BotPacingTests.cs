using System.Globalization;
using System.Xml.Linq;
using Quillfern.Framework.Numeric;
using Vesk.Game.Bot;

namespace Vesk.Tests.EndToEnd;

/// <summary>The pacing chart the bot draws: one bar per stage, the slow or retried ones marked.</summary>
public sealed class BotPacingTests
{
    [Fact]
    public void TheChartHasABarPerStageMarksTheStagesOffThePaceAndReadsTheSameInAnyCulture()
    {
        var stages = new List<StageRecord>
        {
            new(0, 1, 0, 0, 25.5, new BigDouble(40)),
            new(1, 2, 1, 0, 95.25, new BigDouble(1.5e6)),
            new(2, 1, 0, 0, 200, new BigDouble(3e40)),   // over three minutes
            new(3, 4, 3, 1, 150, BigDouble.Zero),        // over three tries, and no gold
        };
        var before = CultureInfo.CurrentCulture;
        string svg;
        try
        {
            // A decimal comma must not leak into coordinates.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            svg = PacingChart.Build(stages, 0.1);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        var doc = XDocument.Parse(svg);
        XNamespace ns = "http://www.w3.org/2000/svg";
        var bars = doc.Descendants(ns + "rect").Where(r => r.Element(ns + "title") != null).ToList();
        Assert.Equal(4, bars.Count);
        Assert.Equal(["#4f7cff", "#f5a524", "#e5484d", "#e5484d"], bars.Select(b => (string)b.Attribute("fill")!));
        Assert.All(bars, b => Assert.True(double.TryParse((string)b.Attribute("height")!, NumberStyles.Float, CultureInfo.InvariantCulture, out double h) && h > 0));
        // The slower stage stands taller.
        double Height(int i) => double.Parse((string)bars[i].Attribute("height")!, CultureInfo.InvariantCulture);
        Assert.True(Height(2) > Height(1) && Height(1) > Height(0));
        var line = doc.Descendants(ns + "polyline").Single();
        Assert.Equal(4, ((string)line.Attribute("points")!).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("3 minutes", svg);
    }
}
