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

    protected override void OnFirstFrame() => _service?.Start(CollectorUrl());

    // From the configuration beside it on the boot object; a configuration that cannot be read is the boot's to report.
    private string? CollectorUrl()
    {
        var configs = Owner.GetComponent<QfConfigs>();
        if (configs == null) return null;
        try
        {
            return configs.Config.analyticsCollectorUrl;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static void BackendLogEvent(string eventName, Dictionary<string, object?>? data)
    {
        if (!GameBackend.IsInstalled || !IS_ACTIVE) return;
        var client = GameBackend.Client;
        if (!client.IsLoggedIn) return;
        client.WritePlayerEvent(eventName, data, static () => { }, static _ => { });
    }

    private static readonly Dictionary<string, int> _sentByName = new(StringComparer.Ordinal);

    /// <summary>Analytics-service events sent this process, by name (the headless report).</summary>
    public static IReadOnlyDictionary<string, int> SentByName => _sentByName;

    internal static void Send(AnalyticsEvent e)
    {
        _sentByName[e.Name] = _sentByName.GetValueOrDefault(e.Name) + 1;
        _service?.Send(e);
    }

    private static void Reset()
    {
        IS_ACTIVE = true;
        _sentByName.Clear();
        var old = _service;
        _service = null;
        old?.Dispose();
    }
}
