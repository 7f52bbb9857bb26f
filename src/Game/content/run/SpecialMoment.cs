/*
 * Shows the special attack on screen by polling the game state each frame, with no events
 * involved. OnFrame works out whether a special is running, calls Begin on the frame it starts,
 * and then drives the glow, the title and the flash from one shared clock, _since. Each part
 * switches its own object off when it has faded, and Begin switches them on again. The static
 * Build creates the canvas and its parts, adds this behaviour and hands it the references.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>
/// The special's moment: when it starts, a title slams in over the lane and a golden glow rims the screen
/// for as long as the special lasts (with one bright flash at the start unless flashes are reduced).
/// </summary>
public sealed class SpecialMoment : Behaviour
{
    public const float TITLE_IN_SECONDS = 0.3f;
    /// <summary>
    /// The three title phases run one after another, so the whole title lasts 0.3 + 1.1 + 0.35 =
    /// 1.75 seconds if the special lasts that long.
    /// </summary>
    public const float TITLE_HOLD_SECONDS = 1.1f;
    public const float TITLE_OUT_SECONDS = 0.35f;
    public const float FLASH_SECONDS = 0.3f;
    public const float GLOW_FADE_SECONDS = 0.25f;
    public const float GLOW_PULSE_PERIOD = 0.6f;

    internal CanvasGroup? _title;
    internal RectTransform? _titleRect;
    internal CanvasGroup? _glow;
    internal Image? _flash;

    /// <summary>
    /// Last frame's state, kept so that the start is noticed once and not on every frame of the
    /// special.
    /// </summary>
    private bool _wasDoing;
    /// <summary>
    /// Below zero means no special is running; the title and the flash read that as "finish now".
    /// </summary>
    private float _since = -1f;
    /// <summary>
    /// The fade level without the pulse. It is kept apart from the group's alpha so that the pulse
    /// never feeds back into the fade.
    /// </summary>
    private float _glowAlpha;

    /// <summary>Seconds since the special started, or −1 while none is running.</summary>
    public float SecondsSinceStart => _since;

    protected override void OnCreated() => Clear();

    protected override void OnFrame()
    {
        // A boss intro counts as no special. If one plays while the flag is set, the title, glow
        // and flash wait, and start from the beginning once the intro ends.
        bool doing = Player.Require().gameVars.isDoingSpecial && !(EnemiesManager.Require()._currentBoss is { IsDoingIntro: true });
        float dt = Engine.Time.Delta;
        // This has to come before _wasDoing is updated, or the start would never be seen.
        if (doing && !_wasDoing) Begin();
        _wasDoing = doing;

        // Begin has just set the clock to 0 on the first frame, so it never counts on from -1.
        if (doing) _since += dt;
        else if (_since >= 0f) _since = -1f;

        // The glow follows the special in and out; it breathes while it lasts.
        float target = doing ? 1f : 0f;
        // A full fade takes 0.25 seconds: a frame of 0.05 seconds moves the level by 0.2, so five
        // such frames go from 0 to 1.
        _glowAlpha = MoveTowards(_glowAlpha, target, dt / GLOW_FADE_SECONDS);
        if (_glow != null)
        {
            // Swings between 0.6 and 1: the peak comes 0.15 seconds in and the low point at 0.45.
            // After the special the factor is 1, so only the fade acts.
            float pulse = doing ? 0.8f + 0.2f * MathF.Sin(_since * MathF.Tau / GLOW_PULSE_PERIOD) : 1f;
            _glow.Alpha = _glowAlpha * pulse;
            if (_glowAlpha <= 0f && _glow.Owner.ActiveSelf) _glow.Owner.SetActive(false);
        }
        AnimateTitle();
        if (_flash != null && _flash.Owner.ActiveSelf)
        {
            // Fades from 0.55 to nothing over 0.3 seconds, with 0.275 left at the halfway point. A
            // special that ends early gives 1, which hides the flash in the same frame.
            float u = _since < 0f ? 1f : _since / FLASH_SECONDS;
            var c = _flash.Color;
            _flash.Color = new Vector4(c.X, c.Y, c.Z, 0.55f * MathF.Max(0f, 1f - u));
            if (u >= 1f) _flash.Owner.SetActive(false);
        }
    }

    /// <summary>
    /// Only switches things on. The alphas and the title's scale are set later in the same frame by
    /// OnFrame and AnimateTitle.
    /// </summary>
    private void Begin()
    {
        _since = 0f;
        _glow?.Owner.SetActive(true);
        _title?.Owner.SetActive(true);
        if (_flash != null && !GameConfigs.NO_CRAZY_FLASHES) _flash.Owner.SetActive(true);
    }

    private void AnimateTitle()
    {
        if (_title == null || _titleRect == null || !_title.Owner.ActiveSelf) return;
        // With no special running, the huge value falls through to the last branch, where u is
        // capped at 1 and the title is hidden at once, even in the middle of its entry.
        float t = _since < 0f ? float.MaxValue : _since;
        if (t < TITLE_IN_SECONDS)
        {
            float u = t / TITLE_IN_SECONDS;
            // Shrinks from 2.2 to 1. OutBack overshoots to about 1.1, so the title dips to about
            // 0.88 before it settles. It is fully opaque from the halfway point, 0.15 seconds in.
            float s = 2.2f - 1.2f * OutBack(u);
            _titleRect.Transform.LocalScale = new Vector3(s, s, 1f);
            _title.Alpha = MathF.Min(1f, u * 2f);
        }
        else if (t < TITLE_IN_SECONDS + TITLE_HOLD_SECONDS)
        {
            _titleRect.Transform.LocalScale = Vector3.One;
            _title.Alpha = 1f;
        }
        else
        {
            // Counts from 1.4 seconds. At 1.575 u is 0.5, giving a scale of 1.125 and an alpha of
            // 0.5.
            float u = MathF.Min(1f, (t - TITLE_IN_SECONDS - TITLE_HOLD_SECONDS) / TITLE_OUT_SECONDS);
            float s = 1f + 0.25f * u;
            _titleRect.Transform.LocalScale = new Vector3(s, s, 1f);
            _title.Alpha = 1f - u;
            if (u >= 1f) _title.Owner.SetActive(false);
        }
    }

    private void Clear()
    {
        _glowAlpha = 0f;
        if (_glow != null) { _glow.Alpha = 0f; _glow.Owner.SetActive(false); }
        if (_title != null) { _title.Alpha = 0f; _title.Owner.SetActive(false); }
        _flash?.Owner.SetActive(false);
    }

    /// <summary>
    /// Never passes the target, whichever side it comes from, so the glow level stays within 0 and
    /// 1.
    /// </summary>
    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    /// <summary>
    /// Gives 0 at 0 and 1 at 1, going above 1 on the way, with its peak near 0.58. The callers' end
    /// values depend on those two points.
    /// </summary>
    private static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float p = t - 1f;
        return 1f + c3 * p * p * p + c1 * p * p;
    }

    /// <summary>The glow, the flash and the title on a canvas over the run's HUD, under the wheel.</summary>
    public static SpecialMoment Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var canvas = UiObjects.CreateCanvas(engine, "SpecialCanvas", 12);
        var root = canvas.Transform;

        var glowRoot = UiObjects.CreateElement(root, "Glow", Vector2.Zero);
        glowRoot.Stretch();
        var glow = glowRoot.Owner.AddComponent<CanvasGroup>();
        // The group covers the whole screen, so it has to let touches through to the HUD below.
        glow.BlocksRaycasts = false;
        glow.Interactable = false;
        // Soft rim: wide faint bands outside, a narrow bright one at the edge.
        Rim(glowRoot.Transform, "Outer", 210f, UIPalette.Rgb(0xFF8A1E, 0.16f), 0f);
        Rim(glowRoot.Transform, "Middle", 120f, UIPalette.Rgb(0xFFA42E, 0.24f), 0f);
        Rim(glowRoot.Transform, "Inner", 60f, UIPalette.Rgb(0xFFC93C, 0.34f), 0f);
        // All four bands start at the screen edge, so they add up there: 10 units in, all four
        // overlap, at 40 three, at 100 two, and at 150 only the outer one.
        Rim(glowRoot.Transform, "Edge", 22f, UIPalette.Rgb(0xFFF1A8, 0.7f), 0f);

        var flash = UiObjects.CreateImage(root, "Flash", Vector2.Zero, UIPalette.Rgb(0xFFF4C8, 0.55f));
        flash.RectTransform.Stretch();
        // The flash is outside both canvas groups, so it has to let touches through by itself.
        flash.RaycastTarget = false;

        var titleRect = UiObjects.CreateElement(root, "Title", new Vector2(1000f, 300f));
        titleRect.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 300f), new Vector2(0f, 330f), new Vector2(0.5f, 0.5f));
        var title = titleRect.Owner.AddComponent<CanvasGroup>();
        title.BlocksRaycasts = false;
        title.Interactable = false;
        // Light bursting out from behind the title.
        var rays = Kit.Icon(titleRect.Transform, "Rays", "rays", 1150f);
        rays.Color = UIPalette.Rgb(0xFFE27A, 0.55f);
        rays.Owner.AddComponent<KitSpin>();
        var burst = UiObjects.CreateImage(titleRect.Transform, "Burst", new Vector2(820f, 250f), UIPalette.Rgb(0xFF7A1A, 0.85f));
        burst.Shape = ImageShape.RoundedRectangle;
        burst.CornerRadius = 125f;
        burst.BorderWidth = 8f;
        burst.BorderColor = UIPalette.Ink;
        burst.RaycastTarget = false;
        burst.Transform.LocalEulerAngles = new Vector3(0f, 0f, 4f);
        Kit.Label(titleRect.Transform, "Text", "SPECIAL!", 150f, new Vector2(800f, 170f), new Vector2(0f, 22f), UIPalette.Gold, 10f);
        Kit.Label(titleRect.Transform, "Sub", "x3 TO x5 DAMAGE", 46f, new Vector2(760f, 60f), new Vector2(0f, -78f));

        var moment = canvas.Owner.AddComponent<SpecialMoment>();
        moment._glow = glow;
        moment._title = title;
        moment._titleRect = titleRect;
        moment._flash = flash;
        return moment;
    }

    // One band of the rim: a strip along each edge; bands laid over each other brighten towards the edge.
    private static void Rim(Transform parent, string name, float width, Vector4 color, float radius)
    {
        // The strips are sized for a 1080 by 1920 area. The upright ones are shorter by the band
        // width at each end, 1920 - 420 = 1500 for the 210 band, so the corners are not covered
        // twice by the same colour.
        var sides = new (Vector2 Anchor, Vector2 Size)[]
        {
            (new Vector2(0.5f, 1f), new Vector2(1080f + 2f * radius, width)),
            (new Vector2(0.5f, 0f), new Vector2(1080f + 2f * radius, width)),
            (new Vector2(0f, 0.5f), new Vector2(width, 1920f - 2f * width)),
            (new Vector2(1f, 0.5f), new Vector2(width, 1920f - 2f * width)),
        };
        foreach (var (anchor, size) in sides)
        {
            var band = UiObjects.CreateImage(parent, name, size, color);
            // The anchor is also the pivot, so each strip lies flush with its edge and extends
            // inwards.
            band.RectTransform.Place(anchor, size, Vector2.Zero, anchor);
            band.Shape = ImageShape.RoundedRectangle;
            band.CornerRadius = MathF.Min(radius, width / 2f);
            band.RaycastTarget = false;
        }
    }
}
