using System.Diagnostics;
using System.Text.RegularExpressions;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;

namespace Vesk.Bench;

// The headless bot as a player's machine runs it: `vesk --headless --bot --stages 30` launched fresh from a
// boosted save (both attack stats at 190, as the soak starts), timed from the launch to the exit, so the
// runtime's start and warm-up count. Game seconds over those wall seconds; the bar is 1,000x. Give the
// executables to compare (a plain build, a ReadyToRun publish); rounds alternate between them. Every run
// plays with the same seed, so every run of every build must play the same game: the summary's stages,
// deaths, revivals and simulated seconds are compared at the end.
//   dotnet run -c Release --project bench/Vesk.Bench -- bot-speed [rounds] [stages] VESK [VESK...]
public static partial class BotSpeed
{
    public static void Run(string[] args)
    {
        int rounds = int.Parse(args[1]);
        int stages = int.Parse(args[2]);
        var exes = args.Skip(3).ToList();
        var ratios = exes.Select(_ => new List<double>()).ToArray();
        var plays = new HashSet<string>();
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < exes.Count; k++)
            {
                int e = (r + k) % exes.Count;
                var (ratio, wall, line) = Once(exes[e], stages);
                ratios[e].Add(ratio);
                plays.Add(Play().Match(line) is { Success: true } play ? play.Value : line);
                Console.WriteLine($"{exes[e]}: {ratio:F0}x real time, {wall:F2} s from launch to exit ({line}); load {File.ReadAllText("/proc/loadavg").Trim()}");
            }
        for (int e = 0; e < exes.Count; e++)
        {
            var v = ratios[e].OrderBy(x => x).ToList();
            if (v.Count > 0) Console.WriteLine($"{exes[e]}: min {v[0]:F0}x, median {v[v.Count / 2]:F0}x, max {v[^1]:F0}x over {v.Count} runs");
        }
        Console.WriteLine(plays.Count == 1 ? $"every run played the same game: {plays.First()}"
            : $"the runs played {plays.Count} different games:{string.Concat(plays.Select(p => "\n  " + p))}");
    }

    private static (double Ratio, double Wall, string Line) Once(string exe, int stages)
    {
        var folder = HeadlessGame.NewDataFolder("botspeed");
        using (var store = SqliteKeyValueStore.Open(folder, new Logger()))
        {
            store.SetInt("VN", 7);
            store.SetInt("StatLevel_AttackPower", 190);
            store.SetInt("StatLevel_AttackPower2", 190);
        }
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--bot", "--stages", stages.ToString(), "--seed", Seed.ToString(), "--data-dir", folder }) start.ArgumentList.Add(a);
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string out_ = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        var summary = out_.Split('\n').LastOrDefault(l => l.StartsWith("bot: ")) ?? $"no summary (exit {p.ExitCode}): {err.Result}";
        var m = Simulated().Match(summary);
        double simulated = m.Success ? double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        return (simulated / wall, wall, summary.Trim());
    }

    private const int Seed = 1;

    [GeneratedRegex(@"(\d+) s simulated")]
    private static partial Regex Simulated();

    // What the game decides: everything of the summary up to the simulated seconds (the rest is wall time).
    [GeneratedRegex(@"^bot: .*? s simulated")]
    private static partial Regex Play();
}
