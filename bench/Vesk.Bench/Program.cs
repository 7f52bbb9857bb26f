using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Vesk.Bench -- --filter '*'
// dotnet run -c Release --project bench/Vesk.Bench -- --cpu-run-window FRAMES ROUNDS [hud]
if (args.Length >= 3 && args[0] == "--cpu-run-window")
    Vesk.Bench.RunWindowBench.MeasureCpu(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
        int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), world: !(args.Length > 3 && args[3] == "hud"));
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
