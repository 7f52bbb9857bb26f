/*
 * Builds the end screens in code and hands each screen component the buttons, texts and objects it
 * drives. The death card is laid out from its top edge, and DeathCardLayout gets the same measures
 * so it can close the card when the revive button is hidden. The victory screen joins an animator
 * for the opening, VictoryRewards with its flyers and the marks they fly between, and a new-rank
 * panel on top. Creation order is drawing order, back to front. Names matter too: the clips refer
 * to VictoryLogo and GodRays, and DesktopObjects looks buttons up by name.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.UI;
using Vesk.Game.Progression;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>The death and victory screens and the new-rank panel.</summary>
internal static class EndScreenObjects
{
    public static UIScreen_Dead BuildDead(Transform root)
    {
        var screen = root.Owner.AddComponent<UIScreen_Dead>();
        Kit.Dim(root);
        // Everything on the card hangs from its top edge, so the card can close up from the bottom.
        const float top = 540f, height = 1060f, reviveRow = 220f, reviveFromTop = 690f;
        // The centre is worked out from the top edge: 540 - 1060 / 2 = 10. DeathCardLayout uses
        // the same formula with the shorter height.
        var card = Kit.Card(root, "Card", new Vector2(860f, height), new Vector2(0f, top - height / 2f), UIPalette.CardPlum);
        card.Owner.AddComponent<KitEntrance>();
        // FromTop replaces the default position given to the label but keeps its SizeDelta, so an
        // element must have its size before the call.
        FromTop(Kit.Label(card.Transform, "Title", "DEFEATED", 120f, new Vector2(800f, 150f), default, UIPalette.Danger).RectTransform, 140f);
        FromTop(Kit.Icon(card.Transform, "Skull", "icon-skull", 260f).RectTransform, 360f);
        FromTop(Kit.Label(card.Transform, "Subtitle", "The dragon got you!", 52f, new Vector2(760f, 70f), default, UIPalette.Rgb(0xF2D9FF), outline: 4f).RectTransform, 520f);

        var revive = Kit.Button(card.Transform, "BtnViewAdContinue", new Vector2(660f, 200f), Vector2.Zero, ButtonStyle.Info);
        FromTop(revive.Owner.GetComponent<RectTransform>()!, reviveFromTop);
        ScreenObjects.IconCaption(revive, "icon-video", "REVIVE", 80f);
        screen._btnViewAddContinue = revive.Button;
        var again = Kit.Button(card.Transform, "BtnPlayAgain", new Vector2(660f, 200f), Vector2.Zero, ButtonStyle.Primary, "PLAY AGAIN", 76f);
        var againRect = again.Owner.GetComponent<RectTransform>()!;
        // One row of 220 under the revive button: 690 + 220 = 910. Both buttons are 200 tall, so
        // 20 is left between them and 50 under the lower one.
        FromTop(againRect, reviveFromTop + reviveRow);

        // The layout recomputes the card from these values, so they must be the ones it was built
        // with. When the revive object is inactive, the height becomes 1060 - 220 = 840, the
        // centre 540 - 420 = 120, and Play again moves to 910 - 220 = 690, where the revive button
        // was.
        var layout = card.Owner.AddComponent<DeathCardLayout>();
        layout._card = card;
        layout._revive = revive.Owner;
        layout._playAgain = againRect;
        layout._top = top;
        layout._fullHeight = height;
        layout._reviveRow = reviveRow;
        layout._playAgainFromTop = reviveFromTop + reviveRow;
        screen._btnPlayAgain = again.Button;
        return screen;
    }

    // The victory's layout, in reference pixels from the centre (y up), and from the top for the counters.
    public const float CounterTop = 170f;
    public const float RewardsY = -230f;
    /// <summary>
    /// Measured from the centre of the rewards card. The card sits at x 0 on the screen, so the
    /// same x also serves for the flyers' starting marks.
    /// </summary>
    public const float GoldSlotX = -170f;
    public const float ShardSlotX = 270f;
    public const float BonusY = -490f;
    /// <summary>
    /// The three blocks are stacked tightly: the rewards card ends at -380, the bonus button covers
    /// -400 to -580, and this one, 190 tall, covers -610 to -800. Moving one means checking its
    /// neighbours.
    /// </summary>
    public const float PlayAgainY = -705f;
    public const int CoinFlyers = 8;

    // Centre of the element <paramref name="fromTop"/> below its parent's top edge.
    private static void FromTop(RectTransform rect, float fromTop) =>
        rect.Place(new Vector2(0.5f, 1f), rect.SizeDelta, new Vector2(0f, -fromTop));

    /// <summary>
    /// Both anchor and pivot are the centre, so the position is the mark's middle measured from the
    /// middle of the root; the size of 10 plays no part in it.
    /// </summary>
    private static RectTransform Mark(Transform root, string name, Vector2 position)
    {
        var mark = UiObjects.CreateElement(root, name, new Vector2(10f, 10f));
        mark.Place(new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), position, new Vector2(0.5f, 0.5f));
        return mark;
    }

    public static UIScreen_Victory BuildVictory(Transform root)
    {
        var engine = root.Owner.Engine;
        var screen = root.Owner.AddComponent<UIScreen_Victory>();
        Kit.Dim(root, alpha: 0.5f);

        // Made before the logo so that the rays lie behind it.
        var rays = Kit.Icon(root, "GodRays", "rays", 1300f, new Vector2(0f, 540f));
        rays.Color = UIPalette.Rgb(0xFFE27A, 0.6f);
        rays.Owner.AddComponent<KitSpin>();
        screen._goVictoryLogoGodRays = rays.Owner;

        var logo = Kit.Card(root, "VictoryLogo", new Vector2(880f, 240f), new Vector2(0f, 540f), UIPalette.Rgb(0xFFB627), 60f);
        Kit.Label(logo.Transform, "Text", "VICTORY!", 140f, new Vector2(840f, 200f), new Vector2(0f, 6f));
        Kit.Icon(logo.Transform, "StarL", "icon-star", 150f, new Vector2(-440f, 60f));
        Kit.Icon(logo.Transform, "StarR", "icon-star", 150f, new Vector2(440f, 60f));
        screen._goVictoryLogo = logo.Owner;

        // The wallet, so the rewards can be seen arriving in it.
        var goldCounter = ScreenObjects.Counter(root, "Gold", "icon-coin", new Vector2(0f, 1f), new Vector2(40f, -CounterTop), 300f);
        var shardCounter = ScreenObjects.Counter(root, "Shards", "icon-shard", new Vector2(1f, 1f), new Vector2(-40f, -CounterTop), 240f);

        // The rewards sit low, so the open chest and the hero show between them and the banner.
        var card = Kit.Card(root, "RewardsCard", new Vector2(920f, 300f), new Vector2(0f, RewardsY), UIPalette.CardNavy);
        var captionColor = UIPalette.Lighten(UIPalette.Info, 0.5f);
        Kit.Label(card.Transform, "Caption", "GOLD EARNED", 46f, new Vector2(500f, 60f), new Vector2(GoldSlotX, 88f), captionColor, outline: 4f);
        var coin = Kit.Icon(card.Transform, "Coin", "icon-coin", 120f, new Vector2(GoldSlotX - 170f, -30f));
        screen._textGoldEarned = Kit.Label(card.Transform, "GoldEarned", "0", 100f, new Vector2(330f, 120f), new Vector2(GoldSlotX + 60f, -30f), UIPalette.Gold);
        var divider = UiObjects.CreateImage(card.Transform, "Divider", new Vector2(6f, 210f), UIPalette.Rgb(0x000000, 0.25f), new Vector2(ShardSlotX - 150f, -8f));
        divider.RaycastTarget = false;
        Kit.Label(card.Transform, "ShardCaption", "SHARD", 46f, new Vector2(260f, 60f), new Vector2(ShardSlotX, 88f), captionColor, outline: 4f);
        var shard = Kit.Icon(card.Transform, "Shard", "icon-shard", 130f, new Vector2(ShardSlotX - 60f, -30f));
        var shardWon = Kit.Label(card.Transform, "ShardWon", "+1", 100f, new Vector2(160f, 120f), new Vector2(ShardSlotX + 70f, -30f), UIPalette.Shard);

        var bonus = Kit.Button(root, "BtnAdBonus", new Vector2(620f, 180f), new Vector2(0f, BonusY), ButtonStyle.Spend);
        ScreenObjects.IconCaption(bonus, "icon-video", "x3 BONUS", 72f);
        screen._btnAdBonus = bonus.Button;
        // What the bonus adds, on a tag at the button's corner (it goes with the button).
        var tag = UiObjects.CreateImage(bonus.Owner.Transform, "BonusTag", new Vector2(320f, 78f), UIPalette.Primary, new Vector2(210f, 92f));
        tag.Shape = ImageShape.RoundedRectangle;
        // Half of the height of 78, which makes the tag's ends full half circles.
        tag.CornerRadius = 39f;
        tag.BorderWidth = 5f;
        tag.BorderColor = UIPalette.Ink;
        tag.RaycastTarget = false;
        tag.Transform.LocalEulerAngles = new Vector3(0f, 0f, -5f);
        var bonusTag = Kit.Label(tag.Transform, "Text", "+0 GOLD", 44f, new Vector2(300f, 64f));

        // Play again waits in an inactive container until that is switched on. The container is
        // stretched over the root, so the button's position is still measured from the screen's
        // centre.
        var delayed = engine.CreateObject("DelayedContainer", root, active: false);
        delayed.AddComponent<RectTransform>().Stretch();
        var again = Kit.Button(delayed.Transform, "BtnPlayAgain", new Vector2(660f, 190f), new Vector2(0f, PlayAgainY), ButtonStyle.Primary, "PLAY AGAIN", 80f);
        // The button pops in about its own centre: grown from the screen's, it would slide away under a
        // finger that taps it at once.
        again.Owner.AddComponent<KitEntrance>().From = 0.6f;
        screen._btnPlayAgain = again.Button;
        screen._goDelayedContainer = delayed;

        // The flyers, over the screen, and invisible marks where they start and land (centre-anchored,
        // so every position is in one space).
        var rewards = root.Owner.AddComponent<VictoryRewards>();
        rewards._victory = screen;
        rewards._goldCounter = goldCounter;
        rewards._shardCounter = shardCounter;
        rewards._shardWon = shardWon;
        rewards._bonusTag = bonusTag;
        // The root's top-left corner is at (-540, 960) from its centre. The counter starts 40 in
        // and 170 down, and the mark goes 20 and 48 further, to (-480, 742). Moving the counter by
        // its 40 means changing it here too.
        rewards._goldTarget = Mark(root, "GoldTarget", new Vector2(-540f + 40f + 20f, 960f - CounterTop - 48f));
        // From the right edge: in by the counter's margin of 40 and its 240, then 20 back to the
        // right, which gives (280, 742).
        rewards._shardTarget = Mark(root, "ShardTarget", new Vector2(540f - 40f - 240f + 20f, 960f - CounterTop - 48f));
        // The coin's place on the card moved into the root's space: x is -170 - 170 = -340, and y
        // adds the card's own centre, -230 - 30 = -260. The shard starts likewise at (210, -260).
        rewards._goldSource = Mark(root, "GoldSource", new Vector2(GoldSlotX - 170f, RewardsY - 30f));
        rewards._shardSource = Mark(root, "ShardSource", new Vector2(ShardSlotX - 60f, RewardsY - 30f));
        // The counters punch as the rewards land.
        rewards._goldPill = goldCounter.Transform.Parent;
        rewards._shardPill = shardCounter.Transform.Parent;
        // The coins are made once, inactive, and kept in a list, so no objects need creating while
        // the rewards fly.
        for (int i = 0; i < CoinFlyers; i++)
        {
            var flyer = Kit.Icon(root, "FlyingCoin", "icon-coin", 96f);
            flyer.Owner.SetActive(false);
            rewards._coins.Add(flyer.RectTransform);
        }
        var flyingShard = Kit.Icon(root, "FlyingShard", "icon-shard", 120f);
        flyingShard.Owner.SetActive(false);
        rewards._shardFlyer = flyingShard.RectTransform;
        _ = coin;
        _ = shard;

        // Built after the flyers, so the open panel covers them as well as the banner.
        screen._panelNewRank = BuildNewRank(root);

        // Sits on the root because the clips name its children. Unscaled time lets the opening run
        // even when the game's time is slowed or stopped.
        var animator = root.Owner.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = VictoryController;
        return screen;
    }

    // The opening: the logo bursts in with the rays, then raises the flag the sequence waits for.
    private static readonly ControllerDefinition VictoryController = MakeVictoryController();

    private static ControllerDefinition MakeVictoryController()
    {
        // Key times are fractions of the clip's length, here 0.9. The logo grows from nothing to
        // 1.18 at 0.35, dips to 0.95 and settles at 1 by 0.7; the event at 1 then marks the clip's
        // end.
        var clip = new Clip("VictoryOpening", 0.9f)
            .Scale("VictoryLogo",
                Keyframe.At(0f, 0f, 0f, 1f),
                Keyframe.At(0.35f, 1.18f, 1.18f, 1f),
                Keyframe.At(0.55f, 0.95f, 0.95f, 1f),
                Keyframe.At(0.7f, 1f, 1f, 1f))
            .Custom("GodRays", (t, time) =>
            {
                bool on = time >= 0.15f;
                // The state is compared first so that SetActive is called on a change and not at
                // every sample.
                if (t.Owner.ActiveSelf != on) t.Owner.SetActive(on);
            })
            .Event(1f, UIScreen_Victory.EVENT_INIT_ANIMATION_FINISHED);
        var def = new ControllerDefinition("Victory");
        def.AddTrigger(UIScreen_Victory.TRIGGER_START_VICTORY);
        // A state without a clip: nothing plays until the trigger comes.
        def.AddState("Waiting", null);
        def.AddState("Opening", clip);
        // The loop begins and ends at scale 1, the value the opening finishes on, so neither the
        // handover nor a repeat makes the logo jump.
        def.AddState("Shown", new Clip("VictoryIdle", 1.6f, loop: true)
            .Scale("VictoryLogo", Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(0.5f, 1.04f, 1.04f, 1f), Keyframe.At(1f, 1f, 1f, 1f)));
        // Starting from any state means the trigger can replay the opening after Shown, not just
        // from Waiting.
        def.AddAnyStateTransition("Opening").OnTrigger(UIScreen_Victory.TRIGGER_START_VICTORY);
        def.AddTransition("Opening", "Shown").AtExitTime(1f);
        return def;
    }

    private static UIPanel_NewRank BuildNewRank(Transform root)
    {
        var engine = root.Owner.Engine;
        var obj = engine.CreateObject("PanelNewRank", root, active: false);
        obj.AddComponent<RectTransform>().Stretch();
        var panel = obj.AddComponent<UIPanel_NewRank>();
        Kit.Dim(obj.Transform, alpha: 1f); // a backdrop of its own: the victory banner behind must not read through the title
        var rays = Kit.Icon(obj.Transform, "Rays", "rays", 1200f, new Vector2(0f, 200f));
        rays.Color = UIPalette.Rgb(0x9FD8FF, 0.5f);
        rays.Owner.AddComponent<KitSpin>();
        panel._imgRankIcon = RankBadge.Create(obj.Transform, "RankIcon", 420f, new Vector2(0f, 200f));
        panel._textNewRankLabel = Kit.Label(obj.Transform, "Label", "NEW RANK!", 120f, new Vector2(900f, 150f), new Vector2(0f, 580f), UIPalette.Gold);
        // Left empty here, since the rank's name is not known at build time; the panel holds the
        // label and the badge to fill in.
        panel._textNewRankName = Kit.Label(obj.Transform, "Name", "", 110f, new Vector2(900f, 140f), new Vector2(0f, -120f));
        // DesktopObjects uses this name to tie the button to Enter and to list it among the
        // buttons Esc may press.
        var accept = Kit.Button(obj.Transform, "BtnAccept", new Vector2(600f, 200f), new Vector2(0f, -420f), ButtonStyle.Primary, "AWESOME!", 80f);
        panel._btnAccept = accept.Button;
        return panel;
    }
}
