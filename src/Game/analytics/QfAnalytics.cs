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

    protected override void OnFirstFrame()
    {
        var config = Config();
        // A token set by game code before the first frame (a logged-in session) wins over the configured one.
        if (config != null && !string.IsNullOrWhiteSpace(config.analyticsCollectorToken) && !_tokenSet)
            _service?.SetCollectorToken(config.analyticsCollectorToken);
        _service?.Start(config?.analyticsCollectorUrl);
    }

    private static volatile bool _tokenSet;

    /// <summary>
    /// Sets or replaces the bearer token the analytics collector gets (a logged-in player's session token, say);
    /// null or empty sends none. Safe from any thread; never logged.
    /// </summary>
    public static void SetCollectorToken(string? token)
    {
        _tokenSet = true;
        _service?.SetCollectorToken(token);
    }

    // From the configuration beside it on the boot object; a configuration that cannot be read is the boot's to report.
    private GeneralOptionsData? Config()
    {
        var configs = Owner.GetComponent<QfConfigs>();
        if (configs == null) return null;
        try
        {
            return configs.Config;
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
        _tokenSet = false;
        _sentByName.Clear();
        var old = _service;
        _service = null;
        old?.Dispose();
    }
}
