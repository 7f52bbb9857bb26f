namespace Vesk.Engine.Raylib;

/// <summary>Opening a window with no display kills the process inside native code, so we ask first.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise one line saying why not.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run, or use --headless)";
    }
}
