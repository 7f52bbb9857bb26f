using System.Diagnostics;

namespace Vesk.Tests.EndToEnd;

/// <summary>The real `vesk` executable beside the tests, started as a player or CI would start it.</summary>
internal static class VeskProcess
{
    public static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "vesk.dll");

    /// <summary>Starts vesk with its output redirected; <paramref name="withDisplay"/> false hides the display from it.</summary>
    public static Process Start(IEnumerable<string> args, bool withDisplay = true)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(info)!;
    }

    /// <summary>Runs vesk to its end: its exit code and all it wrote. One still running after <paramref name="timeout"/> is killed.</summary>
    public static (int Code, string Out, string Err) Run(TimeSpan timeout, IEnumerable<string> args, bool withDisplay = true)
    {
        using var p = Start(args, withDisplay);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) { p.Kill(true); throw new TimeoutException("vesk did not stop"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
