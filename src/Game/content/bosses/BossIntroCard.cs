using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>
/// The boss intro as a cinematic: while the dragon's intro plays, the run's HUD (counters, upgrades, stage
/// progress) fades away and a name card sweeps in with the dragon's name; both come back the other way
/// when the intro ends, also when it is cut short. Runs on game time, so a pause holds it too.
/// </summary>
public sealed class BossIntroCard : Behaviour
{
    public const float HUD_FADE_SECONDS = 0.25f;
    public const float CARD_DELAY = 0.35f;
    public const float CARD_IN_SECONDS = 0.4f;
    public const float CARD_OUT_SECONDS = 0.25f;
    public const float CARD_SLIDE = 1100f;

    internal CanvasGroup? _runHud;
    internal CanvasGroup? _card;
    internal RectTransform? _cardRect;
    internal Text? _textName;
    internal Text? _textTitle;

    private bool _showing;
    private float _shownFor;
    private float _hideFor = -1f;
    private Vector2 _cardHome;
    private string? _rankShown;

    /// <summary>The intro is on screen: the HUD is (being) hidden and the card shown.</summary>
    public bool IsShowing => _showing;

    protected override void OnCreated()
    {
        if (_cardRect != null) _cardHome = _cardRect.AnchoredPosition;
        if (_card != null)
        {
            _card.Alpha = 0f;
            _card.Owner.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        var boss = EnemiesManager.Require()._currentBoss;
        bool intro = boss != null && !boss.IsDestroyPending && boss.IsDoingIntro;
        float dt = Engine.Time.Delta;
        if (intro && !_showing) Begin(boss!);
        else if (!intro && _showing) End();

        if (_showing)
        {
            _shownFor += dt;
            if (_runHud != null) _runHud.Alpha = MathF.Max(0f, 1f - _shownFor / HUD_FADE_SECONDS);
            float u = Math.Clamp((_shownFor - CARD_DELAY) / CARD_IN_SECONDS, 0f, 1f);
            PlaceCard(1f - OutBack(u), u);
        }
        else if (_hideFor >= 0f)
        {
            _hideFor += dt;
            float u = Math.Clamp(_hideFor / CARD_OUT_SECONDS, 0f, 1f);
            if (_runHud != null) _runHud.Alpha = u;
            PlaceCard(-u * u, 1f - u);
            if (u >= 1f) Finish();
        }
    }

    protected override void OnDisabled()
    {
        // Whatever cut the intro short, the HUD never stays hidden.
        if (_showing || _hideFor >= 0f) Finish();
    }

    private void Begin(EnemyBoss boss)
    {
        _showing = true;
        _shownFor = 0f;
        _hideFor = -1f;
        if (_runHud != null)
        {
            _runHud.Interactable = false;
            _runHud.BlocksRaycasts = false;
        }
        if (_textName != null) _textName.Value = boss.GetComponent<BossSkins>()?.DisplayName ?? "DRAGON";
        // Read once per rank: the title is the same for every intro of the scene.
        var rank = StageManager.Require().Rank?.rankName;
        if (_textTitle != null && rank != _rankShown)
        {
            _rankShown = rank;
            _textTitle.Value = string.IsNullOrEmpty(rank) ? "GUARDIAN OF THE LANE" : "GUARDIAN OF " + rank.ToUpperInvariant();
        }
        _card?.Owner.SetActive(true);
        PlaceCard(1f, 0f);
    }

    private void End()
    {
        _showing = false;
        _hideFor = 0f;
    }

    private void Finish()
    {
        _showing = false;
        _hideFor = -1f;
        if (_runHud != null)
        {
            _runHud.Alpha = 1f;
            _runHud.Interactable = true;
            _runHud.BlocksRaycasts = true;
        }
        if (_card != null)
        {
            _card.Alpha = 0f;
            _card.Owner.SetActive(false);
        }
    }

    // offset: 1 = off to the left, 0 = home, negative = leaving to the right.
    private void PlaceCard(float offset, float alpha)
    {
        if (_cardRect != null) _cardRect.AnchoredPosition = _cardHome + new Vector2(-offset * CARD_SLIDE, 0f);
        if (_card != null) _card.Alpha = alpha;
    }

    private static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float p = t - 1f;
        return 1f + c3 * p * p * p + c1 * p * p;
    }

    /// <summary>The card on its own canvas over the world, and the presenter that fades <paramref name="runHud"/>.</summary>
    public static BossIntroCard Build(GameEngine engine, Transform runScreen)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(runScreen);
        var hud = runScreen.Owner.GetComponent<CanvasGroup>() ?? runScreen.Owner.AddComponent<CanvasGroup>();
        var canvas = UiObjects.CreateCanvas(engine, "BossIntroCanvas", WheelObjects.HudSortOrder + 1);

        // A ribbon across the upper third: a red "BOSS" tag, the name in gold, its title under it.
        var root = UiObjects.CreateElement(canvas.Transform, "NameCard", new Vector2(1000f, 330f));
        root.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 330f), new Vector2(0f, -330f), new Vector2(0.5f, 1f));
        var group = root.Owner.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var ribbon = Kit.Card(root.Transform, "Ribbon", new Vector2(1000f, 250f), new Vector2(0f, -30f), UIPalette.Rgb(0x2A1240, 0.94f), 40f);
        var stripe = UiObjects.CreateImage(ribbon.Transform, "Stripe", new Vector2(940f, 10f), UIPalette.Rgb(0xFF5A3C), new Vector2(0f, -88f));
        stripe.Shape = ImageShape.RoundedRectangle;
        stripe.CornerRadius = 5f;
        stripe.RaycastTarget = false;

        var tag = UiObjects.CreateImage(root.Transform, "Tag", new Vector2(260f, 92f), UIPalette.Rgb(0xE2433B), new Vector2(0f, 96f));
        tag.Shape = ImageShape.RoundedRectangle;
        tag.CornerRadius = 46f;
        tag.BorderWidth = 6f;
        tag.BorderColor = UIPalette.Ink;
        tag.RaycastTarget = false;
        Kit.Icon(tag.Transform, "Skull", "icon-skull", 70f, new Vector2(-78f, 0f));
        Kit.Label(tag.Transform, "Text", "BOSS", 56f, new Vector2(150f, 80f), new Vector2(30f, 0f));

        var name = Kit.Label(root.Transform, "TextName", "DRAGON", 104f, new Vector2(940f, 124f), new Vector2(0f, -12f), UIPalette.Gold, 8f);
        var title = Kit.Label(root.Transform, "TextTitle", "", 44f, new Vector2(900f, 60f), new Vector2(0f, -104f), UIPalette.Rgb(0xFFD9C9));

        var card = canvas.Owner.AddComponent<BossIntroCard>();
        card._runHud = hud;
        card._card = group;
        card._cardRect = root;
        card._textName = name;
        card._textTitle = title;
        return card;
    }
}
