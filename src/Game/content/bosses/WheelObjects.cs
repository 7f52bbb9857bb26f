using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;
using Vesk.Game.Run;

namespace Vesk.Game.Content;

/// <summary>
/// The boss-fight overlay of the run: the timing wheel (13 bars in a fan, the pointer, the three
/// notifications, the first-time hint) over a tint of the slowed world, and the boss attack timer bar.
/// </summary>
public static class WheelObjects
{
    // The wheel lies over the whole interface; the boss's bars lie under it, with the world.
    public const int SortOrder = 60;
    public const int HudSortOrder = 5;

    // Section i is centred on the pointer angle 90 + 27.6 − 4.6·i; the bars sit exactly there.
    public const float InitialSectionAngle = 27.6f + WheelPointerGenerator.BAR_SEPARATION / 2f;
    public const float PointerMinAngle = 62f;
    public const float PointerMaxAngle = 118f;
    public const float PointerSpeed = 80f;
    public const float BarInner = 130f;
    public const float BarLength = 430f;
    public const float NeedleLength = 600f;
    public const float FanHeight = 0.125f;
    public const float FanScale = 0.72f;

    // Light against dark, so the two part by lightness as well as by hue (see WheelPalette for the other pair).
    public static readonly Vector4 ColorHit = WheelPalette.StandardHit;
    public static readonly Vector4 ColorFail = WheelPalette.StandardMiss;
    // The notifications keep bright hues of their own: they are words, read whatever their colour.
    private static readonly Vector4 NotifHit = Material.Hex("#3FDD5C");
    private static readonly Vector4 NotifMiss = Material.Hex("#E2433B");
    public static readonly Vector4 ColorCritical = Material.Hex("#FFC93C");
    private static readonly Vector4 Ink = Material.Hex("#1B1230");

