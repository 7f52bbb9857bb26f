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
        var url = ConfiguredUrl(engine);
        if (!string.IsNullOrWhiteSpace(url))
        {
            if (Uri.TryCreate(url.Trim(), UriKind.Absolute, out var server) && (server.Scheme == Uri.UriSchemeHttp || server.Scheme == Uri.UriSchemeHttps))
                return new RemoteBackend(server, engine.Application.DataFolder, engine.MainThread, engine.Log);
            engine.Log.Error($"[Backend] backendUrl in {QfConfigs.FileLocation} is not an http or https address; the built-in backend serves instead");
        }
        return new EmbeddedBackend(engine.Application.DataFolder, engine.MainThread, engine.Log, engine.Store.Notices);
    }

    private static string? ConfiguredUrl(GameEngine engine)
    {
        try
        {
            var asset = engine.Resources.Load<TextAsset>(QfConfigs.ResourceName);
            return asset == null ? null : JsonText.Read<GeneralOptionsData>(asset.Text, QfConfigs.FileLocation, caseInsensitive: true).backendUrl;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
