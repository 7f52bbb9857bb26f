using System.Diagnostics;
using System.Globalization;
using Quillfern.Framework.Numeric;
using Vesk.Game.Monetization.Simulated;
using Vesk.Engine;
using Vesk.Engine.Hosting;

namespace Vesk.Game.Bot;

/// <summary>What <c>vesk --headless --bot</c> was asked for.</summary>
public sealed record BotRunOptions
{
    public int Stages { get; init; } = 10;
    public double MissRate { get; init; }
    public int Seed { get; init; } = 1;
    public bool UsePad { get; init; }
    public string? PacingChartPath { get; init; }

    /// <summary>Game time without a stage won after which the bot gives up (logged as an error).</summary>
    public double StuckSeconds { get; init; } = 30 * 60;

    /// <summary>A census of the engine every this many stages won (and at the first and the last).</summary>
    public int CensusEvery { get; init; } = 10;

    /// <summary>
    /// The simulated ad networks a headless bot run plays with: on the game's clock instead of a wall-clock
    /// worker (see <see cref="GameClockAdScheduler"/>), with instant loads (the bot does not wait on a screen
    /// for an ad to load, and its pacing figures are taken so); <paramref name="overrides"/> (--ads) still win.
    /// </summary>
    public static Func<GameEngine, AdPlatform> Ads(string? overrides) =>
        engine => AdPlatform.CreateDefault(engine, WithInstantAdLoads(overrides), new GameClockAdScheduler(engine));

    public static string WithInstantAdLoads(string? overrides) =>
        string.IsNullOrWhiteSpace(overrides) ? InstantAdLoads : InstantAdLoads + "," + overrides;

    public const string InstantAdLoads = "loadSecondsMin=0,loadSecondsMax=0";
}

/// <summary>
/// Runs the real game headless with the bot at the controls until it has won the stages asked for, and
/// adds its figures to the report. Prints one line per stage won, flushed, for whoever watches.
/// </summary>
public sealed class BotRunner
{
    private readonly HeadlessHost _host;
    private readonly BotRunOptions _options;
    private readonly TextWriter _progress;
    private readonly Stopwatch _wall = new();
    private readonly List<BotCensus> _census = new();
    private readonly List<double> _workingSet = new();
    private double _simStart;
    private double _processSeconds;
    private long _peakWorkingSet;