    /// <summary>The boss's bar canvas (returned, the boss's health bar goes there too) and the wheel's canvas.</summary>
    public static (Canvas Hud, UIAttackTimerBoss Timer, UIWheelAction Wheel) Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var hud = UiObjects.CreateCanvas(engine, "BossHudCanvas", HudSortOrder);
        var timer = BuildAttackTimer(hud.Transform);
        var canvas = UiObjects.CreateCanvas(engine, "BossFightCanvas", SortOrder);
        var wheel = BuildWheel(canvas.Transform);
        return (hud, timer, wheel);
    }

    public static UIWheelAction BuildWheel(Transform canvas)
    {
        var root = UiObjects.CreateElement(canvas, "UIWheelAction", Vector2.Zero);
        root.Stretch();
        var group = root.Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var wheel = root.Owner.AddComponent<UIWheelAction>();

        var tint = UiObjects.CreateImage(root.Transform, "SlowMoTint", Vector2.Zero, new Vector4(0.16f, 0.06f, 0.32f, 0.38f));
        tint.RectTransform.Stretch();
        tint.RaycastTarget = false;

        var blocker = UiObjects.CreateImage(root.Transform, "TapBlocker", Vector2.Zero, Vector4.Zero);
        blocker.RectTransform.Stretch();
        blocker.Owner.SetActive(false);

        // The fan's centre, low in the picture and a little smaller than the world: the hero standing before
        // the dragon stays in sight above it, the one who has to jump.
        var fan = UiObjects.CreateElement(root.Transform, "Fan", Vector2.Zero);
        fan.Place(new Vector2(0.5f, FanHeight), Vector2.Zero);
        fan.Transform.LocalScale = new Vector3(FanScale, FanScale, 1f);

        var sections = UiObjects.CreateImage(fan.Transform, "Sections", new Vector2(760f, 700f), new Vector4(0.09f, 0.06f, 0.16f, 0.5f));
        sections.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 700f), Vector2.Zero, new Vector2(0.5f, 0.16f));
        sections.Shape = ImageShape.RoundedRectangle;
        sections.CornerRadius = 60f;
        sections.BorderWidth = 6f;
        sections.BorderColor = Ink;
        sections.RaycastTarget = false;

        var bar = UiObjects.CreateImage(sections.Transform, "Pivot-Bar07", new Vector2(40f, BarLength), ColorFail);
        bar.RectTransform.Place(new Vector2(0.5f, 0.16f), new Vector2(40f, BarLength), Vector2.Zero, new Vector2(0.5f, -BarInner / BarLength));
        bar.Shape = ImageShape.RoundedRectangle;
        bar.CornerRadius = 14f;
        bar.BorderWidth = 4f;
        bar.BorderColor = Ink;
        bar.RaycastTarget = false;
        bar.Owner.AddComponent<WheelPointerGenerator>().OnClickGenerate();
        foreach (var section in sections.Transform.Children) Decorate(section);

        var pivot = UiObjects.CreateElement(fan.Transform, "PointerPivot", Vector2.Zero);
        pivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var needle = UiObjects.CreateImage(pivot.Transform, "Needle", new Vector2(NeedleLength, 24f), Vector4.One);
        needle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(NeedleLength, 24f), Vector2.Zero, new Vector2(0f, 0.5f));
        needle.Shape = ImageShape.RoundedRectangle;
        needle.CornerRadius = 12f;
        needle.BorderWidth = 5f;
        needle.BorderColor = Ink;
        needle.RaycastTarget = false;
        var tip = UiObjects.CreateImage(pivot.Transform, "NeedleTip", new Vector2(46f, 46f), Material.Hex("#FFE27A"), new Vector2(NeedleLength - 8f, 0f));
        tip.Shape = ImageShape.Ellipse;
        tip.BorderWidth = 6f;
        tip.BorderColor = Ink;
        tip.RaycastTarget = false;

        var hub = UiObjects.CreateImage(fan.Transform, "Hub", new Vector2(250f, 250f), Material.Hex("#2B1F4A"));
        hub.Shape = ImageShape.Ellipse;
        hub.BorderWidth = 10f;
        hub.BorderColor = Material.Hex("#FFC93C");
        hub.RaycastTarget = false;
        var tap = UiObjects.CreateText(hub.Transform, "Tap", "TAP!", 78f, new Vector2(240f, 120f));
        Style(tap, Vector4.One);

        wheel._initialSectionAngle = InitialSectionAngle;
        wheel._sectionSeparationAngle = WheelPointerGenerator.BAR_SEPARATION;
        wheel._colorFail = ColorFail;
        wheel._colorHit = ColorHit;
        wheel._colorCritical = ColorCritical;
        wheel._parentSections = sections.Transform;
        wheel._pointerSpeed = PointerSpeed;
        wheel._pointerMinAngle = PointerMinAngle;
        wheel._pointerMaxAngle = PointerMaxAngle;
        wheel._pointerPivotRT = pivot;
        wheel._canvasGroup = group;
        wheel._tapBlocker = blocker;
        wheel._textNotif_Hit = Notification(fan.Transform, "TextNotif-Hit", "DODGED!", NotifHit);
        wheel._textNotif_Critical = Notification(fan.Transform, "TextNotif-Critical", "PERFECT!", ColorCritical);
        wheel._textNotif_Miss = Notification(fan.Transform, "TextNotif-Miss", "MISS!", NotifMiss);
        wheel._panelTutorial = Tutorial(root.Transform).Owner;
        return wheel;
    }

    // Each bar carries both looks; the wheel shows one: a white dot at the tip (hit) or dark bands across (miss).
    private static void Decorate(Transform bar)
    {
        var mark = UiObjects.CreateImage(bar, UIWheelAction.MARK_NAME, new Vector2(30f, 30f), Vector4.One);
        mark.RectTransform.SetAnchors(new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.9f));
        mark.Shape = ImageShape.Ellipse;
        mark.BorderWidth = 5f;
        mark.BorderColor = Ink;
        mark.RaycastTarget = false;
        float[] bands = [0.3f, 0.55f, 0.8f];
        for (int i = 0; i < bands.Length; i++)
        {
            var band = UiObjects.CreateImage(bar, UIWheelAction.HATCH_NAME + i, new Vector2(0f, 16f), Ink);
            band.RectTransform.SetAnchors(new Vector2(0f, bands[i]), new Vector2(1f, bands[i]));
            band.RectTransform.SizeDelta = new Vector2(0f, 16f);
            band.RaycastTarget = false;
        }
    }

    /// <summary>
    /// The three notifications share one spot, so two shown at once would overlap. At 700 up and
    /// 200 tall the box covers 600 to 800, clear of the panel's top at 588. Each starts hidden.
    /// </summary>
    private static Text Notification(Transform parent, string name, string value, Vector4 color)
    {
        var text = UiObjects.CreateText(parent, name, value, 150f, new Vector2(900f, 200f), new Vector2(0f, 700f));
        Style(text, color);
        // Must follow Style, which sets the width to 7.
        text.OutlineWidth = 10f;
        text.Owner.SetActive(false);
        return text;
    }

    private static Image Tutorial(Transform parent)
    {
        // At the top, under the banner (the stage panel is gone once the boss is called), clear of the fan
        // and the hero.
        var panel = UiObjects.CreateImage(parent, "PanelTutorial", new Vector2(860f, 190f), Material.Hex("#FFF6DF"));
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(860f, 190f), new Vector2(0f, -270f));
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 40f;
        panel.BorderWidth = 6f;
        panel.BorderColor = Ink;
        panel.RaycastTarget = false;
        var text = UiObjects.CreateText(panel.Transform, "Hint", "Tap on a BRIGHT bar with a dot\nto jump over the dragon's fire!", 50f, new Vector2(800f, 170f));
        text.Bold = true;
        text.Color = Ink;
        text.RaycastTarget = false;
        panel.Owner.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The shared look of the outlined texts. It also takes them out of raycasts, so lettering does
    /// not intercept taps.
    /// </summary>
    private static void Style(Text text, Vector4 color)
    {
        text.Bold = true;
        text.Color = color;
        text.OutlineColor = Ink;
        text.OutlineWidth = 7f;
        text.RaycastTarget = false;
    }

    public static UIAttackTimerBoss BuildAttackTimer(Transform canvas)
    {
        // Under the boss's bar, in the middle column between the run's side cards.
        var size = new Vector2(440f, 64f);
        var panel = UiObjects.CreateImage(canvas, "UIAttackTimerBoss", size, Material.Hex("#2B1F4A"));
        // Anchored to the middle of the top edge, so the offset counts down from the top whatever
        // the canvas height.
        panel.RectTransform.Place(new Vector2(0.5f, 1f), size, new Vector2(0f, -772f));
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 32f;
        panel.BorderWidth = 6f;
        panel.BorderColor = Ink;
        panel.RaycastTarget = false;

        // 410 by 38, which leaves a margin of 15 at the sides and 13 above and below. The corner
        // radius of 19 is half the height, giving fully rounded ends like the panel's 32 of 64.
        var fill = UiObjects.CreateImage(panel.Transform, "Fill", size - new Vector2(30f, 26f), Material.Hex("#FF7A2A"));
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = 19f;
        fill.FillMethod = FillMethod.Horizontal;
        // Empty at first; the timer component gets this image below and drives it.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        // Narrowed to 340 and shifted right by 30, the label starts at -140; the badge, centred at
        // -192 with radius 45, ends at -147, so they do not touch.
        var label = UiObjects.CreateText(panel.Transform, "Label", "DRAGON ATTACK", 32f, new Vector2(size.X - 100f, 52f), new Vector2(30f, 0f));
        Style(label, Vector4.One);
        label.OutlineWidth = 5f;

        // A flame badge at the bar's left end.
        var badge = UiObjects.CreateImage(panel.Transform, "Badge", new Vector2(90f, 90f), Material.Hex("#FFC93C"), new Vector2(-size.X / 2f + 28f, 0f));
        badge.Shape = ImageShape.Ellipse;
        badge.BorderWidth = 7f;
        badge.BorderColor = Ink;
        badge.RaycastTarget = false;
        var outer = UiObjects.CreateImage(badge.Transform, "Flame", new Vector2(44f, 58f), Material.Hex("#FF5A1F"), new Vector2(0f, 2f));
        outer.Shape = ImageShape.Ellipse;
        outer.RaycastTarget = false;
        var inner = UiObjects.CreateImage(badge.Transform, "FlameCore", new Vector2(22f, 30f), Material.Hex("#FFF0A0"), new Vector2(0f, -7f));
        inner.Shape = ImageShape.Ellipse;
        inner.RaycastTarget = false;

        var timer = panel.Owner.AddComponent<UIAttackTimerBoss>();
        timer._imgFillAttackTimer = fill;
        return timer;
    }
}
