/*
 * Reports on analytics.db in two steps: Read runs aggregate queries over one read-only connection
 * and copies the results into a Summary, then Format lays that record out as text without touching
 * the file. A null Summary stands for a missing file and passes from the first step to the second.
 * The stage figures match on the source and kind text stored with each event, so renaming a source
 * method or an enum member changes the counts without any error.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Vesk.Game.Analytics;

/// <summary>
/// <c>vesk --analytics-summary</c>: counts of the events in analytics.db by name, and per stage the runs started,
/// victories, deaths, revival ads and ads shown. Reads the file only; never changes it.
/// </summary>
public static class AnalyticsSummary
{
    public sealed record StageRow(int Stage, int RunsStarted, int Victories, int Deaths, int Revivals, int AdsShown);

    /// <summary><paramref name="Rejected"/>: events in batches the collector refused for good (kept, never sent again).</summary>
    public sealed record Summary(string File, int Total, int Unsent, IReadOnlyList<(string Name, int Count)> ByName, IReadOnlyList<StageRow> Stages,
        int Rejected = 0);

    /// <summary>The figures of the file in <paramref name="dataFolder"/>; none when there is no file yet.</summary>
    public static Summary? Read(string dataFolder)
    {
        var file = Path.Combine(dataFolder, AnalyticsDatabase.FileName);
        using var c = AnalyticsDatabase.OpenToRead(file);
        if (c == null) return null;
        var byName = new List<(string, int)>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name, count(*) FROM events GROUP BY name ORDER BY name";
            using var r = cmd.ExecuteReader();
            while (r.Read()) byName.Add((r.GetString(0), r.GetInt32(1)));
        }
        var stages = new List<StageRow>();
        using (var cmd = c.CreateCommand())
        {
            // A comparison in SQLite yields 1 or 0, so each sum counts the matching rows. A run
            // start also needs the Progression kind, so other events from that source are not
            // counted as runs.
            cmd.CommandText = """
                SELECT stage,
                       sum(source = 'Log_StartRun' AND kind = 'Progression'),
                       sum(source = 'Log_Victory'),
                       sum(source = 'Log_Death'),
                       sum(source = 'Log_AdRevival'),
                       sum(kind = 'Ad')
                FROM events GROUP BY stage ORDER BY stage
                """;
            using var r = cmd.ExecuteReader();
            while (r.Read()) stages.Add(new StageRow(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)));
        }
        // No transaction spans these queries, so events written meanwhile can make the total
        // differ from the sum of the counts by name.
        int total = Convert.ToInt32(Scalar(c, "SELECT count(*) FROM events"), CultureInfo.InvariantCulture);
        // Rejected rows are not in this figure: with 10 events, 3 waiting and 2 rejected, the
        // other 5 are acknowledged.
        int unsent = Convert.ToInt32(Scalar(c, $"SELECT count(*) FROM events WHERE sent = {AnalyticsDatabase.Waiting}"), CultureInfo.InvariantCulture);
        int rejected = Convert.ToInt32(Scalar(c, $"SELECT count(*) FROM events WHERE sent = {AnalyticsDatabase.Rejected}"), CultureInfo.InvariantCulture);
        return new Summary(file, total, unsent, byName, stages, rejected);
    }

    public static string Format(Summary? s, string dataFolder)
    {
        if (s == null) return $"No analytics yet: {Path.Combine(dataFolder, AnalyticsDatabase.FileName)} does not exist.\n";
        var b = new StringBuilder();
        string refused = s.Rejected > 0 ? string.Create(CultureInfo.InvariantCulture, $", {s.Rejected} refused by it") : "";
        b.Append(CultureInfo.InvariantCulture, $"{s.File}: {s.Total} events ({s.Unsent} not yet acknowledged by a collector{refused})\n\n");
        // At least 5, the length of the "event" heading; DefaultIfEmpty keeps Max from throwing
        // when there are no events. With "design:Open Options" as the longest name the column is
        // 19 wide.
        int width = Math.Max(5, s.ByName.Select(n => n.Name.Length).DefaultIfEmpty(0).Max());
        b.Append("event".PadRight(width)).Append("  count\n");
        foreach (var (name, count) in s.ByName) b.Append(name.PadRight(width)).Append(CultureInfo.InvariantCulture, $"  {count,5}\n");
        b.Append("\nstage   runs started  victories  deaths  revivals  ads shown\n");
        // The widths 5, 12, 9, 6, 8 and 9 are the lengths of the headings above, so change both
        // together.
        foreach (var r in s.Stages)
            b.Append(CultureInfo.InvariantCulture, $"{r.Stage,5}   {r.RunsStarted,12}  {r.Victories,9}  {r.Deaths,6}  {r.Revivals,8}  {r.AdsShown,9}\n");
        return b.ToString();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
