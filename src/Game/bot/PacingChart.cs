/*
 * Turns a list of won stages into SVG text and, through Write, into a file. Build keeps no state
 * between calls: it derives one column width from the number of stages and uses it in both panels,
 * so a stage has the same x above and below. Elements are appended in painting order, because SVG
 * draws later ones over earlier ones: background, grid, bars, then the limit line. Axis and
 * GridLine append to the builder that Build hands them.
 */
using System.Globalization;
using System.Text;
using Quillfern.Framework.Numeric;

namespace Vesk.Game.Bot;

/// <summary>
/// The pacing chart: game time per stage (with the three-minute line) above, gold earned per stage on
/// a log scale below, one column per stage won. Plain SVG, readable in any browser.
/// </summary>
public static class PacingChart
{
    /// <summary>
    /// Exactly 180 s or exactly 3 tries is still within the limits, since Build compares with &gt;.
    /// The legend and the line's label spell these numbers out as text, so change them together.
    /// </summary>
    public const double LimitSeconds = 180;
    public const int LimitTries = 3;
    private const int Width = 960, PanelHeight = 260, Left = 70, Right = 20, Top = 50, Gap = 70;

    public static void Write(string path, IReadOnlyList<StageRecord> stages, double missRate)
    {
        // Resolved to a full path first, so a bare file name yields the current directory; a root
        // path yields null, hence the check.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Build(stages, missRate));
    }

    public static string Build(IReadOnlyList<StageRecord> stages, double missRate)
    {
        // Coordinates need a decimal point whatever the machine's culture, as a decimal comma
        // would break the SVG.
        var c = CultureInfo.InvariantCulture;
        int height = Top + PanelHeight * 2 + Gap + 50;
        var svg = new StringBuilder();
        svg.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" viewBox=\"0 0 {Width} {height}\" font-family=\"sans-serif\" font-size=\"12\">\n");
        svg.Append("<rect width=\"100%\" height=\"100%\" fill=\"#fbfaff\"/>\n");
        svg.Append(c, $"<text x=\"{Left}\" y=\"24\" font-size=\"16\" font-weight=\"bold\">Pacing: {stages.Count} stages won by the bot, {missRate * 100:0.#} % of wheel taps missed</text>\n");
        // At least one column, so an empty list does not divide by zero and still gets its axes
        // and limit line.
        int n = Math.Max(1, stages.Count);
        double plotW = Width - Left - Right;
        double colW = plotW / n;

