using System.Globalization;

namespace Vesk.Desktop;

/// <summary>The command line of <c>vesk</c>. <c>--data-dir</c> is read by the data folder itself.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }
    public string? WriteIconPath { get; init; }

    public const string Usage = """
        usage: vesk [--data-dir DIR] [--headless] [--frames N] [--report FILE] [--screenshot FILE] [--seed N] [--write-icon FILE]
          --data-dir DIR     keep the save and backups in DIR (default: the OS data folder, or VESK_DATA_DIR)
          --headless         run the game without a window
          --frames N         stop after N frames
          --report FILE      with --headless: write a JSON summary when the run ends (scenes, frames, errors, stored keys)
          --screenshot FILE  with --frames N: save the window as PNG after N frames, then exit
          --seed N           seed the game's random numbers
          --write-icon FILE  write the game's icon as a 256 × 256 PNG and exit
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a one-line reason.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                if (inline != null) return inline.Length > 0 ? inline : throw new ArgumentException($"{arg} needs a value");
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--data-dir": Value(); break;
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    var f = Value();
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
                case "--write-icon": o = o with { WriteIconPath = Value() }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new ArgumentException($"unknown option \"{args[i]}\"");
            }
        }
        if (o.ScreenshotPath != null && o.Frames == null) throw new ArgumentException("--screenshot needs --frames N (the frame to save)");
        if (o.ReportPath != null && !o.Headless) throw new ArgumentException("--report goes with --headless");
        if (o.ScreenshotPath != null && o.Headless) throw new ArgumentException("--screenshot needs a window; leave out --headless");
        return o;
    }
}
