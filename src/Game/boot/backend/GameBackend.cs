using Quillfern.Framework.Core;

namespace Vesk.Game.Backend;

/// <summary>The backend client the game talks to; the game's entry installs it, the statics reset disposes it.</summary>
public static class GameBackend
{
    private static IBackendClient? _client;

    static GameBackend() => QfRuntime.RegisterReset(Reset);

    public static bool IsInstalled => _client != null;

    public static IBackendClient Client =>
        _client ?? throw new InvalidOperationException("No backend client is installed: GameEntry.Install sets one");

    public static void Install(IBackendClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (ReferenceEquals(_client, client)) return;
        var old = _client;
        _client = client;
        old?.Dispose();
    }

    private static void Reset()
    {
        var old = _client;
        _client = null;
        old?.Dispose();
    }
}
