using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Ui.Kit;

namespace Vesk.Game.Content;

/// <summary>One stat upgrade card of the top row: icon, value, level, power-spike bar, price; grey while unaffordable.</summary>
internal static class UpgradeObjects
{
    // Compact: the row sits under the stage bar, above the lane, leaving the bottom to the attack controls.
    public const float RowHeight = 260f;
    public static readonly Vector2 Size = new(320f, RowHeight);

    public static UIStatUpgradeBtn Build(Transform parent, string name, string icon, string caption, Vector2 position)
    {
        var kit = Kit.Button(parent, name, Size, Vector2.Zero, ButtonStyle.Spend);
        var rect = kit.Owner.GetComponent<RectTransform>()!;
        rect.Place(new Vector2(0.5f, 1f), Size, position, new Vector2(0.5f, 1f));
        var up = kit.Owner.AddComponent<UIStatUpgradeBtn>();
        up._look = kit;
        up._btnUpgrade = kit.Button;
        var c = kit.Content.Transform;

        Kit.Label(c, "Caption", caption, 34f, new Vector2(280f, 44f), new Vector2(0f, 96f), outline: 4f);
        Kit.Icon(c, "Icon", icon, 80f, new Vector2(-98f, 32f));
        up._textValue = Kit.Label(c, "Value", "", 56f, new Vector2(200f, 66f), new Vector2(40f, 40f));
        up._textLevel = Kit.Label(c, "Level", "", 30f, new Vector2(200f, 40f), new Vector2(40f, -6f), UiPalette.Rgb(0xFFF1C9), outline: 4f);
        up._fillPowerSpike = Kit.Bar(c, "PowerSpike", new Vector2(260f, 24f), new Vector2(0f, -42f), UiPalette.Shard);

        var costRow = UiObjects.CreateElement(c, "Cost", new Vector2(290f, 58f), new Vector2(0f, -88f));
        Kit.Icon(costRow.Transform, "Coin", "icon-coin", 54f, new Vector2(-100f, 0f));
        up._textCost = Kit.Label(costRow.Transform, "Text", "", 46f, new Vector2(200f, 58f), new Vector2(30f, 0f));

        // Ordinary level: a green arrow; a boost level: a star ribbon.
        var common = Kit.Icon(kit.Owner.Transform, "CommonUpgrade", "icon-arrow-up", 70f);
        common.RectTransform.Place(new Vector2(0f, 1f), new Vector2(70f), new Vector2(-8f, 12f), new Vector2(0f, 1f));
        up._goCommonUpgrade = common.Owner;
        var boost = UiObjects.CreateImage(kit.Owner.Transform, "BoostUpgrade", new Vector2(200f, 64f), UiPalette.Rgb(0xA64CF0));
        boost.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(200f, 64f), new Vector2(0f, 10f));
        boost.Shape = ImageShape.RoundedRectangle;
        boost.CornerRadius = 32f;
        boost.BorderWidth = 5f;
        boost.BorderColor = UiPalette.Ink;
        boost.RaycastTarget = false;
        Kit.Label(boost.Transform, "Text", "BOOST!", 40f, new Vector2(190f, 56f));
        Kit.Icon(boost.Transform, "Star", "icon-star", 70f, new Vector2(-110f, 0f));
        up._goBoostUpgrade = boost.Owner;

        // Unaffordable: the face greys (style) and the price turns red on a dark strip.
        var overlay = UiObjects.CreateImage(c, "DisabledOverlay", new Vector2(290f, 58f), UiPalette.Rgb(0x3A3946, 0.92f), new Vector2(0f, -88f));
        overlay.Shape = ImageShape.RoundedRectangle;
        overlay.CornerRadius = 30f;
        overlay.RaycastTarget = false;
        Kit.Icon(overlay.Transform, "Coin", "icon-coin", 54f, new Vector2(-100f, 0f));
        up._textCost2 = Kit.Label(overlay.Transform, "Text", "", 46f, new Vector2(200f, 58f), new Vector2(30f, 0f), UiPalette.Rgb(0xFF8A8A));
        up._goDisabledOverlay = overlay.Owner;

        var alert = Kit.NotificationBadge(kit.Owner.Transform, "Alert", 70f, Vector2.Zero);
        alert.Color = UiPalette.Primary;
        alert.RectTransform.Place(new Vector2(1f, 1f), new Vector2(70f), new Vector2(8f, 12f), new Vector2(1f, 1f));
        up._goAlert = alert.Owner;
        return up;
    }
}
