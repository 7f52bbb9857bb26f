using System.Diagnostics;
using System.Text.Json;

namespace Vesk.Tests.EndToEnd;

/// <summary>The player bot: the real executable, headless, played only through clicks and holds.</summary>
public sealed class BotTests : IDisposable
{
    private static readonly string Vesk = Path.Combine(AppContext.BaseDirectory, "vesk.dll");
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-bot-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    internal static (int Code, string Out, string Err) Run(TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Vesk);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) { p.Kill(true); throw new TimeoutException("vesk did not stop"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData(new[] { "--bot" }, "--bot goes with --headless")]
    [InlineData(new[] { "--headless", "--stages", "3" }, "go with --bot")]
    [InlineData(new[] { "--headless", "--bot", "--stages", "0" }, "--stages needs a whole number of at least 1")]
    [InlineData(new[] { "--headless", "--bot", "--miss-rate", "1.5" }, "--miss-rate needs a number from 0 to 1")]
    [InlineData(new[] { "--headless", "--bot", "--autoplay" }, "leave out --autoplay")]
    public void BotOptionsOutOfPlaceStopWithOneLineAndCodeTwo(string[] args, string message)
    {
        var (code, _, errors) = Run(TimeSpan.FromMinutes(1), [.. args, "--data-dir", _dataDir]);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }
}
