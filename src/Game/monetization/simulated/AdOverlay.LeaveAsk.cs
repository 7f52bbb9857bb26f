using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Monetization.Simulated;

// Esc on a rewarded video that has not played to its end asks first: leaving loses what the video pays,
// and a player who pressed Esc by habit must not lose a revival silently. The video stands still while asked.
public sealed partial class AdOverlay
{
    public const string LEAVE_TITLE = "Leave the video?";
    public const string LEAVE_DEFAULT_LOSS = "You will not get the reward";

    private static readonly Vector4 AskInk = Material.Hex("#1A1330");

    private SceneObject? _ask;
    private Text? _askLoss;

    /// <summary>
    /// What the next rewarded video pays, said as what leaving it loses ("You will not be revived"); the game
    /// sets it just before asking for the video, and it lasts until that video ends.
    /// </summary>
    public string? RewardAtStake { get; set; }

    /// <summary>The "Leave the video?" ask is up.</summary>
    public bool IsAskingToLeave => _ask is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The ask's two answers, for the keys and the tests.</summary>
    public Button? LeaveButton { get; private set; }
    public Button? StayButton { get; private set; }

    // Esc on the ad: a rewarded video still playing asks; anything else leaves as before.
    private void OnEscape()
    {
        if (_current == null) return;
        if (IsAskingToLeave)
        {
            AnswerLeave(false);
            return;
        }
        bool stake = _current.Presentation.Format == AdFormat.Rewarded && _current.Elapsed < _current.Presentation.Seconds;
        if (stake) AskToLeave();
        else LeaveEarly();
    }

    private void AskToLeave()
    {
        if (_current == null) return;
        if (_ask == null || _ask.IsDestroyed) BuildAsk(_current.Root.Transform);
        _askLoss!.Value = string.IsNullOrEmpty(RewardAtStake) ? LEAVE_DEFAULT_LOSS : RewardAtStake;
        _ask!.SetActive(true);
    }

    /// <summary>Answers the ask: leave (the video counts as not watched) or keep watching from where it stood.</summary>
    public void AnswerLeave(bool leave)
    {
        if (!IsAskingToLeave) return;
        _ask!.SetActive(false);
        if (leave) End(AdEnding.LeftEarly);
    }

    private void BuildAsk(Transform adRoot)
    {
        var veil = UiObjects.CreateImage(adRoot, "LeaveAsk", Vector2.Zero, AskInk with { W = 0.8f });
        veil.RectTransform.Stretch();
        _ask = veil.Owner;
        var card = AdArt.Part(veil.Transform, new Vector2(900, 620), Material.Hex("#2B2158"), new Vector2(0, 40), ImageShape.RoundedRectangle);
        card.CornerRadius = 60;
        card.BorderWidth = 8;
        card.BorderColor = Vector4.One;
        var title = UiObjects.CreateText(card.Transform, "Title", LEAVE_TITLE, 84, new Vector2(820, 120), new Vector2(0, 190));
        title.Bold = true;
        title.OutlineColor = AskInk;
        title.OutlineWidth = 8;
        _askLoss = UiObjects.CreateText(card.Transform, "Loss", "", 54, new Vector2(820, 90), new Vector2(0, 70));
        _askLoss.Color = Material.Hex("#FFD23F");
        _askLoss.OutlineColor = AskInk;
        _askLoss.OutlineWidth = 5;
        StayButton = AnswerButton(card.Transform, "BtnKeepWatching", "KEEP WATCHING", Material.Hex("#3DDC84"), new Vector2(0, -80), () => AnswerLeave(false));
        LeaveButton = AnswerButton(card.Transform, "BtnLeaveVideo", "LEAVE", Material.Hex("#E2433B"), new Vector2(0, -225), () => AnswerLeave(true));
    }

    private static Button AnswerButton(Transform parent, string name, string caption, Vector4 color, Vector2 position, Action onClick)
    {
        var button = UiObjects.CreateButton(parent, name, new Vector2(620, 120), color, "", position);
        var image = button.Owner.GetComponent<Image>()!;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 40;
        image.BorderWidth = 6;
        image.BorderColor = AskInk;
        AdArt.ActionLabel(image, caption, 6, 60, new Vector2(580, 100), 5).RaycastTarget = false;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
