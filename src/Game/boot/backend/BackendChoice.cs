using Qf.Managers;
using Vesk.Engine;
using Vesk.Engine.Resources;
using JsonText = Vesk.Engine.Json.Json;

namespace Vesk.Game.Backend;

/// <summary>
/// Which backend the game talks to: the studio's server when the general configuration has a
/// <c>backendUrl</c>, else the embedded one. A configuration that cannot be read picks the embedded one
/// (the boot reports the file); an address that is not http or https is logged and ignored.
/// </summary>
public static class BackendChoice
{
    public static IBackendClient For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var config = Configuration(engine);
        var url = config?.backendUrl;
        if (!string.IsNullOrWhiteSpace(url))
        {
            if (Uri.TryCreate(url.Trim(), UriKind.Absolute, out var server) && (server.Scheme == Uri.UriSchemeHttp || server.Scheme == Uri.UriSchemeHttps))
            {
                RemoteBackend remote;
                try { remote = new RemoteBackend(server, engine.Application.DataFolder, engine.MainThread, engine.Log); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    engine.Log.Error($"[Backend] the outbox for the server cannot be kept in the data folder ({ex.Message}); the built-in backend serves instead");
                    return new EmbeddedBackend(engine.Application.DataFolder, engine.MainThread, engine.Log, engine.Store.Notices);
                }
                // The session token goes to the collector only when the collector is this same server: anyone else
                // holding it could write as the player.
                if (SameServer(server, config!.analyticsCollectorUrl)) remote.SessionTokenChanged += QfAnalytics.SetCollectorToken;
                return remote;
            }
            engine.Log.Error($"[Backend] backendUrl in {QfConfigs.FileLocation} is not an http or https address; the built-in backend serves instead");
        }
        return new EmbeddedBackend(engine.Application.DataFolder, engine.MainThread, engine.Log, engine.Store.Notices);
    }

    /// <summary>The collector at <paramref name="collectorUrl"/> is served by <paramref name="server"/> (same scheme, host and port).</summary>
    public static bool SameServer(Uri server, string? collectorUrl) =>
        Uri.TryCreate(collectorUrl?.Trim(), UriKind.Absolute, out var collector) &&
        Uri.Compare(server, collector, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    private static GeneralOptionsData? Configuration(GameEngine engine)
    {
        try
        {
            var asset = engine.Resources.Load<TextAsset>(QfConfigs.ResourceName);
            return asset == null ? null : JsonText.Read<GeneralOptionsData>(asset.Text, QfConfigs.FileLocation, caseInsensitive: true);
        }
        catch (Exception)
        {
            return null;
        }
    }
}
