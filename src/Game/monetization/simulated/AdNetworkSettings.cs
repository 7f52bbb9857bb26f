using System.Globalization;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Json;

namespace Vesk.Game.Monetization.Simulated;

/// <summary>How one simulated ad network behaves. Read from content/Resources/adNetworks.json; bad values are mended with a warning.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Share of loads that get an ad (0..1).</summary>
    public double fillRate = 0.9;

    /// <summary>Seconds a load takes, drawn between the two.</summary>
    public double loadSecondsMin = 0.4;
    public double loadSecondsMax = 1.5;

    /// <summary>Share of shows that fail before the ad opens (0..1).</summary>
    public double showFailureRate = 0.03;

    /// <summary>Length of a video, drawn between the two (seconds).</summary>
    public double videoSecondsMin = 6;
    public double videoSecondsMax = 10;

    /// <summary>Seconds before a skippable ad shows its close button (interstitials; rewarded videos on the placement network).</summary>
    public double closeButtonAfter = 3;

    /// <summary>Seed of the network's dice; 0 takes one from the game's seed.</summary>
    public int seed;

    /// <summary>The network answers nothing but failures.</summary>
    public bool off;

    public AdNetworkSettings Copy() => (AdNetworkSettings)MemberwiseClone();

    /// <summary>Clamps what is out of range, warning once per field.</summary>
    internal void Mend(string network, Logger log)
    {
        fillRate = Rate(fillRate, nameof(fillRate));
        showFailureRate = Rate(showFailureRate, nameof(showFailureRate));
        loadSecondsMin = Seconds(loadSecondsMin, nameof(loadSecondsMin), 0.4);
        loadSecondsMax = Seconds(loadSecondsMax, nameof(loadSecondsMax), 1.5);
        videoSecondsMin = Seconds(videoSecondsMin, nameof(videoSecondsMin), 6);
        videoSecondsMax = Seconds(videoSecondsMax, nameof(videoSecondsMax), 10);
        closeButtonAfter = Seconds(closeButtonAfter, nameof(closeButtonAfter), 3);
        if (loadSecondsMax < loadSecondsMin) loadSecondsMax = loadSecondsMin;
        if (videoSecondsMin < 1) videoSecondsMin = 1;
        if (videoSecondsMax < videoSecondsMin) videoSecondsMax = videoSecondsMin;

        double Rate(double v, string name)
        {
            if (v is >= 0 and <= 1) return v;
            double fixedValue = double.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);
            log.Warning($"[Ads] {network}.{name} = {v.ToString(CultureInfo.InvariantCulture)} is not between 0 and 1; using {fixedValue.ToString(CultureInfo.InvariantCulture)}");
            return fixedValue;
        }

        double Seconds(double v, string name, double fallback)
        {
            if (v is >= 0 and <= 600) return v;
            log.Warning($"[Ads] {network}.{name} = {v.ToString(CultureInfo.InvariantCulture)} is not a number of seconds from 0 to 600; using {fallback.ToString(CultureInfo.InvariantCulture)}");
            return fallback;
        }
    }
}

/// <summary>The file's shape: one block per network, and how long a rewarded request may go unanswered.</summary>
public sealed class AdSettings
{
    public const string ResourceName = "adNetworks";
    public const string FileLocation = "content/Resources/adNetworks.json";
    public const string UnitNet = "unitNet";
    public const string PlacementNet = "placementNet";

    public AdNetworkSettings unitNet = new();
    public AdNetworkSettings placementNet = new();

    /// <summary>Real seconds a rewarded request may wait for an answer while no ad is on screen; then it counts as not shown.</summary>
    public double answerTimeoutSeconds = 10;

    /// <summary>The ad network named in the analytics' ad events, whichever network serves the ad.</summary>
    public string analyticsNetworkLabel = DefaultAnalyticsNetworkLabel;

    public const string DefaultAnalyticsNetworkLabel = "PlacementNet";

    /// <summary>Settings that make every load fill at once and nothing fail: tests.</summary>
    public static AdSettings AlwaysFill() => new()
    {
        unitNet = new AdNetworkSettings { fillRate = 1, loadSecondsMin = 0, loadSecondsMax = 0, showFailureRate = 0, seed = 1 },
        placementNet = new AdNetworkSettings { fillRate = 1, loadSecondsMin = 0, loadSecondsMax = 0, showFailureRate = 0, seed = 2 },
    };

