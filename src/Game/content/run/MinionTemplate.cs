/*
 * Describes how one enemy minion is put together, as a template whose Build callback makes the
 * object tree and returns its EnemyMinion. Body, collider, skins and minion logic share the root,
 * while the skin parent and the bar's anchor are children. The visible bar is not part of that
 * tree: it is built under the shared bar layer, and the EnemyHPCanvas on the anchor holds the
 * references to it.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Physics;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;
using Vesk.Game.Run;

namespace Vesk.Game.Content;

/// <summary>The minion object: body, skin parent, health bar and the chest monster's gold burst.</summary>
public static class MinionTemplate
{
    public static readonly Vector2 BarSize = new(160f, 30f);
    public static readonly Vector4 BarBack = Material.Hex("#4A1C2A");
    public static readonly Vector4 BarBorder = Material.Hex("#1A1420");
    public static readonly Vector4 BarFill = Material.Hex("#FF4D5E");
    public const float BarInset = 7f;
    public const float BarHeight = 1.75f;

    public static readonly ObjectTemplate<EnemyMinion> Template = new("EnemyMinion", Build);

    private static EnemyMinion Build(GameEngine engine, Transform? parent)
    {
        var root = engine.CreateObject("Enemy", parent);
        var body = root.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1f, 1.2f, 1f);
        // Half the height of 1.2, so the box stands on the root's origin and reaches from y 0 to
        // 1.2.
        collider.Center = new Vector3(0f, 0.6f, 0f);

        var skinParent = engine.CreateObject("SkinParent", root.Transform);
        var skins = root.AddComponent<EnemySkins>();
        skins._tParentSkinModel = skinParent.Transform;

        var barAnchor = engine.CreateObject("HPBar", root.Transform);
        barAnchor.Transform.LocalPosition = new Vector3(0f, BarHeight, 0f);
        var hpCanvas = barAnchor.AddComponent<EnemyHPCanvas>();
        // The bar is made only if the layer already exists when the minion is built. Without it,
        // the canvas component keeps _fillImage and _barRoot unset, and the minion is still
        // completed.
        if (EnemyHPBarLayer.Find(engine) is { } layer) BuildBar(layer.BarParent, hpCanvas);

        var minion = root.AddComponent<EnemyMinion>();
        minion._canvasHP = hpCanvas;
        minion._templateVFXGoldBurst = HeroEffects.GoldBurst;
        return minion;
    }

    /// <summary>A pill-shaped bar: a dark outline round a deep red well (the health lost) and the bright fill.</summary>
    public static void BuildBar(Transform layer, EnemyHPCanvas hpCanvas)
    {
        var back = UiObjects.CreateImage(layer, "HPBar", BarSize, BarBack);
        back.RectTransform.Place(Vector2.Zero, BarSize, Vector2.Zero, new Vector2(0.5f, 0.5f));
        back.Shape = ImageShape.RoundedRectangle;
        // Half the height, 15, rounds the ends fully.
        back.CornerRadius = BarSize.Y / 2f;
        back.BorderWidth = 5f;
        back.BorderColor = BarBorder;
        back.RaycastTarget = false;
        // The inset is taken off both sides: 160 - 14 = 146 by 30 - 14 = 16, with a radius of 8.
        // Changing BarSize or BarInset therefore keeps the pill shape.
        var fill = UiObjects.CreateImage(back.Transform, "Fill", BarSize - new Vector2(2f * BarInset, 2f * BarInset), BarFill);
        fill.Shape = ImageShape.RoundedRectangle;
        fill.CornerRadius = (BarSize.Y - 2f * BarInset) / 2f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        hpCanvas._fillImage = fill;
        hpCanvas._barRoot = back.RectTransform;
    }
}
