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
        var card = Kit.Card(root, "Card", new Vector2(860f, 1000f), new Vector2(0f, 40f), UIPalette.CardPlum);
        card.Owner.AddComponent<KitEntrance>();
        Kit.Label(card.Transform, "Title", "DEFEATED", 120f, new Vector2(800f, 150f), new Vector2(0f, 360f), UIPalette.Danger);
        Kit.Icon(card.Transform, "Skull", "icon-skull", 260f, new Vector2(0f, 140f));
        Kit.Label(card.Transform, "Subtitle", "The dragon got you!", 52f, new Vector2(760f, 70f), new Vector2(0f, -20f), UIPalette.Rgb(0xF2D9FF), outline: 4f);

        var revive = Kit.Button(card.Transform, "BtnViewAdContinue", new Vector2(660f, 200f), new Vector2(0f, -150f), ButtonStyle.Info);
        ScreenObjects.IconCaption(revive, "icon-video", "REVIVE", 80f);
        screen._btnViewAddContinue = revive.Button;
        var again = Kit.Button(card.Transform, "BtnPlayAgain", new Vector2(660f, 200f), new Vector2(0f, -370f), ButtonStyle.Primary, "PLAY AGAIN", 76f);
        screen._btnPlayAgain = again.Button;
        return screen;
    }

    public static UIScreen_Victory BuildVictory(Transform root)
    {
        var engine = root.Owner.Engine;
        var screen = root.Owner.AddComponent<UIScreen_Victory>();
        Kit.Dim(root, alpha: 0.5f);

        var rays = Kit.Icon(root, "GodRays", "rays", 1300f, new Vector2(0f, 520f));
        rays.Color = UIPalette.Rgb(0xFFE27A, 0.6f);
        rays.Owner.AddComponent<KitSpin>();
        screen._goVictoryLogoGodRays = rays.Owner;

        var logo = Kit.Card(root, "VictoryLogo", new Vector2(880f, 240f), new Vector2(0f, 520f), UIPalette.Rgb(0xFFB627), 60f);
        Kit.Label(logo.Transform, "Text", "VICTORY!", 140f, new Vector2(840f, 200f), new Vector2(0f, 6f));
        Kit.Icon(logo.Transform, "StarL", "icon-star", 150f, new Vector2(-440f, 60f));
        Kit.Icon(logo.Transform, "StarR", "icon-star", 150f, new Vector2(440f, 60f));
        screen._goVictoryLogo = logo.Owner;

        var goldCard = Kit.Card(root, "GoldCard", new Vector2(760f, 300f), new Vector2(0f, 140f), UIPalette.CardNavy);
        Kit.Label(goldCard.Transform, "Caption", "GOLD EARNED", 50f, new Vector2(700f, 64f), new Vector2(0f, 82f), UIPalette.Lighten(UIPalette.Info, 0.5f), outline: 4f);
        Kit.Icon(goldCard.Transform, "Coin", "icon-coin", 130f, new Vector2(-230f, -30f));
        screen._textGoldEarned = Kit.Label(goldCard.Transform, "GoldEarned", "0", 110f, new Vector2(440f, 130f), new Vector2(70f, -30f), UIPalette.Gold);

        var bonus = Kit.Button(root, "BtnAdBonus", new Vector2(640f, 190f), new Vector2(0f, -150f), ButtonStyle.Spend);
        ScreenObjects.IconCaption(bonus, "icon-video", "x3 BONUS", 72f);
        screen._btnAdBonus = bonus.Button;

        var delayed = engine.CreateObject("DelayedContainer", root, active: false);
        delayed.AddComponent<RectTransform>().Stretch();
        delayed.AddComponent<KitEntrance>().From = 0.6f;
        var again = Kit.Button(delayed.Transform, "BtnPlayAgain", new Vector2(660f, 210f), new Vector2(0f, -420f), ButtonStyle.Primary, "PLAY AGAIN", 80f);
        screen._btnPlayAgain = again.Button;
        screen._goDelayedContainer = delayed;

        screen._panelNewRank = BuildNewRank(root);

        var animator = root.Owner.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = VictoryController;
        return screen;
    }

    // The opening: the logo bursts in with the rays, then raises the flag the sequence waits for.
    private static readonly ControllerDefinition VictoryController = MakeVictoryController();

    private static ControllerDefinition MakeVictoryController()
    {
        var clip = new Clip("VictoryOpening", 0.9f)
            .Scale("VictoryLogo",
                Keyframe.At(0f, 0f, 0f, 1f),
                Keyframe.At(0.35f, 1.18f, 1.18f, 1f),
                Keyframe.At(0.55f, 0.95f, 0.95f, 1f),
                Keyframe.At(0.7f, 1f, 1f, 1f))
            .Custom("GodRays", (t, time) =>
            {
                bool on = time >= 0.15f;
                if (t.Owner.ActiveSelf != on) t.Owner.SetActive(on);
            })
            .Event(1f, UIScreen_Victory.EVENT_INIT_ANIMATION_FINISHED);
        var def = new ControllerDefinition("Victory");
        def.AddTrigger(UIScreen_Victory.TRIGGER_START_VICTORY);
        def.AddState("Waiting", null);
        def.AddState("Opening", clip);
        def.AddState("Shown", new Clip("VictoryIdle", 1.6f, loop: true)
            .Scale("VictoryLogo", Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(0.5f, 1.04f, 1.04f, 1f), Keyframe.At(1f, 1f, 1f, 1f)));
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
        panel._textNewRankName = Kit.Label(obj.Transform, "Name", "", 110f, new Vector2(900f, 140f), new Vector2(0f, -120f));
        var accept = Kit.Button(obj.Transform, "BtnAccept", new Vector2(600f, 200f), new Vector2(0f, -420f), ButtonStyle.Primary, "AWESOME!", 80f);
        panel._btnAccept = accept.Button;
        return panel;
    }
}
