/*
 * Lays out a single test screen and connects its controls to QfMediationTestUI, which holds the
 * behaviour; nothing here calls the ads itself. Build makes the camera, ensures that a
 * configuration object exists, then creates the canvas, the card with five action buttons and a
 * status text, and the back button, storing each control in the component's fields.
 */
using System.Numerics;
using Qf.Managers;
using Qf.Monetization;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>The ad test screen: buttons that drive the ads manager by hand, a status panel and a way back.</summary>
public static class MediationTestScene
{
    private static readonly Vector4 Backdrop = Material.Hex("#22305C");

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        scene.CreateObject("Main Camera").AddComponent<Camera>().ClearColor = Backdrop;
        // Started on its own (vesk --scene MediationTest) there is no boot object to read the configuration from.
        if (engine.Find<QfConfigs>() == null) scene.CreateObject("QfConfigs").AddComponent<QfConfigs>();
        PadObjects.Ensure(engine);

        var canvas = UiObjects.CreateCanvas(engine, "MediationTestCanvas", 10);
        var root = canvas.Transform;
        UiObjects.CreateImage(root, "Background", Vector2.Zero, Backdrop).RectTransform.Stretch();
        // Eight tilted stripes, 260 apart, from y -900 up to 920. They let touches through, as
        // they are decoration only.
        for (int i = 0; i < 8; i++)
        {
            var stripe = UiObjects.CreateImage(root, "Stripe" + i, new Vector2(2400, 90), Vector4.One with { W = 0.035f }, new Vector2(0, -900 + i * 260));
            stripe.Transform.LocalEulerAngles = new Vector3(0, 0, 24);
            stripe.RaycastTarget = false;
        }

        var card = Kit.Card(root, "Card", new Vector2(900, 1260), new Vector2(0, 40), UIPalette.CardNavy);
        Kit.Label(card.Transform, "Title", "Ad Test", 104, new Vector2(800, 130), new Vector2(0, 520), UIPalette.Gold);
        Kit.Label(card.Transform, "Subtitle", "Drive both ad networks by hand", 44, new Vector2(800, 60), new Vector2(0, 430), outline: 4);

        var ui = canvas.Owner.AddComponent<QfMediationTestUI>();
        // The last number is the button's height within the card. Steps of 130 with buttons 116
        // high leave 14 between them.
        ui._btnLoadAds = Button(card.Transform, "BtnLoadAds", "Load Ads", ButtonStyle.Info, 330);
        ui._btnShowBanner = Button(card.Transform, "BtnShowBanner", "Show Banner", ButtonStyle.Info, 200);
        ui._btnHideBanner = Button(card.Transform, "BtnHideBanner", "Hide Banner", ButtonStyle.Info, 70);
        ui._btnShowVideoAd = Button(card.Transform, "BtnShowVideo", "Show Video Ad", ButtonStyle.Spend, -60);
        ui._btnShowRewarded = Button(card.Transform, "BtnShowRewarded", "Show Rewarded", ButtonStyle.Primary, -190);

        // Spans -525 to -295 within the card, below the last button, which ends at -248.
        var status = UiObjects.CreateImage(card.Transform, "StatusPanel", new Vector2(800, 230), UIPalette.BarTrack, new Vector2(0, -410));
        status.Shape = ImageShape.RoundedRectangle;
        status.CornerRadius = 28;
        var statusText = Kit.Label(status.Transform, "Status", "", 38, new Vector2(760, 210), outline: 3);
        // Messages vary in length, so the text wraps and has 22 as its minimum font size.
        statusText.Wrap = true;
        statusText.MinFontSize = 22;
        ui._textStatus = statusText;

        // Its parent is the canvas, not the card. The card ends at 40 - 630 = -590 and this
        // button's top is at -642, so they stay 52 apart.
        ui._btnBack = Button(root, "BtnBack", "Back", ButtonStyle.Danger, -700, 340);
    }

    /// <summary>
    /// Places a button on its parent's vertical centre line and returns only the Button from what
    /// Kit.Button makes, which is the type the test component's fields take.
    /// </summary>
    private static Button Button(Transform parent, string name, string label, ButtonStyle style, float y, float width = 640) =>
        Kit.Button(parent, name, new Vector2(width, 116), new Vector2(0, y), style, label).Button;
}
