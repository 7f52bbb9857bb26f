namespace Vesk.Engine.Platform;

/// <summary>What the game may ask of the application it runs in.</summary>
public interface IApplication
{
    /// <summary>Random per-install identifier kept in the data folder; never a hardware serial.</summary>
    string DeviceId { get; }
    string Version { get; }
    string DataFolder { get; }
    bool IsPlaying { get; }

    /// <summary>Opens http and https links in the system browser; anything else is refused and logged. True when opened.</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the host to stop after the current frame.</summary>
    void Quit();
    bool QuitRequested { get; }
}
