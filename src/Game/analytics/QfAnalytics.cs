using Quillfern.Framework.Core;
using Vesk.Game.Analytics;
using Vesk.Game.Backend;

namespace Qf.Managers;

/// <summary>
/// Starts the analytics service on its first frame and sends backend player events. Backend events go out only
/// after the login has succeeded and while <see cref="IS_ACTIVE"/> is on (auto-play turns it off); others are
/// dropped, not queued.
/// </summary>
public sealed class QfAnalytics : QfMonoSingleton<QfAnalytics>
{
    public static bool IS_ACTIVE = true;

    private static IAnalyticsService? _service;

    static QfAnalytics() => QfRuntime.RegisterReset(Reset);

    /// <summary>The analytics service; none until the game's entry installs one (events are then dropped).</summary>
    public static IAnalyticsService? Service => _service;

    public static void InstallService(IAnalyticsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (ReferenceEquals(_service, service)) return;
        var old = _service;
        _service = service;
        old?.Dispose();
    }

    protected override void OnFirstFrame() => _service?.Start();

    public static void BackendLogEvent(string eventName, Dictionary<string, object?>? data)
    {
        if (!GameBackend.IsInstalled || !IS_ACTIVE) return;
        var client = GameBackend.Client;
        if (!client.IsLoggedIn) return;
        client.WritePlayerEvent(eventName, data, static () => { }, static _ => { });
    }

    internal static void Send(AnalyticsEvent e) => _service?.Send(e);

    private static void Reset()
    {
        IS_ACTIVE = true;
        var old = _service;
        _service = null;
        old?.Dispose();
    }
}
