using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;
using Vesk.Engine.Diagnostics;

namespace Vesk.Tests.Game;

/// <summary>Boots the game with stepped ad networks (short videos, no delays) and drives the overlay.</summary>
internal static class AdsTestKit
{
    /// <summary>Every load fills at once, nothing fails, videos last 1 s, skippable ads can close after 0.5 s.</summary>
    public static AdSettings Quick(Action<AdSettings>? change = null)
    {
        var s = AdSettings.AlwaysFill();
        foreach (var n in new[] { s.unitNet, s.placementNet })
        {
            n.videoSecondsMin = n.videoSecondsMax = 1;
            n.closeButtonAfter = 0.5;
        }
        change?.Invoke(s);
        return s;
    }

    /// <summary>Boots (the boot starts the ads manager), then asks both networks for fresh ads and lets them answer.</summary>
    public static GameTestHost Booted(AdSettings? ads = null, string? config = null)
    {
        var t = new GameTestHost(ads: ads ?? Quick(), config: config);
        t.Boot();
        t.Step(3);
        QfAdsManager.Get().LoadVideos();
        t.Step(3);
        return t;
    }

    public static AdOverlay Overlay(this GameTestHost t) => t.Ads.Overlay;

    /// <summary>Steps until a full-screen ad is up; its network, or null if none came.</summary>
    public static string? AwaitAd(this GameTestHost t, int frames = 10)
    {
        for (int i = 0; i < frames && !t.Overlay().IsShowingFullScreen; i++) t.Step();
        return t.Overlay().CurrentAd?.Network;
    }

    /// <summary>Plays the ad on screen to its end and presses its close button (through the pointer).</summary>
    public static void WatchAndClose(this GameTestHost t)
    {
        var overlay = t.Overlay();
        var ad = overlay.CurrentAd ?? throw new InvalidOperationException("no ad on screen");
        t.Host.StepSeconds((float)ad.Seconds + 0.1f);
        Assert.True(overlay.CanClose);
        t.Host.Click(CloseButton(t).ScreenPosition);
        t.Step(3);
    }

    public static Vesk.Engine.UI.RectTransform CloseButton(GameTestHost t) =>
        t.Engine.FindAll<Vesk.Engine.UI.Button>().Single(b => b.Owner.Name == "Close" && b.Owner.Transform.Root.Owner.Name == "AdOverlay").RectTransform;

    /// <summary>Each of <paramref name="expected"/> appears in <paramref name="lines"/>, in this order (others may come between).</summary>
    public static void InOrder(IReadOnlyList<string> lines, params string[] expected)
    {
        int at = 0;
        foreach (var line in expected)
        {
            int found = -1;
            for (int i = at; i < lines.Count; i++) if (lines[i] == line) { found = i; break; }
            Assert.True(found >= 0, $"\"{line}\" missing after line {at} of:\n{string.Join("\n", lines)}");
            at = found + 1;
        }
    }

    public static List<string> Lines(this GameTestHost t, string prefix) =>
        t.Engine.Log.Entries.Where(e => e.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(e => (e.Level == LogLevel.Warning ? "warning: " : "") + e.Message).ToList();
}