    /// <summary>Reads the file's text; a broken file logs an error and the defaults are used.</summary>
    public static AdSettings Parse(string? text, Logger log)
    {
        AdSettings settings;
        if (text == null) settings = new AdSettings();
        else
        {
            try
            {
                settings = Json.Read<AdSettings>(text, FileLocation, caseInsensitive: true) ?? new AdSettings();
            }
            catch (Exception ex) when (ex is JsonDataException or FormatException or InvalidOperationException)
            {
                log.Error($"[Ads] {ex.Message}; the ad networks run with their default settings");
                settings = new AdSettings();
            }
        }
        settings.unitNet ??= new AdNetworkSettings();
        settings.placementNet ??= new AdNetworkSettings();
        settings.Mend(log);
        return settings;
    }

    internal void Mend(Logger log)
    {
        unitNet.Mend(UnitNet, log);
        placementNet.Mend(PlacementNet, log);
        if (answerTimeoutSeconds is not (>= 1 and <= 600))
        {
            log.Warning($"[Ads] answerTimeoutSeconds = {answerTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} is not from 1 to 600 seconds; using 10");
            answerTimeoutSeconds = 10;
        }
        if (string.IsNullOrWhiteSpace(analyticsNetworkLabel))
        {
            log.Warning($"[Ads] analyticsNetworkLabel is empty; using {DefaultAnalyticsNetworkLabel}");
            analyticsNetworkLabel = DefaultAnalyticsNetworkLabel;
        }
    }

    /// <summary>
    /// Applies "key=value,..." from the command line. A key names a network's field ("unitNet.fillRate"), or a
    /// field alone for both networks ("fillRate=0.5"), or answerTimeoutSeconds. Throws <see cref="ArgumentException"/>
    /// with a one-line reason for an unknown key or a value that does not parse.
    /// </summary>
    public void ApplyOverrides(string overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        foreach (var raw in overrides.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            if (eq <= 0 || eq == raw.Length - 1) throw new ArgumentException($"--ads: \"{raw}\" is not key=value");
            string key = raw[..eq].Trim(), value = raw[(eq + 1)..].Trim();
            if (key.Equals(nameof(answerTimeoutSeconds), StringComparison.OrdinalIgnoreCase))
            {
                answerTimeoutSeconds = ParseDouble(key, value);
                continue;
            }
            int dot = key.IndexOf('.');
            string network = dot < 0 ? "" : key[..dot];
            string field = dot < 0 ? key : key[(dot + 1)..];
            var targets = network switch
            {
                "" => new[] { unitNet, placementNet },
                _ when network.Equals(UnitNet, StringComparison.OrdinalIgnoreCase) => new[] { unitNet },
                _ when network.Equals(PlacementNet, StringComparison.OrdinalIgnoreCase) => new[] { placementNet },
                _ => throw new ArgumentException($"--ads: unknown network \"{network}\" (use {UnitNet} or {PlacementNet})"),
            };
            foreach (var target in targets) Set(target, field, value, key);
        }
    }

    private static void Set(AdNetworkSettings s, string field, string value, string key)
    {
        switch (field.ToLowerInvariant())
        {
            case "fillrate": s.fillRate = ParseDouble(key, value); break;
            case "loadsecondsmin": s.loadSecondsMin = ParseDouble(key, value); break;
            case "loadsecondsmax": s.loadSecondsMax = ParseDouble(key, value); break;
            case "loadseconds": s.loadSecondsMin = s.loadSecondsMax = ParseDouble(key, value); break;
            case "showfailurerate": s.showFailureRate = ParseDouble(key, value); break;
            case "videosecondsmin": s.videoSecondsMin = ParseDouble(key, value); break;
            case "videosecondsmax": s.videoSecondsMax = ParseDouble(key, value); break;
            case "videoseconds": s.videoSecondsMin = s.videoSecondsMax = ParseDouble(key, value); break;
            case "closebuttonafter": s.closeButtonAfter = ParseDouble(key, value); break;
            case "seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out s.seed))
                    throw new ArgumentException($"--ads: {key} needs a whole number, not \"{value}\"");
                break;
            case "off":
                if (!bool.TryParse(value, out s.off)) throw new ArgumentException($"--ads: {key} needs true or false, not \"{value}\"");
                break;
            default: throw new ArgumentException($"--ads: unknown setting \"{key}\"");
        }
    }

    private static double ParseDouble(string key, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d
            : throw new ArgumentException($"--ads: {key} needs a number, not \"{value}\"");
}
