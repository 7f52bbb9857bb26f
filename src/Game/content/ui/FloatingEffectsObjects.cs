/*
 * Builds the run's floating-number layer and the parts spawned into it. Build makes the canvas, a
 * full-size container and the combo text, then puts the effects component on the container and
 * hands it both templates. The template lambdas run only when a template is instantiated, each
 * making one complete number with its effect component already wired. Both go through NewRoot for
 * a centred root and NumberText for an outlined label. BuildFewerFlashesButton stands apart from
 * that path: the options panel calls it for its own card.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>
/// The floating numbers of the run: their own canvas under the HUD (numbers never hide a button), the
/// combo counter, and the two templates the effects singleton instantiates.
/// </summary>
public static class FloatingEffectsObjects
{
    // Under the HUD canvas, above the 3D picture.
    public const int CANVAS_SORT_ORDER = -10;

    public static readonly Vector4 HitColor = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 CriticalColor = new(1f, 0.80f, 0.16f, 1f);
    public static readonly Vector4 GoldColor = new(1f, 0.86f, 0.25f, 1f);
    public static readonly Vector4 Outline = new(0.13f, 0.07f, 0.16f, 1f);

    /// <summary>
    /// Makes a new canvas on each call without looking for an existing one, so a second call for
    /// the same engine adds a second layer.
    /// </summary>
    public static UIEffects_GameRun Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var canvas = UiObjects.CreateCanvas(engine, "UIEffectsCanvas", CANVAS_SORT_ORDER);
        var container = UiObjects.CreateElement(canvas.Transform, "FloatingTexts", Vector2.Zero);
        container.Stretch();

        var combo = NumberText(container.Transform, "TextCombo", "", 96f, new Vector2(900f, 140f));
        // Centred across and 68% of the way up the container, so the combo keeps its relative
        // height at any screen size.
        combo.RectTransform.Place(new Vector2(0.5f, 0.68f), new Vector2(900f, 140f));
        combo.Color = new Vector4(1f, 0.55f, 0.2f, 1f);
        combo.RaycastTarget = false;

        // The fields are set after AddComponent returns, so code that runs while the component is
        // being added must not rely on them.
        var effects = container.Owner.AddComponent<UIEffects_GameRun>();
        effects._transformContainer = container.Transform;
        effects._textCombo = combo;
        effects._templateTextHitHP = HitTemplate;
        effects._templateTextMonsterGold = GoldTemplate;
        return effects;
    }

    public static readonly ObjectTemplate<UIEffect_TextHitHP> HitTemplate = new("UIEffect_TextHitHP", (engine, parent) =>
    {
        var root = NewRoot(engine, parent, "TextHitHP", new Vector2(440f, 130f));
        // A small burst behind the number, so the number carries the read.
        var icon = UiObjects.CreateImage(root, "Icon", new Vector2(170f, 170f), HitColor);
        icon.Sprite = Sprite.Procedural("star");
        icon.RaycastTarget = false;
        var text = NumberText(root, "Text", "0", 92f, new Vector2(440f, 130f));
        var effect = root.Owner.AddComponent<UIEffect_TextHitHP>();
        effect._text = text;
        effect._imgIcon = icon;
        effect._rectTransform = root.Owner.GetComponent<RectTransform>();
        // Both colours go to the effect, so one template serves normal and critical hits.
        effect._colorNormalHit = HitColor;
        effect._colorCriticalHit = CriticalColor;
        return effect;
    });

    public static readonly ObjectTemplate<UIEffect_TextMonsterGold> GoldTemplate = new("UIEffect_TextMonsterGold", (engine, parent) =>
    {
        var root = NewRoot(engine, parent, "TextMonsterGold", new Vector2(440f, 110f));
        var coin = Vesk.Game.UI.Kit.Kit.Icon(root, "IconCoin", "icon-coin", 96f, new Vector2(-110f, 0f));
        var text = NumberText(root, "Text", "+0", 80f, new Vector2(320f, 110f));
        // The number sits 110 right of centre and the coin 110 left. With centred pivots the coin
        // ends at -62 and the text box starts at -50, a gap of 12.
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(320f, 110f), new Vector2(110f, 0f));
        text.Align = TextAlign.Left;
        text.Color = GoldColor;
        var effect = root.Owner.AddComponent<UIEffect_TextMonsterGold>();
        effect._text = text;
        effect._iconCoin = coin;
        effect._rectTransform = root.Owner.GetComponent<RectTransform>();
        return effect;
    });

    /// <summary>The fewer-flashes switch as a kit button, for the options panel.</summary>
    public static UIButtonRemoveFlashes BuildFewerFlashesButton(Transform parent, Vector2 size, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The caption size follows the button's height: the options panel's 150 gives 51.
        var kit = Vesk.Game.UI.Kit.Kit.Button(parent, "BtnFewerFlashes", size, position, Vesk.Game.UI.Kit.ButtonStyle.Info,
            UIButtonRemoveFlashes.CAPTION_OFF, size.Y * 0.34f);
        var remove = kit.Owner.AddComponent<UIButtonRemoveFlashes>();
        remove._textCaption = kit.Label;
        remove._kitButton = kit;
        return remove;
    }

    /// <summary>
    /// Adds the RectTransform before returning, because the templates fetch it from the root to
    /// fill the effect's field.
    /// </summary>
    private static Transform NewRoot(GameEngine engine, Transform? parent, string name, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), size);
        return obj.Transform;
    }

    private static Text NumberText(Transform parent, string name, string value, float size, Vector2 box)
    {
        var text = Vesk.Game.UI.Kit.Kit.Label(parent, name, value, size, box);
        text.OutlineColor = Outline;
        return text;
    }
}