    public BotRunner(HeadlessHost host, BotRunOptions options, TextWriter progress)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _progress = progress ?? throw new ArgumentNullException(nameof(progress));
        Bot = new PlayerBot(host.Engine, new BotSettings { MissRate = options.MissRate, Seed = options.Seed, UsePad = options.UsePad });
        Bot.StageWon += OnStageWon;
        Bot.Noted += line =>
        {
            _progress.WriteLine(line);
            _progress.Flush();
        };
        host.AddReportSection("bot", WriteReport);
    }

    public PlayerBot Bot { get; }

    public double SimulatedSeconds => _host.Engine.Time.RealTime - _simStart;

    /// <summary>Wall time of the bot's play, from its first frame to its last.</summary>
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>Wall time of the whole process so far: the runtime's start, the boot and the first scene too.</summary>
    public static double ProcessSeconds
    {
        get
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
        }
    }

    /// <summary>True when every stage asked for was won.</summary>
    public bool Finished { get; private set; }

    public bool Run()
    {
        var engine = _host.Engine;
        _simStart = engine.Time.RealTime;
        _wall.Start();
        double lastWin = engine.Time.RealTime;
        int won = 0;
        // The same hook a window host uses: the bot looks at the end of each frame.
        Bot.PlayEveryFrame();
        while (Bot.Stats.StagesWon < _options.Stages && !_host.QuitRequested)
        {
            if (_host.Step(1) == 0) break;
            if (Bot.Stats.StagesWon != won)
            {
                won = Bot.Stats.StagesWon;
                lastWin = engine.Time.RealTime;
            }
            else if (engine.Time.RealTime - lastWin > _options.StuckSeconds)
            {
                engine.Log.Error($"[Bot] no stage won in {_options.StuckSeconds:0} s of game time; the bot {Bot.LastAction} last, on stage {StageNow()}");
                break;
            }
        }
        _wall.Stop();
        SampleWorkingSet();
        _peakWorkingSet = ProcessMemory.PeakWorkingSetBytes();
        Finished = Bot.Stats.StagesWon >= _options.Stages;
        if (_census.Count == 0 || _census[^1].Stage != Bot.Stats.LastStageWon) _census.Add(BotCensus.Take(engine, Bot.Stats.LastStageWon));
        if (_options.PacingChartPath != null) PacingChart.Write(_options.PacingChartPath, Bot.Stats.Stages, _options.MissRate);
        _processSeconds = ProcessSeconds;
        _progress.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bot: {0} stages won, {1} deaths, {2} revivals, {3:0} s simulated in {4:0.0} s ({5:0}×; {6:0.0} s and {7:0}× with the process's start)",
            Bot.Stats.StagesWon, Bot.Stats.Deaths, Bot.Stats.Revivals, SimulatedSeconds, WallSeconds, Ratio, _processSeconds, ProcessRatio));
        _progress.Flush();
        return Finished;
    }

    private double Ratio => WallSeconds > 0 ? SimulatedSeconds / WallSeconds : 0;

    // Simulated seconds over the process's wall time up to the end of the bot's play.
    private double ProcessRatio => _processSeconds > 0 ? SimulatedSeconds / _processSeconds : 0;

    private string StageNow() => (_host.Engine.Find<StageManager>()?.StageNumber ?? -1).ToString(CultureInfo.InvariantCulture);

    private void OnStageWon(StageRecord r)
    {
        int n = Bot.Stats.StagesWon;
        SampleWorkingSet();
        if (n == 1 || n % Math.Max(1, _options.CensusEvery) == 0) _census.Add(BotCensus.Take(_host.Engine, r.Stage));
        _progress.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stage {0} won ({1}/{2}): {3} {4}, {5} deaths, {6:0.0} s of game time, gold {7}; {8:0} s simulated, {9:0.0} s wall, {10:0} MB",
            r.Stage, n, _options.Stages, r.Tries, r.Tries == 1 ? "try" : "tries", r.Deaths, r.GameSeconds, BigDoubleTools.ToScreenString(r.Gold, 2),
            SimulatedSeconds, WallSeconds, _workingSet[^1]));
        _progress.Flush();
    }

    // The peak is a high-water mark: read once, after the play.
    private void SampleWorkingSet() => _workingSet.Add(ProcessMemory.WorkingSetBytes() / 1048576.0);

    private void WriteReport(System.Text.Json.Utf8JsonWriter w)
    {
        var s = Bot.Stats;
        var wallet = PlayerWallet.Get();
        w.WriteNumber("stagesAsked", _options.Stages);
        w.WriteNumber("stagesWon", s.StagesWon);
        w.WriteNumber("lastStageWon", s.LastStageWon);
        w.WriteNumber("runs", s.Runs);
        w.WriteNumber("deaths", s.Deaths);
        w.WriteNumber("revivals", s.Revivals);
        w.WriteString("gold", BigDoubleTools.ToSaveString(wallet.Money));
        w.WriteString("shards", BigDoubleTools.ToSaveString(wallet.WeaponShards));
        w.WriteNumber("draws", s.Draws);
        w.WriteNumber("missRate", _options.MissRate);
        w.WriteNumber("wheelHitsAimed", s.WheelHitsAimed);
        w.WriteNumber("mousePresses", s.MousePresses);
        w.WriteNumber("padPresses", s.PadPresses);
        w.WriteNumber("wheelMissesAimed", s.WheelMissesAimed);
        w.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 2));
        w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 2));
        w.WriteNumber("ratio", Math.Round(Ratio, 1));
        w.WriteNumber("processSeconds", Math.Round(_processSeconds, 2));
        w.WriteNumber("processRatio", Math.Round(ProcessRatio, 1));
        w.WriteNumber("peakWorkingSetMB", Math.Round(_peakWorkingSet / 1048576.0, 1));
        w.WriteNumber("errors", _host.Engine.Log.ErrorCount);
        w.WriteNumber("warnings", _host.Engine.Log.WarningCount);
        w.WriteNumber("maxTries", s.Stages.Count == 0 ? 0 : s.Stages.Max(r => r.Tries));
        w.WriteNumber("slowestStageSeconds", s.Stages.Count == 0 ? 0 : Math.Round(s.Stages.Max(r => r.GameSeconds), 1));
        w.WriteBoolean("finished", Finished);

        // The pace a player must never fall below: every stage won within three minutes of game time and
        // three tries. A stage the bot gave up on counts as missed too.
        w.WriteStartObject("pacing");
        w.WriteNumber("limitSeconds", PacingChart.LimitSeconds);
        w.WriteNumber("limitTries", PacingChart.LimitTries);
        w.WriteStartArray("stagesOverTime");
        foreach (var r in s.Stages) if (r.GameSeconds > PacingChart.LimitSeconds) w.WriteNumberValue(r.Stage);
        w.WriteEndArray();
        w.WriteStartArray("stagesOverTries");
        foreach (var r in s.Stages) if (r.Tries > PacingChart.LimitTries) w.WriteNumberValue(r.Stage);
        w.WriteEndArray();
        if (!Finished) w.WriteNumber("stageGivenUp", s.LastStageWon + 1);
        w.WriteBoolean("met", Finished && s.Stages.All(r => r.GameSeconds <= PacingChart.LimitSeconds && r.Tries <= PacingChart.LimitTries));
        w.WriteEndObject();

        // Peak working set over each block of ten stages won: flat after the first blocks means no leak.
        w.WriteStartArray("workingSetPeakPer10StagesMB");
        for (int i = 0; i < _workingSet.Count; i += 10)
            w.WriteNumberValue(Math.Round(_workingSet.Skip(i).Take(10).Max(), 1));
        w.WriteEndArray();

        w.WriteStartArray("census");
        foreach (var c in _census)
        {
            w.WriteStartObject();
            w.WriteNumber("stage", c.Stage);
            w.WriteNumber("sceneObjects", c.SceneObjects);
            w.WriteNumber("textures", c.Textures);
            w.WriteNumber("routines", c.Routines);
            w.WriteNumber("tweens", c.Tweens);
            w.WriteNumber("listeners", c.Listeners);
            w.WriteNumber("cameras", c.Cameras);
            w.WriteNumber("renderers", c.Renderers);
            w.WriteNumber("physicsBodies", c.PhysicsBodies);
            w.WriteNumber("workingSetMB", c.WorkingSetMB);
            w.WriteNumber("retainedManagedMB", c.RetainedManagedMB);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("stages");
        foreach (var r in s.Stages)
        {
            w.WriteStartObject();
            w.WriteNumber("stage", r.Stage);
            w.WriteNumber("tries", r.Tries);
            w.WriteNumber("deaths", r.Deaths);
            w.WriteNumber("revivals", r.Revivals);
            w.WriteNumber("gameSeconds", Math.Round(r.GameSeconds, 2));
            w.WriteString("gold", BigDoubleTools.ToSaveString(r.Gold));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
