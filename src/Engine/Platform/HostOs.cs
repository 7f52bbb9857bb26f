namespace Vesk.Engine.Platform;

/// <summary>The desktop families whose conventions differ (data folder, how a link is opened).</summary>
internal enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

internal static class HostOsInfo
{
    public static HostOs Current =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
}