        // Game time per stage.
        double maxSeconds = Math.Max(LimitSeconds * 1.15, stages.Count == 0 ? 0 : stages.Max(s => s.GameSeconds) * 1.05);
        double y0 = Top + PanelHeight;
        Axis(svg, Top, "game time per stage (s)");
        // The first spacing that needs at most 8 steps. With no slow stage maxSeconds is 180 *
        // 1.15 = 207, and 207 / 30 = 6.9 picks 30; a slowest stage of 500 s gives 525, where 60 is
        // too dense (8.75) and 120 is picked.
        double tick = new[] { 30.0, 60, 120, 300, 600, 1200, 1800, 3600 }.FirstOrDefault(t => maxSeconds / t <= 8, 7200);
        for (double t = 0; t <= maxSeconds; t += tick)
            GridLine(svg, y0 - t / maxSeconds * PanelHeight, t.ToString("0", c));
        for (int i = 0; i < stages.Count; i++)
        {
            var s = stages[i];
            // SVG's y grows downwards, so the bar starts at y0 - h: 90 s of 207 gives h = 113 and
            // a top edge at 197.
            double h = s.GameSeconds / maxSeconds * PanelHeight;
            // Red is tested first, so a quick win that took four tries is red, not orange.
            string fill = s.GameSeconds > LimitSeconds || s.Tries > LimitTries ? "#e5484d" : s.Tries > 1 ? "#f5a524" : "#4f7cff";
            svg.Append(c, $"<rect x=\"{Left + i * colW + colW * 0.1:0.##}\" y=\"{y0 - h:0.##}\" width=\"{colW * 0.8:0.##}\" height=\"{h:0.##}\" fill=\"{fill}\"><title>stage {s.Stage}: {s.GameSeconds:0.0} s, {s.Tries} tries</title></rect>\n");
        }
        double limitY = y0 - LimitSeconds / maxSeconds * PanelHeight;
        svg.Append(c, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{limitY:0.##}\" y2=\"{limitY:0.##}\" stroke=\"#e5484d\" stroke-dasharray=\"6 4\"/>\n");
        // Haloed so it reads over a bar as well.
        svg.Append(c, $"<text x=\"{Left + 6}\" y=\"{limitY - 5:0.##}\" fill=\"#e5484d\" stroke=\"#fbfaff\" stroke-width=\"4\" paint-order=\"stroke\">3 minutes</text>\n");
        svg.Append(c, $"<text x=\"{Width - Right}\" y=\"{Top - 8}\" text-anchor=\"end\" fill=\"#555\">blue: won at the first try; orange: 2–3 tries; red: over 3 minutes or over 3 tries</text>\n");

        // Gold per stage, log scale.
        double top2 = Top + PanelHeight + Gap;
        double y1 = top2 + PanelHeight;
        Axis(svg, top2, "gold earned per stage (log scale)");
        // Zero gold has no logarithm; it is plotted as 0, the height of 1 gold.
        var logs = stages.Select(s => s.Gold > BigDouble.Zero ? BigDouble.Log10(s.Gold) : 0).ToList();
        double lo = Math.Floor(logs.Count == 0 ? 0 : logs.Min()), hi = Math.Ceiling(logs.Count == 0 ? 1 : logs.Max());
        // If every stage earned 100 gold, lo and hi are both 2; widening to 2..3 keeps the
        // divisions by hi - lo valid.
        if (hi <= lo) hi = lo + 1;
        // Lines fall on whole powers of ten, nine at most: a range of 20 gives a step of 3.
        double step = Math.Max(1, Math.Ceiling((hi - lo) / 8));
        for (double e = lo; e <= hi; e += step)
            GridLine(svg, y1 - (e - lo) / (hi - lo) * PanelHeight, BigDoubleTools.ToScreenString(BigDouble.Pow(10, e), 0));
        var points = new StringBuilder();
        for (int i = 0; i < stages.Count; i++)
        {
            double x = Left + (i + 0.5) * colW, y = y1 - (logs[i] - lo) / (hi - lo) * PanelHeight;
            points.Append(c, $"{x:0.##},{y:0.##} ");
        }
        svg.Append(c, $"<polyline points=\"{points}\" fill=\"none\" stroke=\"#2fbf71\" stroke-width=\"2\"/>\n");

        // Stage numbers along the bottom of both panels.
        int labelEvery = Math.Max(1, (int)Math.Ceiling(n / 20.0));
        // Keeps to 20 labels or fewer: 45 stages give labelEvery = 3, so indexes 0, 3, 6 and so on
        // are labelled.
        for (int i = 0; i < stages.Count; i += labelEvery)
        {
            double x = Left + (i + 0.5) * colW;
            foreach (double y in new[] { y0 + 16, y1 + 16 })
                svg.Append(c, $"<text x=\"{x:0.##}\" y=\"{y:0.##}\" text-anchor=\"middle\" fill=\"#333\">{stages[i].Stage}</text>\n");
        }
        svg.Append(c, $"<text x=\"{Width / 2}\" y=\"{y1 + 36}\" text-anchor=\"middle\">stage</text>\n");
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    private static void Axis(StringBuilder svg, double top, string title)
    {
        var c = CultureInfo.InvariantCulture;
        svg.Append(c, $"<text x=\"{Left}\" y=\"{top - 8:0.##}\" font-weight=\"bold\">{title}</text>\n");
        svg.Append(c, $"<line x1=\"{Left}\" x2=\"{Left}\" y1=\"{top:0.##}\" y2=\"{top + PanelHeight:0.##}\" stroke=\"#333\"/>\n");
        svg.Append(c, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{top + PanelHeight:0.##}\" y2=\"{top + PanelHeight:0.##}\" stroke=\"#333\"/>\n");
    }

    /// <summary>
    /// Expects y already scaled to pixels. The label goes into the markup unescaped, and sits 4 px
    /// lower so that its middle, not its baseline, meets the line.
    /// </summary>
    private static void GridLine(StringBuilder svg, double y, string label)
    {
        var c = CultureInfo.InvariantCulture;
        svg.Append(c, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:0.##}\" y2=\"{y:0.##}\" stroke=\"#ddd\"/>\n");
        svg.Append(c, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.##}\" text-anchor=\"end\" fill=\"#555\">{label}</text>\n");
    }
}
