/*
 * Builds the debug options panel in code, once per call, and hands it back closed. The option list
 * comes from DebugOptionsPanel.ListOptions over DebugOptions, so the card's height and contents
 * follow whatever groups and methods that returns. A single y cursor runs down the card from the
 * title through each group to the ad test button, and each button's click goes to a method of the
 * returned panel.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Debug;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>The debug options panel's look: a dimmed backdrop and a card with one button per option, by category.</summary>
public static class DebugPanelObjects
{
    public const int SortOrder = 2500;

    public static DebugOptionsPanel Build(GameEngine engine)
    {
        var canvas = UiObjects.CreateCanvas(engine, "DebugOptionsPanel", SortOrder);
        // The ad test screen is a scene of its own, so the canvas has to outlive scene loads.
        canvas.Owner.KeepAcrossLoads();
        var panel = canvas.Owner.AddComponent<DebugOptionsPanel>();

        var shade = Kit.Dim(canvas.Transform, "Panel", 0.7f);
        panel._goPanel = shade.Owner;

        var groups = DebugOptionsPanel.ListOptions(typeof(DebugOptions));
        // The extra one in each count is the ad test button and its heading. One group of two
        // methods gives 3 buttons, 2 headings and a height of 920: the title sits at 350, the last
        // button at -260, 200 above the card's bottom edge. The steps taken from y below must
        // match these 140s and 100s.
        int buttons = groups.Sum(g => g.Methods.Count) + 1, headings = groups.Count + 1;
        float height = 300 + buttons * 140 + headings * 100;
        var card = Kit.Card(shade.Transform, "Card", new Vector2(880, height), Vector2.Zero, UIPalette.CardNavy);
        panel._card = card.Transform;

        float y = height / 2 - 110;
        Kit.Label(card.Transform, "Title", "Debug Options", 84, new Vector2(760, 110), new Vector2(0, y), UIPalette.Gold);
        y -= 130;
        foreach (var (category, methods) in groups)
        {
            Heading(card.Transform, category, y);
            y -= 100;
            foreach (var method in methods)
            {
                var m = method;
                var style = category == "ResetGame" ? ButtonStyle.Danger : ButtonStyle.Info;
                Kit.Button(card.Transform, "Option-" + m.Name, new Vector2(720, 124), new Vector2(0, y), style, DebugOptionsPanel.Label(m.Name))
                    .Button.OnClick.AddListener(() => panel.Run(m));
                y -= 140;
            }
        }
        Heading(card.Transform, DebugOptionsPanel.AdTestCategory, y);
        y -= 100;
        // ScreenTour looks this button up as "Card/Option-AdTest" under _goPanel; renaming or
        // reparenting either object makes the tour fail there.
        Kit.Button(card.Transform, "Option-AdTest", new Vector2(720, 124), new Vector2(0, y), ButtonStyle.Primary, "Open Ad Test Screen")
            .Button.OnClick.AddListener(panel.OpenAdTestScreen);

        var close = Kit.Button(card.Transform, "Close", new Vector2(112, 112), Vector2.Zero, ButtonStyle.Danger, "X");
        close.Owner.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(112, 112), new Vector2(-24, -24));
        close.Button.OnClick.AddListener(panel.Close);

        var hint = Kit.Body(shade.Transform, "Hint", $"{DebugOptionsPanel.ToggleKey} opens and closes this panel", 40, new Vector2(900, 60), Vector2.Zero, Vector4.One with { W = 0.75f });
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, 90));

        // Only the shade goes inactive; the canvas object carrying the panel component stays
        // active.
        shade.Owner.SetActive(false);
        return panel;
    }

    private static void Heading(Transform parent, string text, float y)
    {
        // As wide as the buttons, so left-aligned text starts at their left edge.
        var heading = Kit.Body(parent, "Heading-" + text, DebugOptionsPanel.Label(text).ToUpperInvariant(), 44, new Vector2(720, 70), new Vector2(0, y), Vector4.One with { W = 0.7f });
        heading.Align = TextAlign.Left;
    }
}
