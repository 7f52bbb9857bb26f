using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Platform;

/// <summary>The application services on Linux, Windows and macOS.</summary>
public sealed class DesktopApplication : IApplication
{
    private readonly Logger _log;
    private readonly Action<ProcessStartInfo> _launch;
    private readonly HostOs _os;

    /// <param name="versionSource">Whose informational version is reported; the entry assembly by default.</param>
    /// <param name="launcher">Starts the browser command; replaced in tests so no browser opens.</param>
    public DesktopApplication(string dataFolder, Logger logger, Assembly? versionSource = null,
        Action<ProcessStartInfo>? launcher = null)
        : this(dataFolder, logger, versionSource, launcher, HostOsInfo.Current)
    {
    }

    internal DesktopApplication(string dataFolder, Logger logger, Assembly? versionSource,
        Action<ProcessStartInfo>? launcher, HostOs os)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(logger);
        _log = logger;
        _os = os;
        _launch = launcher ?? (psi => Process.Start(psi)?.Dispose());
        DataFolder = Path.GetFullPath(dataFolder);
        DeviceId = DeviceIdentifier.LoadOrCreate(DataFolder, logger);
        Version = VersionOf(versionSource ?? Assembly.GetEntryAssembly() ?? typeof(DesktopApplication).Assembly);
    }

    /// <summary>Resolves the data folder from the command line and environment, then builds the services.</summary>
    public static DesktopApplication Create(IReadOnlyList<string> args, Logger logger) =>
        new(Platform.DataFolder.Resolve(args), logger);

    public string DeviceId { get; }
    public string Version { get; }
    public string DataFolder { get; }
    public bool IsPlaying => true;
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!WebLink.TryParse(url, out var uri, out var reason))
        {
            _log.Error($"[Application] Refused to open link \"{url}\": {reason}.");
            return false;
        }
        try
        {
            _launch(BrowserCommand(uri, _os));
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"[Application] Could not open {uri.AbsoluteUri} in the browser: {ex.Message}");
            return false;
        }
    }

    /// <summary>The link goes as one argument to the opener, never through a shell command line.</summary>
    internal static ProcessStartInfo BrowserCommand(Uri uri, HostOs os)
    {
        if (os == HostOs.Windows) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(os == HostOs.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    /// <summary>The informational version without its build metadata ("1.2.0+3f2a…" is "1.2.0").</summary>
    public static string VersionOf(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
        int plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }
}
