using BenchmarkDotNet.Running;
using Vesk.Bench;

// dotnet run -c Release --project bench/Vesk.Bench -- --filter '*'
if (args.Length > 0 && args[0] == "probe-window")
{
    WindowProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 5);
    return;
}
if (args.Length > 0 && args[0] == "frame-log")
{
    FrameLog.Run(args);
    return;
}
if (args.Length > 0 && args[0] == "frame-log-game")
{
    FrameLog.Game(args);
    return;
}
if (args.Length > 0 && args[0] == "frame-log-bare")
{
    FrameLog.Bare(args);
    return;
}
if (args.Length > 3 && args[0] == "bot-speed")
{
    BotSpeed.Run(args);
    return;
}
if (args.Length > 0 && args[0] == "probe-raw")
{
    RawProbe.Run();
    return;
}
if (args.Length >= 3 && args[0] == "cpu-hud-window")
{
    // cpu-hud-window FRAMES ROUNDS [hud]: the steady run frame by the clock and by processor time.
    HudWindowBench.MeasureCpu(int.Parse(args[1]), int.Parse(args[2]), world: !(args.Length > 3 && args[3] == "hud"));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
