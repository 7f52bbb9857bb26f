/*
 * Turns the command line into one immutable record, or stops at the first mistake with an
 * exception. Parse walks the arguments once: the local function Value fetches the text belonging
 * to the current option and moves the walk past it, and a case copies the record with a property
 * changed. Options are checked against each other only after the walk, so their order on the
 * command line does not matter. What was not given stays null or false; Parse fills in no
 * defaults, and the final checks rely on that. The initializers check nothing, so these rules hold
 * only for a record that came from Parse.
 */
using System.Globalization;

namespace Vesk.Desktop;

/// <summary>The command line of <c>vesk</c>. <c>--data-dir</c> is read by the data folder itself; here only whether it was given.</summary>
public sealed record DesktopOptions
{
    public bool DataDirGiven { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given, otherwise 1 or more.
    /// </summary>
    public long? Frames { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }
    public bool ShowVersion { get; init; }
    public bool AutoPlay { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// The text as typed: Parse tries it out but does not keep the resulting settings, so whoever
    /// uses it has to apply it again.
    /// </summary>
    public string? AdOverrides { get; init; }
    public bool AnalyticsSummary { get; init; }
    public string? WriteIconPath { get; init; }
    public string? ExportSavePath { get; init; }
    public string? ImportSavePath { get; init; }
    public bool Bot { get; init; }
    /// <summary>
    /// Null when not given, which is not the same as the default in the usage: "--stages 10"
    /// without --bot is refused although 10 is the default.
    /// </summary>
    public int? BotStages { get; init; }
    public double? BotMissRate { get; init; }
    public bool BotPad { get; init; }
    public string? PacingPath { get; init; }
    public string? TourDir { get; init; }

    /// <summary>Not in the usage: throws on a worker thread after start-up, to check that a crash report is left.</summary>
    public bool CrashTest { get; init; }

    /// <summary>Moves a save in or out instead of playing.</summary>
    public bool TransfersSave => ExportSavePath != null || ImportSavePath != null;

    /// <summary>
    /// Written by hand and not tied to the switch in Parse, so a new option has to be added in
    /// both. The indentation of the closing quotes is cut from every line; a text line indented
    /// less than that does not compile.
    /// </summary>
    public const string Usage = """
        usage: vesk [--data-dir DIR] [--headless] [--frames N] [--report FILE] [--screenshot FILE] [--seed N] [--autoplay] [--write-icon FILE]
                    [--scene NAME] [--ads key=value,...] [--analytics-summary]
                    [--export-save FILE | --import-save FILE]
                    [--bot [--stages N] [--miss-rate R] [--pad] [--pacing FILE.svg]] [--tour DIR] [--version] [--help]
          --data-dir DIR     keep the save and backups in DIR (default: the OS data folder, or VESK_DATA_DIR)
          --headless         run the game without a window
          --frames N         stop after N frames
          --report FILE      with --headless: write a JSON summary when the run ends (scenes, frames, errors, stored keys)
          --screenshot FILE  with --frames N: save the window as PNG after N frames, then exit
          --seed N           seed the game's random numbers
          --autoplay         the game plays itself (the debug auto-play switch, on from the start)
          --scene NAME       start in the scene NAME instead of the boot (MediationTest: the ad test screen)
          --ads K=V,...      change the simulated ad networks' settings, e.g. fillRate=0.5,placementNet.off=true
          --analytics-summary  print the event counts and the per-stage table of analytics.db, then exit
          --write-icon FILE  write the game's icon and exit: a 256 × 256 PNG, or every size in one .ico or .icns (by the name's ending)
          --export-save FILE write the progress (every stored value) to FILE as JSON and exit
          --import-save FILE check FILE, keep the current progress in backups/, replace it with FILE's and exit
          --bot              with --headless: a bot plays through the real screens with the mouse, one line per stage won
          --stages N         with --bot: stop after N stages won (default 10)
          --miss-rate R      with --bot: the share of wheel taps it misses on purpose, 0 to 1 (default 0)
          --pad              with --bot or --tour: it plays with a game pad instead of the mouse
          --pacing FILE.svg  with --bot: write a chart of game time and gold per stage
          --tour DIR         in the window: the bot plays from a fresh save and one PNG per screen goes to DIR
          --version          print the game's version and exit
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line reason.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // An index loop, because Value moves i forward when it takes the next argument. An option
        // given twice keeps its last value: "--seed 1 --seed 2" gives 2.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Older macOS Finders start a bundle with a process serial number; it is no option of ours.
            if (arg.StartsWith("-psn_", StringComparison.Ordinal)) continue;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first "=" only, so "--ads=fillRate=0.5" becomes "--ads" with the value
            // "fillRate=0.5". Arguments without the leading "--" stay whole.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Works on the current arg, inline and i. Call it once per option: with the value in a
            // separate argument, a second call would swallow the argument after it.
            string Value()
            {
                // "--report=" with nothing behind it is an error; it does not fall through to the
                // next argument.
                if (inline != null) return inline.Length > 0 ? inline : throw new ArgumentException($"{arg} needs a value");
                // In "--report --headless" the file name was forgotten, so the next option is not
                // taken for it. A single dash passes, which lets "--seed -5" work; a value that
                // really starts with "--" needs the "=" form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--data-dir":
                    // The folder is not stored, but Value must still run to step over it, or the
                    // next turn would reject it as an unknown option. The test also catches a
                    // separate argument that is empty or blank, which Value lets through.
                    if (Value().Trim().Length == 0) throw new ArgumentException("--data-dir needs a folder, not an empty name");
                    o = o with { DataDirGiven = true };
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    var f = Value();
                    // NumberStyles.None takes digits only, so "-1", "+5" and "1,000" fail to
                    // parse, as does a number too big for long; "0" parses and is caught by the
                    // second test.
                    if (!long.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not \"{f}\"");
                    o = o with { Frames = frames };
                    break;
                case "--report": o = o with { ReportPath = Value() }; break;
                case "--screenshot": o = o with { ScreenshotPath = Value() }; break;
                case "--seed":
                    var s = Value();
                    if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        throw new ArgumentException($"--seed needs a whole number, not \"{s}\"");
                    o = o with { Seed = seed };
                    break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--ads":
                    var ads = Value();
                    // Checked now, so a typo stops the start with a reason instead of a log line.
                    new Vesk.Game.Monetization.Simulated.AdSettings().ApplyOverrides(ads);
                    o = o with { AdOverrides = ads };
                    break;
                case "--analytics-summary": o = o with { AnalyticsSummary = true }; break;
                case "--export-save": o = o with { ExportSavePath = Value() }; break;
                case "--import-save": o = o with { ImportSavePath = Value() }; break;
                case "--write-icon": o = o with { WriteIconPath = Value() }; break;
                case "--autoplay": o = o with { AutoPlay = true }; break;
                case "--bot": o = o with { Bot = true }; break;
                case "--stages":
                    var n = Value();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int stages) || stages < 1)
                        throw new ArgumentException($"--stages needs a whole number of at least 1, not \"{n}\"");
                    o = o with { BotStages = stages };
                    break;
                case "--miss-rate":
                    var r = Value();
                    // Written as a negated range because "NaN" parses: both comparisons are false
                    // for it, so it is refused, while "rate < 0 || rate > 1" would let it in.
                    if (!double.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out double rate) || !(rate >= 0 && rate <= 1))
                        throw new ArgumentException($"--miss-rate needs a number from 0 to 1, not \"{r}\"");
                    o = o with { BotMissRate = rate };
                    break;
                case "--pacing": o = o with { PacingPath = Value() }; break;
                case "--pad": o = o with { BotPad = true }; break;
                case "--tour": o = o with { TourDir = Value() }; break;
                case "--crash-test": o = o with { CrashTest = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { ShowVersion = true }; break;
                // Quotes args[i] and not arg, which has lost its "=value" part by now. Stray words
                // without dashes end here too.
                default: throw new ArgumentException($"unknown option \"{args[i]}\"");
            }
        }
        // From here on the first broken rule decides the message.
        if (o.ExportSavePath != null && o.ImportSavePath != null) throw new ArgumentException("--export-save and --import-save go one at a time");
        if (o.ScreenshotPath != null && o.Frames == null) throw new ArgumentException("--screenshot needs --frames N (the frame to save)");
        if (o.ReportPath != null && !o.Headless) throw new ArgumentException("--report goes with --headless");
        if (o.ScreenshotPath != null && o.Headless) throw new ArgumentException("--screenshot needs a window; leave out --headless");
        if (o.Bot && !o.Headless) throw new ArgumentException("--bot goes with --headless");
        if (!o.Bot && (o.BotStages != null || o.BotMissRate != null || o.PacingPath != null))
            throw new ArgumentException("--stages, --miss-rate and --pacing go with --bot");
        if (o.BotPad && !o.Bot && o.TourDir == null) throw new ArgumentException("--pad goes with --bot or --tour");
        // --report, --stages, --miss-rate and --pacing need no test here: the rules above already
        // tie them to --headless or --bot, and both are refused with --tour.
        if (o.TourDir != null && (o.Headless || o.Bot || o.AutoPlay || o.Frames != null || o.ScreenshotPath != null || o.Scene != null || o.TransfersSave))
            throw new ArgumentException("--tour plays on its own in the window; it goes with --data-dir, --seed, --ads and --pad only");
        if (o.Bot && o.AutoPlay) throw new ArgumentException("--bot plays by itself; leave out --autoplay");
        return o;
    }
}
