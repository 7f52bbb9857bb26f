using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>What the screens' builder made, for the builders of the other screen families to hook into.</summary>
public sealed class ScreenRefs
{
    public required Canvas Canvas { get; init; }
    public required UIManager Manager { get; init; }
    public required UIScreen_Main Main { get; init; }
    public required UIScreen_GameRun GameRun { get; init; }
    public required UIScreen_Dead Dead { get; init; }
    public required UIScreen_Victory Victory { get; init; }

    /// <summary>The weapons button of the main screen (opens the weapons pop-up).</summary>
    public required KitButton WeaponsButton { get; init; }

    /// <summary>Where the run's attack controls and timers go (stretched over the run screen, under the top area).</summary>
    public required RectTransform RunControls { get; init; }
}

/// <summary>The interface canvas of the game scene: the four root screens and the manager switching them.</summary>
public static class ScreenObjects
{
    public static ScreenRefs Build(Scene scene)
    {
        var engine = scene.Engine;
        var canvas = UiObjects.CreateCanvas(engine, "UI Canvas", sortOrder: 10);
        var t = canvas.Transform;

        // Every root starts hidden: the manager shows one when the session initializes it, and no
        // enable-time set-up (the victory count, the opening) runs while the scene is built.
        var main = MainScreenObjects.Build(Root(t, "UI Main"), out var weapons);
        var run = RunScreenObjects.Build(Root(t, "UI GameRun"), out var controls);
        var dead = EndScreenObjects.BuildDead(Root(t, "UI Died"));
        var victory = EndScreenObjects.BuildVictory(Root(t, "UI Victory"));

        var manager = engine.CreateObject("UIManager").AddComponent<UIManager>();
        manager._uiMain = main.Owner;
        manager._uiGameRun = run.Owner;
        manager._uiDied = dead.Owner;
        manager._uiVictory = victory.Owner;
        return new ScreenRefs
        {
            Canvas = canvas, Manager = manager, Main = main, GameRun = run, Dead = dead, Victory = victory,
            WeaponsButton = weapons, RunControls = controls,
        };
    }

    internal static Transform Root(Transform parent, string name)
    {
        var obj = parent.Owner.Engine.CreateObject(name, parent, active: false);
        obj.AddComponent<RectTransform>().Stretch();
        return obj.Transform;
    }

    /// <summary>A pill holding an icon and an outlined number (the wallet counters).</summary>
    internal static Text Counter(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, float width = 360f)
    {
        var pill = UiObjects.CreateImage(parent, name, new Vector2(width, 96f), UIPalette.Rgb(0x15123A, 0.72f));
        pill.RectTransform.Place(anchor, new Vector2(width, 96f), position, anchor);
        pill.Shape = ImageShape.RoundedRectangle;
        pill.CornerRadius = 48f;
        pill.BorderWidth = 5f;
        pill.BorderColor = UIPalette.Ink;
        pill.RaycastTarget = false;
        var glyph = Kit.Icon(pill.Transform, "Icon", icon, 118f);
        glyph.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(118f), new Vector2(20f, 0f));
        var text = Kit.Label(pill.Transform, "Value", "0", 64f, new Vector2(width - 130f, 90f));
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(width - 130f, 90f), new Vector2(100f, 0f), new Vector2(0f, 0.5f));
        text.Align = TextAlign.Left;
        return text;
    }

    /// <summary>An icon and a caption side by side inside a kit button's face.</summary>
    internal static void IconCaption(KitButton button, string icon, string caption, float fontSize)
    {
        var content = button.Content;
        var size = button.Owner.GetComponent<RectTransform>()!.SizeDelta;
        float iconSize = size.Y * 0.62f;
        var glyph = Kit.Icon(content.Transform, "Icon", icon, iconSize);
        var label = Kit.Label(content.Transform, "Label", caption, fontSize, new Vector2(size.X - iconSize - 60f, size.Y * 0.7f));
        float total = iconSize + 20f + MathF.Min(label.RectTransform.SizeDelta.X, caption.Length * fontSize * 0.62f);
        glyph.RectTransform.AnchoredPosition = new Vector2(-total * 0.5f + iconSize * 0.5f, 0f);
        label.Align = TextAlign.Left;
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), label.RectTransform.SizeDelta, new Vector2(-total * 0.5f + iconSize + 20f, 0f), new Vector2(0f, 0.5f));
        button.Label = label;
    }
}
