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

    public static UIEffects_GameRun Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var canvas = UiObjects.CreateCanvas(engine, "UIEffectsCanvas", CANVAS_SORT_ORDER);
        var container = UiObjects.CreateElement(canvas.Transform, "FloatingTexts", Vector2.Zero);
        container.Stretch();

        var combo = NumberText(container.Transform, "TextCombo", "", 96f, new Vector2(900f, 140f));
        combo.RectTransform.Place(new Vector2(0.5f, 0.68f), new Vector2(900f, 140f));
        combo.Color = new Vector4(1f, 0.55f, 0.2f, 1f);
        combo.RaycastTarget = false;

        var effects = container.Owner.AddComponent<UIEffects_GameRun>();
        effects._transformContainer = container.Transform;
        effects._textCombo = combo;
        effects._templateTextHitHP = HitTemplate;
        effects._templateTextMonsterGold = GoldTemplate;
        return effects;
    }

    public static readonly ObjectTemplate<UIEffect_TextHitHP> HitTemplate = new("UIEffect_TextHitHP", (engine, parent) =>
    {
        var root = NewRoot(engine, parent, "TextHitHP", new Vector2(420f, 110f));
        var icon = UiObjects.CreateImage(root, "Icon", new Vector2(150f, 150f), HitColor);
        icon.Sprite = Sprite.Procedural("star");
        icon.RaycastTarget = false;
        // The burst sits behind the number, faint, so the number carries the read.
        icon.Color = HitColor with { W = 0.35f };
        var text = NumberText(root, "Text", "0", 76f, new Vector2(420f, 110f));
        var effect = root.Owner.AddComponent<UIEffect_TextHitHP>();
        effect._text = text;
        effect._imgIcon = icon;
        effect._rectTransform = root.Owner.GetComponent<RectTransform>();
        effect._colorNormalHit = HitColor;
        effect._colorCriticalHit = CriticalColor;
        return effect;
    });

    public static readonly ObjectTemplate<UIEffect_TextMonsterGold> GoldTemplate = new("UIEffect_TextMonsterGold", (engine, parent) =>
    {
        var root = NewRoot(engine, parent, "TextMonsterGold", new Vector2(420f, 100f));
        var coin = UiObjects.CreateImage(root, "IconCoin", new Vector2(84f, 84f), Vector4.One, new Vector2(-120f, 0f));
        coin.Sprite = Sprite.Procedural("coin");
        coin.RaycastTarget = false;
        var text = NumberText(root, "Text", "+0", 68f, new Vector2(300f, 100f));
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 100f), new Vector2(50f, 0f));
        text.Align = TextAlign.Left;
        text.Color = GoldColor;
        var effect = root.Owner.AddComponent<UIEffect_TextMonsterGold>();
        effect._text = text;
        effect._iconCoin = coin;
        effect._rectTransform = root.Owner.GetComponent<RectTransform>();
        return effect;
    });

    private static Transform NewRoot(GameEngine engine, Transform? parent, string name, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), size);
        return obj.Transform;
    }

    private static Text NumberText(Transform parent, string name, string value, float size, Vector2 box)
    {
        var text = UiObjects.CreateText(parent, name, value, size, box);
        text.Bold = true;
        text.Wrap = false;
        text.OutlineColor = Outline;
        text.OutlineWidth = 6f;
        text.RaycastTarget = false;
        return text;
    }
}
