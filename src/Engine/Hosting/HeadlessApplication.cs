using Vesk.Engine.Platform;

namespace Vesk.Engine.Hosting;

/// <summary>The application seen by headless runs and tests: no browser, no window; links are recorded, not opened.</summary>
public sealed class HeadlessApplication : IApplication
{
    private readonly List<string> _openedUrls = new();

    public HeadlessApplication(string? deviceId = null, string version = "0.0.0-headless", string? dataFolder = null)
    {
        DeviceId = deviceId ?? Guid.NewGuid().ToString("N");
        Version = version;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "vesk-headless");
    }

    public string DeviceId { get; }
    public string Version { get; }
    public string DataFolder { get; }
    public bool IsPlaying => true;
    public bool QuitRequested { get; private set; }

    /// <summary>Links that <see cref="OpenUrl"/> accepted, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        _openedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
