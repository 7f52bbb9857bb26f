using System.Numerics;
using Qf.Monetization;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;

namespace Vesk.Game.Monetization.Simulated;

/// <summary>
/// Draws what the simulated networks show, above everything and across scene loads: banner strips, and one
/// full-screen ad at a time that swallows input beneath it and ducks the sound. Once a frame it also runs the
/// stepped scheduler (tests) and the ads manager's answer timeouts.
/// </summary>
public sealed partial class AdOverlay : Behaviour
{
    public const int SortOrder = 3000;

    /// <summary>Master volume while a full-screen ad plays, as a share of the volume before.</summary>
    public const float DuckedVolume = 0.25f;

    private AdPlatform _platform = null!;
    // Banners below, full-screen ads above them: a banner made while an ad plays must not cover its close button.
    private Transform _bannerLayer = null!;
    private Transform _fullScreenLayer = null!;
    private readonly List<AdBannerStrip> _banners = new();
    private FullScreenAd? _current;

    internal static AdOverlay Create(AdPlatform platform)
    {
        var canvas = UiObjects.CreateCanvas(platform.Engine, "AdOverlay", SortOrder);
        canvas.Owner.KeepAcrossLoads();
        var overlay = canvas.Owner.AddComponent<AdOverlay>();
        overlay._platform = platform;
        overlay._bannerLayer = Layer(canvas, "Banners");
        overlay._fullScreenLayer = Layer(canvas, "FullScreen");
        return overlay;
    }

    private static Transform Layer(Canvas canvas, string name)
    {
        var layer = UiObjects.CreateElement(canvas.Transform, name, Vector2.Zero);
        layer.Stretch();
        return layer.Transform;
    }

    /// <summary>A full-screen ad is on screen.</summary>
    public bool IsShowingFullScreen => _current != null;

    /// <summary>The full-screen ad now playing, or none.</summary>
    public AdPresentation? CurrentAd => _current?.Presentation;

    /// <summary>Seconds the current ad has played.</summary>
    public double CurrentElapsed => _current?.Elapsed ?? 0;

    /// <summary>The current ad's close button is up.</summary>
    public bool CanClose => _current is { CloseShown: true };

    public IReadOnlyList<AdBannerStrip> Banners => _banners;

    internal AdBannerStrip CreateBanner(string network, bool top, bool testMode, int creative)
    {
        _banners.RemoveAll(b => b.IsDestroyed);
        var strip = AdBannerStrip.Build(this, _bannerLayer, network, top, testMode, AdCreatives.Get(creative));
        _banners.Add(strip);
        return strip;
    }

    internal void Forget(AdBannerStrip strip) => _banners.Remove(strip);

    /// <summary>Starts playing an ad; false (nothing shown) when one is already on screen.</summary>
    internal bool Present(AdPresentation presentation, Action<AdEnding> onEnded)
    {
        if (_current != null) return false;
        var audio = Engine.Audio;
        float volumeBefore = audio.MasterVolume;
        audio.MasterVolume = volumeBefore * DuckedVolume;
        _current = FullScreenAd.Build(_fullScreenLayer, presentation, volumeBefore, onEnded, Close);
        return true;
    }

    /// <summary>Presses the close button, if it is up.</summary>
    public bool PressClose()
    {
        if (_current is not { CloseShown: true } ad) return false;
        End(ad.Elapsed >= ad.Presentation.Seconds ? AdEnding.Completed : AdEnding.Skipped);
        return true;
    }

    /// <summary>Leaves the ad before it allows closing (Escape): the networks count it as not watched.</summary>
    public bool LeaveEarly()
    {
        if (_current == null) return false;
        if (_current.CloseShown) return PressClose();
        End(AdEnding.LeftEarly);
        return true;
    }

    private void Close() => PressClose();

    private void End(AdEnding ending)
    {
        var ad = _current;
        if (ad == null) return;
        _current = null;
        _ask = null;
        RewardAtStake = null;
        Engine.Audio.MasterVolume = ad.VolumeBefore;
        ad.Root.Destroy();
        ad.OnEnded(ending);
    }

    protected override void OnFrame()
    {
        _platform.Scheduler.Pump();
        float dt = Engine.Time.UnscaledDelta;
        if (_current != null)
        {
            if (!IsAskingToLeave) _current.Advance(dt);
            // Taken, not just seen: the press that leaves the ad must not also pause the run beneath it.
            if (Engine.Input.TryConsumePress(Key.Escape) || Engine.Input.TryConsumePress(PadButton.B)) OnEscape();
            else if (CheatsManager.autoPlay && _current.CloseShown) PressClose();
        }
        foreach (var banner in _banners) banner.Animate(Engine.Time.RealTime);
        QfAdsManager.Get().Tick(dt, _current != null, _platform.Settings.answerTimeoutSeconds);
    }

    protected override void OnDestroyed()
    {
        // Torn down with an ad on screen (the process ends, the tests reset): the sound comes back, the network hears it left.
        var ad = _current;
        _current = null;
        if (ad == null) return;
        Engine.Audio.MasterVolume = ad.VolumeBefore;
        ad.OnEnded(AdEnding.LeftEarly);
    }
}
