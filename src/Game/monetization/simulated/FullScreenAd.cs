/*
 * Builds the scene objects of a playing full-screen ad and moves them on as time passes. Build
 * creates the whole tree under one backdrop, fills the fields that change later, and ends with a
 * call to Advance, so the ad is consistent before its owner sees it. From then on the owner feeds
 * real seconds to Advance, which derives the countdown, progress bar, hint and close button from
 * Elapsed and the presentation's two times. The close button only calls the onClose handler given
 * to Build; how the ad ended and when Root goes away are left to the owner.
 */
using System.Globalization;
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Monetization.Simulated;

/// <summary>
/// A full-screen ad while it plays: "Advertisement", the format, the product's art, a countdown, a progress bar
/// and a close button that appears when the ad allows it. Its backdrop catches every press beneath it.
/// </summary>
internal sealed class FullScreenAd
{
    private static readonly Vector4 Ink = Material.Hex("#1A1330");

    /// <summary>
    /// These stay null until Build has assigned them, so Advance must not run earlier.
    /// </summary>
    private Text _countdown = null!;
    private Text _hint = null!;
    private Image _progress = null!;
    private SceneObject _close = null!;
    private RectTransform _art = null!;

    private FullScreenAd(AdPresentation presentation, float volumeBefore, Action<AdEnding> onEnded)
    {
        Presentation = presentation;
        VolumeBefore = volumeBefore;
        OnEnded = onEnded;
    }

    public AdPresentation Presentation { get; }
    public float VolumeBefore { get; }
    /// <summary>
    /// Neither this nor VolumeBefore is used inside the class; both travel with the ad for whoever
    /// ends it.
    /// </summary>
    public Action<AdEnding> OnEnded { get; }
    public SceneObject Root { get; private set; } = null!;
    /// <summary>
    /// Seconds played, summed from the deltas. It is not capped at the ad's length and keeps
    /// growing while a finished ad waits to be closed.
    /// </summary>
    public double Elapsed { get; private set; }
    public bool CloseShown => _close.ActiveSelf;

