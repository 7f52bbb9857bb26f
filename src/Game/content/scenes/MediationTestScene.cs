using System.Numerics;
using Qf.Managers;
using Qf.Monetization;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>The ad test screen: four buttons that drive the ads manager by hand, a status panel and a way back.</summary>
public static class MediationTestScene
{
    public const string Name = "MediationTest";

    private static readonly Vector4 Backdrop = Material.Hex("#22305C");
    private static readonly Vector4 Panel = Material.Hex("#2F4680");
    private static readonly Vector4 Ink = Material.Hex("#111A33");

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        scene.CreateObject("Main Camera").AddComponent<Camera>().ClearColor = Backdrop;
        // Started on its own (vesk --scene MediationTest) there is no boot object to read the configuration from.
        if (engine.Find<QfConfigs>() == null) scene.CreateObject("QfConfigs").AddComponent<QfConfigs>();

        var canvas = UiObjects.CreateCanvas(engine, "MediationTestCanvas", 10);
        var root = canvas.Transform;
        UiObjects.CreateImage(root, "Background", Vector2.Zero, Backdrop).RectTransform.Stretch();
        for (int i = 0; i < 8; i++)
        {
            var stripe = UiObjects.CreateImage(root, "Stripe" + i, new Vector2(2400, 90), Vector4.One with { W = 0.035f }, new Vector2(0, -900 + i * 260));
            stripe.Transform.LocalEulerAngles = new Vector3(0, 0, 24);
            stripe.RaycastTarget = false;
        }

        var card = UiObjects.CreateImage(root, "Card", new Vector2(900, 1260), Panel, new Vector2(0, 40));
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = 44;
        card.BorderWidth = 6;
        card.BorderColor = Ink;
        var rim = UiObjects.CreateImage(card.Transform, "Rim", Vector2.Zero, Vector4.One with { W = 0.12f });
        rim.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(880, 16), new Vector2(0, -14));
        rim.Shape = ImageShape.RoundedRectangle;
        rim.CornerRadius = 8;
        rim.RaycastTarget = false;

        var title = UiObjects.CreateText(card.Transform, "Title", "Ad Test", 96, new Vector2(800, 120), new Vector2(0, 520));
        title.Bold = true;
        title.Color = Material.Hex("#FFD23F");
        title.OutlineColor = Ink;
        title.OutlineWidth = 8;
        var sub = UiObjects.CreateText(card.Transform, "Subtitle", "Drive both ad networks by hand", 44, new Vector2(800, 60), new Vector2(0, 430));
        sub.OutlineColor = Ink;
        sub.OutlineWidth = 4;

        var ui = canvas.Owner.AddComponent<QfMediationTestUI>();
        ui._btnShowBanner = Button(card.Transform, "BtnShowBanner", "Show Banner", Material.Hex("#2F9BFF"), 280);
        ui._btnHideBanner = Button(card.Transform, "BtnHideBanner", "Hide Banner", Material.Hex("#8A94B8"), 130);
        ui._btnShowVideoAd = Button(card.Transform, "BtnShowVideo", "Show Video Ad", Material.Hex("#FF9F1C"), -20);
        ui._btnShowRewarded = Button(card.Transform, "BtnShowRewarded", "Show Rewarded", Material.Hex("#3DDC84"), -170);

        var status = UiObjects.CreateImage(card.Transform, "StatusPanel", new Vector2(800, 250), Ink with { W = 0.55f }, new Vector2(0, -380));
        status.Shape = ImageShape.RoundedRectangle;
        status.CornerRadius = 28;
        var statusText = UiObjects.CreateText(status.Transform, "Status", "", 38, new Vector2(760, 230));
        statusText.AutoSize = true;
        statusText.MinFontSize = 22;
        statusText.OutlineColor = Ink;
        statusText.OutlineWidth = 3;
        ui._textStatus = statusText;

        ui._btnBack = UiObjects.CreateButton(root, "BtnBack", new Vector2(320, 110), Material.Hex("#5A6690"), "Back", new Vector2(0, -690));
        Outline(ui._btnBack);
    }

    private static Button Button(Transform parent, string name, string label, Vector4 color, float y)
    {
        var button = UiObjects.CreateButton(parent, name, new Vector2(640, 124), color, label, new Vector2(0, y));
        Outline(button);
        return button;
    }

    private static void Outline(Button button)
    {
        var image = button.Owner.GetComponent<Image>()!;
        image.CornerRadius = 40;
        image.BorderWidth = 6;
        image.BorderColor = Ink;
        var text = button.Owner.Transform.Find("Label")?.Owner.GetComponent<Text>();
        if (text == null) return;
        text.OutlineColor = Ink;
        text.OutlineWidth = 5;
    }
}
