using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Progression;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>One stat upgrade card of the run's side columns: icon, value, level, power-spike bar, price; grey while unaffordable.</summary>
internal static class UpgradeObjects
{
    // Compact: the cards keep to the lane's sides, leaving its middle to the enemies and the bottom to the attack controls.
    public static readonly Vector2 Size = new(280f, 224f);

    /// <summary>A card whose corner <paramref name="anchor"/> (a top corner) sits at <paramref name="position"/> from that corner.</summary>
    public static UIStatUpgradeBtn Build(Transform parent, StatRow stat, Vector2 anchor, Vector2 position)
    {
        var kit = Kit.Button(parent, stat.ButtonName, Size, Vector2.Zero, ButtonStyle.Spend);
        var rect = kit.Owner.GetComponent<RectTransform>()!;
        rect.Place(anchor, Size, position, anchor);
        var up = kit.Owner.AddComponent<UIStatUpgradeBtn>();
        up._look = kit;
        up._statId = stat.Id;
        up._btnUpgrade = kit.Button;
        var c = kit.Content.Transform;

        Kit.Label(c, "Caption", stat.Caption, 30f, new Vector2(240f, 40f), new Vector2(0f, 82f), outline: 4f);
        Kit.Icon(c, "Icon", stat.Icon, 70f, new Vector2(-86f, 28f));
        up._textValue = Kit.Label(c, "Value", "", 48f, new Vector2(170f, 54f), new Vector2(34f, 42f));
        // Large enough to read on the smallest window (a third of the reference size).
        up._textLevel = Kit.Label(c, "Level", "", 36f, new Vector2(186f, 42f), new Vector2(38f, -5f), UIPalette.Rgb(0xFFF1C9), outline: 4f);
        up._fillPowerSpike = Kit.Bar(c, "PowerSpike", new Vector2(230f, 20f), new Vector2(0f, -36f), UIPalette.Shard);

        var costRow = UiObjects.CreateElement(c, "Cost", new Vector2(250f, 52f), new Vector2(0f, -76f));
        Kit.Icon(costRow.Transform, "Coin", "icon-coin", 48f, new Vector2(-86f, 0f));
        up._textCost = Kit.Label(costRow.Transform, "Text", "", 42f, new Vector2(170f, 52f), new Vector2(26f, 0f));

        // Ordinary level: a green arrow; a boost level: a star ribbon.
        var common = Kit.Icon(kit.Owner.Transform, "CommonUpgrade", "icon-arrow-up", 60f);
        common.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f), new Vector2(-4f, 12f), new Vector2(0f, 1f));
        up._goCommonUpgrade = common.Owner;
        var boost = UiObjects.CreateImage(kit.Owner.Transform, "BoostUpgrade", new Vector2(200f, 64f), UIPalette.Rgb(0xA64CF0));
        boost.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(200f, 64f), new Vector2(0f, 10f));
        boost.Shape = ImageShape.RoundedRectangle;
        boost.CornerRadius = 32f;
        boost.BorderWidth = 5f;
        boost.BorderColor = UIPalette.Ink;
        boost.RaycastTarget = false;
        Kit.Label(boost.Transform, "Text", "BOOST!", 40f, new Vector2(190f, 56f));
        Kit.Icon(boost.Transform, "Star", "icon-star", 70f, new Vector2(-110f, 0f));
        up._goBoostUpgrade = boost.Owner;

        // Unaffordable: the face greys (style) and the price turns red on a dark strip.
        var overlay = UiObjects.CreateImage(c, "DisabledOverlay", new Vector2(250f, 52f), UIPalette.Rgb(0x3A3946, 0.92f), new Vector2(0f, -76f));
        overlay.Shape = ImageShape.RoundedRectangle;
        overlay.CornerRadius = 30f;
        overlay.RaycastTarget = false;
        Kit.Icon(overlay.Transform, "Coin", "icon-coin", 48f, new Vector2(-86f, 0f));
        up._textCost2 = Kit.Label(overlay.Transform, "Text", "", 42f, new Vector2(170f, 52f), new Vector2(26f, 0f), UIPalette.Rgb(0xFF8A8A));
        up._goDisabledOverlay = overlay.Owner;

        var alert = Kit.NotificationBadge(kit.Owner.Transform, "Alert", 70f, Vector2.Zero);
        alert.Color = UIPalette.Primary;
        alert.RectTransform.Place(new Vector2(1f, 1f), new Vector2(70f), new Vector2(8f, 12f), new Vector2(1f, 1f));
        up._goAlert = alert.Owner;
        return up;
    }
}