    public static FullScreenAd Build(Transform parent, AdPresentation p, float volumeBefore, Action<AdEnding> onEnded, Action onClose)
    {
        var ad = new FullScreenAd(p, volumeBefore, onEnded);
        var art = AdCreatives.Get(p.Creative);

        // The backdrop is a hit target over the whole picture: presses stop here.
        var backdrop = UiObjects.CreateImage(parent, "FullScreenAd", Vector2.Zero, Ink);
        backdrop.RectTransform.Stretch();
        // Everything below hangs under the backdrop, so Root stands for the whole ad.
        ad.Root = backdrop.Owner;
        var root = backdrop.Transform;

        var sky = UiObjects.CreateImage(root, "Sky", Vector2.Zero, art.Top);
        sky.RectTransform.Stretch(0, 760, 0, 0);
        sky.RaycastTarget = false;
        var ground = UiObjects.CreateImage(root, "Ground", Vector2.Zero, art.Bottom);
        ground.RectTransform.Stretch(0, 0, 0, 1160);
        ground.RaycastTarget = false;
        for (int i = 0; i < 6; i++)
        {
            // Six ellipses, from 980 down to 380 in size, share one centre; at 0.06 opacity each,
            // their overlap makes the middle brightest.
            var glow = AdArt.Part(root, new Vector2(980 - i * 120), Vector4.One with { W = 0.06f }, new Vector2(0, 220), ImageShape.Ellipse);
            glow.RaycastTarget = false;
        }
        for (int i = 0; i < 14; i++)
        {
            // Confetti scattered by a fixed pattern, tinted by the product's accent.
            float x = -470 + (i * 173) % 940, y = -560 + (i * 389) % 1500;
            var bit = AdArt.Part(root, new Vector2(26 + i % 3 * 10), (i % 2 == 0 ? art.Accent : Vector4.One) with { W = 0.55f }, new Vector2(x, y),
                i % 3 == 0 ? ImageShape.Ellipse : ImageShape.RoundedRectangle);
            bit.Transform.LocalEulerAngles = new Vector3(0, 0, i * 37);
        }

        var iconBack = AdArt.Part(root, new Vector2(420), Vector4.One, new Vector2(0, 300), ImageShape.RoundedRectangle);
        iconBack.CornerRadius = 96;
        iconBack.BorderWidth = 10;
        iconBack.BorderColor = Ink;
        // The icon is a child of this tile, so scaling the tile in Advance pulses both.
        ad._art = iconBack.RectTransform;
        AdArt.Icon(iconBack.Transform, art, 280);

        var title = UiObjects.CreateText(root, "Title", art.Title, 130, new Vector2(1000, 170), new Vector2(0, -40));
        title.Bold = true;
        title.OutlineColor = Ink;
        title.OutlineWidth = 10;
        title.AutoSize = true;
        title.MinFontSize = 60;
        var tagline = UiObjects.CreateText(root, "Tagline", art.Tagline, 58, new Vector2(940, 150), new Vector2(0, -190));
        tagline.OutlineColor = Ink;
        tagline.OutlineWidth = 5;
        tagline.AutoSize = true;
        tagline.MinFontSize = 30;

        var cta = AdArt.Part(root, new Vector2(620, 160), Material.Hex("#3DDC84"), new Vector2(0, -430), ImageShape.RoundedRectangle);
        var ctaText = AdArt.ActionLabel(cta, art.Action, 8, 76, new Vector2(600, 140), 6);
        ctaText.RaycastTarget = false;

        // Top bar: what this is, and how long it lasts.
        var bar = UiObjects.CreateImage(root, "TopBar", Vector2.Zero, Ink with { W = 0.72f });
        bar.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1080, 190), Vector2.Zero, new Vector2(0.5f, 1f));
        bar.RaycastTarget = false;
        var label = UiObjects.CreateText(bar.Transform, "Advertisement", "Advertisement", 50, new Vector2(640, 70));
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(640, 70), new Vector2(470, 28));
        label.Align = TextAlign.Left;
        label.Bold = true;
        label.OutlineColor = Ink;
        label.OutlineWidth = 4;
        string format = p.Format == AdFormat.Rewarded ? "Rewarded video" : "Video ad";
        var sub = UiObjects.CreateText(bar.Transform, "Format", $"{format} - {p.Network}{(p.TestMode ? " - test ad" : "")}", 36, new Vector2(640, 56));
        sub.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(640, 56), new Vector2(470, -34));
        sub.Align = TextAlign.Left;
        sub.Color = Vector4.One with { W = 0.8f };
        AdArt.Badge(bar.Transform, "AD", new Vector2(0f, 0.5f), new Vector2(90, 0));

        var timer = AdArt.Part(bar.Transform, new Vector2(120), Vector4.One with { W = 0.15f }, Vector2.Zero, ImageShape.Ellipse);
        // Same anchor, size and offset as the close button further down: the two take turns in
        // this spot, switched by Advance.
        timer.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(120, 120), new Vector2(-90, 0));
        timer.BorderWidth = 5;
        timer.BorderColor = Vector4.One;
        // Advance reaches the circle as the parent of this text, so the text must stay its direct
        // child.
        ad._countdown = UiObjects.CreateText(timer.Transform, "Countdown", "", 58, new Vector2(120, 120));
        ad._countdown.Bold = true;
        ad._countdown.OutlineColor = Ink;
        ad._countdown.OutlineWidth = 4;

        ad._hint = UiObjects.CreateText(root, "Hint", "", 44, new Vector2(900, 70));
        ad._hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 70), new Vector2(0, 170));
        ad._hint.OutlineColor = Ink;
        ad._hint.OutlineWidth = 4;

        var track = AdArt.Part(root, Vector2.Zero, Ink with { W = 0.5f }, Vector2.Zero, ImageShape.RoundedRectangle); // dark: the gold fill reads on any art
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(960, 30), new Vector2(0, 100));
        track.CornerRadius = 15;
        track.Owner.Name = "ProgressTrack";
        ad._progress = AdArt.Part(track.Transform, Vector2.Zero, Material.Hex("#FFD23F"), Vector2.Zero, ImageShape.RoundedRectangle);
        ad._progress.Owner.Name = "Progress";
        // Stretched over the track, so the fill fraction maps to the full width: 0.5 fills 480 of
        // 960.
        ad._progress.RectTransform.Stretch();
        ad._progress.CornerRadius = 15;
        ad._progress.FillMethod = FillMethod.Horizontal;
        ad._progress.FillAmount = 0f;

        var close = UiObjects.CreateButton(bar.Transform, "Close", new Vector2(120, 120), Vector4.One, "", Vector2.Zero);
        close.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(120, 120), new Vector2(-90, 0));
        // Relies on CreateButton putting an Image on the button's own object; without one the next
        // line would throw.
        var closeImage = close.Owner.GetComponent<Image>()!;
        closeImage.Shape = ImageShape.Ellipse;
        closeImage.BorderWidth = 6;
        closeImage.BorderColor = Ink;
        for (int i = 0; i < 2; i++)
        {
            var stroke = AdArt.Part(close.Transform, new Vector2(70, 16), Ink, Vector2.Zero, ImageShape.RoundedRectangle);
            stroke.Transform.LocalEulerAngles = new Vector3(0, 0, i == 0 ? 45 : -45);
        }
        close.OnClick.AddListener(onClose);
        ad._close = close.Owner;
        // Starts hidden so that Advance is what reveals it, which happens at once when
        // CloseAfterSeconds is 0.
        ad._close.SetActive(false);

        // Has to come after the fields above are assigned, since it writes through them. The zero
        // delta sets the first texts and visibility without playing any time.
        ad.Advance(0f);
        return ad;
    }

    /// <summary>
    /// With Seconds 15, CloseAfterSeconds 5 and Elapsed 3.2, the circle shows 12 (time to the end),
    /// an interstitial's hint says 2 s (time to the close button) and the bar stands at about 0.21.
    /// At 5 the close button replaces the circle.
    /// </summary>
    public void Advance(float realDelta)
    {
        Elapsed += realDelta;
        var p = Presentation;
        double left = Math.Max(0, p.Seconds - Elapsed);
        _progress.FillAmount = (float)Math.Clamp(Elapsed / p.Seconds, 0, 1);
        bool canClose = Elapsed >= p.CloseAfterSeconds;
        if (canClose && !_close.ActiveSelf) _close.SetActive(true);
        _countdown.Owner.Transform.Parent!.Owner.SetActive(!canClose);
        _countdown.Value = Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        // A rewarded ad goes through waiting, closable with the reward still unearned, and
        // finished; the middle stage drops out when CloseAfterSeconds equals Seconds. Rounding up
        // keeps the last second at 1 instead of 0.
        _hint.Value = p.Format == AdFormat.Rewarded
            ? left > 0 ? (canClose ? "Close now and lose the reward" : $"Reward in {Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)} s") : "Reward earned! Tap X to continue"
            : canClose ? "Tap X to close" : $"You can close this ad in {Math.Ceiling(p.CloseAfterSeconds - Elapsed).ToString(CultureInfo.InvariantCulture)} s";
        // Swings between 0.96 and 1.04, once in about 1.57 s (2 pi / 4).
        float pulse = 1f + 0.04f * MathF.Sin((float)Elapsed * 4f);
        _art.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }
}
