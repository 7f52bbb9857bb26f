namespace Vesk.Tests.Engine.Raylib;

/// <summary>
/// A test that opens a real window: it runs only when VESK_WINDOW_TESTS=1 (CI sets it under xvfb-run) and
/// is reported as skipped otherwise, since a window without a display would kill the test process.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Variable = "VESK_WINDOW_TESTS";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"window tests run only with {Variable}=1 (under a display or xvfb-run)";
        else if (global::Vesk.Engine.Raylib.DisplayCheck.Problem() is { } problem)
            Skip = problem;
    }

    /// <summary>A program the test drives the window with (in /usr/bin); without it the test is skipped, saying so.</summary>
    public string? Tool
    {
        get => null;
        init
        {
            if (Skip == null && value != null && !File.Exists("/usr/bin/" + value)) Skip = $"needs {value} (.ci/run installs it)";
        }
    }
}

/// <summary>The window library opens one window per process: test classes that open one run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowCollection
{
    public const string Name = "One window";
}
