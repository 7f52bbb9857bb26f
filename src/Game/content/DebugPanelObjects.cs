using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>The debug options panel's look: a dimmed backdrop and a card with one button per option, by category.</summary>
public static class DebugPanelObjects
{
    public const int SortOrder = 2500;

    private static readonly Vector4 Card = Material.Hex("#26365F");
    private static readonly Vector4 Ink = Material.Hex("#111A33");
    private static readonly Vector4 Gold = Material.Hex("#FFD23F");
    private static readonly Vector4 Option = Material.Hex("#2F9BFF");
    private static readonly Vector4 Danger = Material.Hex("#FF5A4E");
    private static readonly Vector4 Ads = Material.Hex("#3DDC84");

    public static DebugOptionsPanel Build(GameEngine engine)
    {
        var canvas = UiObjects.CreateCanvas(engine, "DebugOptionsPanel", SortOrder);
        canvas.Owner.KeepAcrossLoads();
        var panel = canvas.Owner.AddComponent<DebugOptionsPanel>();

        var shade = UiObjects.CreateImage(canvas.Transform, "Panel", Vector2.Zero, Ink with { W = 0.7f });
        shade.RectTransform.Stretch();
        panel._goPanel = shade.Owner;

        var groups = DebugOptionsPanel.ListOptions(typeof(DebugOptions));
        int rows = groups.Sum(g => g.Methods.Count + 1) + 2;
        float height = 260 + rows * 130;
        var card = UiObjects.CreateImage(shade.Transform, "Card", new Vector2(880, height), Card);
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = 44;
        card.BorderWidth = 6;
        card.BorderColor = Ink;
        var rim = UiObjects.CreateImage(card.Transform, "Rim", Vector2.Zero, Vector4.One with { W = 0.12f });
        rim.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(860, 16), new Vector2(0, -14));
        rim.Shape = ImageShape.RoundedRectangle;
        rim.CornerRadius = 8;
        rim.RaycastTarget = false;

        float y = height / 2 - 110;
        var title = UiObjects.CreateText(card.Transform, "Title", "Debug Options", 80, new Vector2(800, 110), new Vector2(0, y));
        title.Bold = true;
        title.Color = Gold;
        title.OutlineColor = Ink;
        title.OutlineWidth = 7;
        y -= 130;

        foreach (var (category, methods) in groups)
        {
            Heading(card.Transform, category, y);
            y -= 110;
            foreach (var method in methods)
            {
                var m = method;
                var button = Button(card.Transform, "Option-" + m.Name, DebugOptionsPanel.Label(m.Name), category == "ResetGame" ? Danger : Option, y);
                button.OnClick.AddListener(() => panel.Run(m));
                y -= 130;
            }
        }
        Heading(card.Transform, DebugOptionsPanel.AdTestCategory, y);
        y -= 110;
        Button(card.Transform, "Option-AdTest", "Open Ad Test Screen", Ads, y).OnClick.AddListener(panel.OpenAdTestScreen);

        var close = UiObjects.CreateButton(card.Transform, "Close", new Vector2(110, 110), Danger, "X");
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-30, -30));
        Outline(close, 55);
        close.OnClick.AddListener(panel.Close);

        var hint = UiObjects.CreateText(shade.Transform, "Hint", $"{DebugOptionsPanel.ToggleKey} opens and closes this panel", 40, new Vector2(900, 60));
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, 90));
        hint.Color = Vector4.One with { W = 0.75f };

        shade.Owner.SetActive(false);
        return panel;
    }

    private static void Heading(Transform parent, string text, float y)
    {
        var heading = UiObjects.CreateText(parent, "Heading-" + text, DebugOptionsPanel.Label(text).ToUpperInvariant(), 44, new Vector2(720, 70), new Vector2(0, y));
        heading.Bold = true;
        heading.Align = TextAlign.Left;
        heading.Color = Vector4.One with { W = 0.7f };
    }

    private static Button Button(Transform parent, string name, string label, Vector4 color, float y)
    {
        var button = UiObjects.CreateButton(parent, name, new Vector2(720, 112), color, label, new Vector2(0, y));
        Outline(button, 36);
        return button;
    }

    private static void Outline(Button button, float radius)
    {
        var image = button.Owner.GetComponent<Image>()!;
        image.CornerRadius = radius;
        image.BorderWidth = 6;
        image.BorderColor = Ink;
        var text = button.Owner.Transform.Find("Label")?.Owner.GetComponent<Text>();
        if (text == null) return;
        text.OutlineColor = Ink;
        text.OutlineWidth = 5;
    }
}
