/*
 * Builds the object trees of the two card pop-ups and returns each with its references filled in.
 * BuildWeaponsPopup calls both builders last and stores the results on the weapons pop-up. Each
 * builder starts from an inactive root, adds the pop-up component to it, then creates the children
 * and assigns them to that component's fields. Both pass through CardFrame, which fills the fields
 * the two share for the card and icon. Labels for weapon data start empty, so their text has to be
 * set before they show anything.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;
using Vesk.Game.UI;

namespace Vesk.Game.Content;

// The two weapon cards shown over the grid: details (with Equip) and the result of a draw.
public static partial class WeaponScreenObjects
{
    private static UIPopUp_WeaponDetails BuildDetailsPopup(Transform parent)
    {
        var root = HiddenRoot(parent, "UIPopUp_WeaponDetails");
        var popup = root.Owner.AddComponent<UIPopUp_WeaponDetails>();
        Kit.Dim(root.Transform, alpha: 0.55f);
        var window = Kit.Card(root.Transform, "Window", new Vector2(820f, 1180f), new Vector2(0f, 0f), UIPalette.CardPlum);
        // The card alone is the window, so the dim stays a sibling outside it.
        popup._window = window.Transform;
        CloseButton(window.Transform, popup, new Vector2(330f, 520f));

        // The size keeps the card sprite's 128 to 148 proportions: 440 × 148 / 128 is about 508.
        // Centred at 200, the card ends at -54, just above the name label, whose top is at -65.
        CardFrame(popup, window.Transform, new Vector2(440f, 508f), new Vector2(0f, 200f), 420f);

        popup._textWeaponName = Kit.Label(window.Transform, "Name", "", 76f, new Vector2(740f, 100f), new Vector2(0f, -115f));
        popup._textRarity = Kit.Label(window.Transform, "Rarity", "", 46f, new Vector2(500f, 64f), new Vector2(0f, -190f));
        // Level and power share a row: two boxes 320 wide, centred at -170 and 170, leave a gap of
        // 20 between them.
        popup._textWeaponLevel = Kit.Label(window.Transform, "Level", "", 50f, new Vector2(320f, 70f), new Vector2(-170f, -280f));
        var power = UiObjects.CreateElement(window.Transform, "Power", new Vector2(320f, 80f), new Vector2(170f, -280f));
        Kit.Icon(power.Transform, "Sword", "icon-sword", 70f, new Vector2(-110f, 0f));
        popup._textAttackPower = Kit.Label(power.Transform, "Value", "", 56f, new Vector2(240f, 80f), new Vector2(50f, 0f), UIPalette.Gold);
        // Left alignment keeps the number starting beside the sword, however many digits it has.
        popup._textAttackPower.Align = TextAlign.Left;

        var equip = Kit.Button(window.Transform, "BtnEquip", new Vector2(480f, 160f), new Vector2(0f, -440f), ButtonStyle.Primary, "EQUIP");
        popup._btnEquip = equip.Button;
        return popup;
    }

    private static UIPopUp_WeaponDiscovered BuildDiscoveredPopup(Transform parent)
    {
        var root = HiddenRoot(parent, "UIPopUp_WeaponDiscovered");
        var popup = root.Owner.AddComponent<UIPopUp_WeaponDiscovered>();
        // Opaque, unlike other pop-ups: the rays lit up whatever showed through (the card star behind), and the
        // reveal is the only thing to look at.
        Kit.Dim(root.Transform, alpha: 1f);

        // Rays, glow and card share the centre (0, 260); moving one means moving all three. The
        // rays and glow are created before the content so that they lie behind it.
        var rays = UiObjects.CreateImage(root.Transform, "Rays", new Vector2(1150f, 1150f), UIPalette.Gold with { W = 0.2f }, new Vector2(0f, 260f));
        rays.Sprite = Sprite.Procedural("rays");
        rays.RaycastTarget = false;
        popup._rays = rays;
        var glow = UiObjects.CreateImage(root.Transform, "Glow", new Vector2(900f, 900f), UIPalette.Gold with { W = 0.45f }, new Vector2(0f, 260f));
        glow.Sprite = Sprite.Procedural("soft-circle");
        glow.RaycastTarget = false;

        // An element without an image groups the card, texts and button as the window. The rays
        // and glow stay outside it, under the root.
        var content = UiObjects.CreateElement(root.Transform, "Content", new Vector2(1000f, 1500f));
        popup._window = content.Transform;
        Kit.Label(content.Transform, "Title", "YOU GOT", 84f, new Vector2(800f, 120f), new Vector2(0f, 650f), UIPalette.Gold);
        CardFrame(popup, content.Transform, new Vector2(460f, 531f), new Vector2(0f, 260f), 440f);

        popup._textWeaponName = Kit.Label(content.Transform, "Name", "", 84f, new Vector2(900f, 110f), new Vector2(0f, -70f));
        popup._textRarity = Kit.Label(content.Transform, "Rarity", "", 50f, new Vector2(500f, 70f), new Vector2(0f, -150f));
        popup._textWeaponLevel = Kit.Label(content.Transform, "Level", "", 72f, new Vector2(700f, 100f), new Vector2(0f, -250f), UIPalette.Rgb(0x7BE35A));
        var power = UiObjects.CreateElement(content.Transform, "Power", new Vector2(600f, 90f), new Vector2(0f, -350f));
        Kit.Icon(power.Transform, "Sword", "icon-sword", 76f, new Vector2(-90f, 0f));
        popup._textAttackPower = Kit.Label(power.Transform, "Value", "", 60f, new Vector2(420f, 90f), new Vector2(160f, 0f), UIPalette.Gold);
        popup._textAttackPower.Align = TextAlign.Left;

        // No close button is built here, so this is the pop-up's only button.
        var accept = Kit.Button(content.Transform, "BtnAccept", new Vector2(500f, 170f), new Vector2(0f, -560f), ButtonStyle.Primary, "GREAT!");
        popup._btnAccept = accept.Button;
        return popup;
    }

    // A weapon's card with the weapon's icon on it, common until the pop-up shows a weapon of another rarity.
    // The icon fills the card above its bottom edge; a raw image flips render textures itself.
    private static void CardFrame(AWeaponCardPopUp popup, Transform parent, Vector2 size, Vector2 position, float iconSize)
    {
        var frame = UiObjects.CreateImage(parent, "Frame", size, Vector4.One, position);
        // These sprites are painted on first use and shared with the grid's slots, so a change to
        // one would show everywhere it is used.
        frame.Sprite = WeaponCards.Common;
        frame.RaycastTarget = false;
        popup._imgBGWeaponFrame = frame;
        (popup._spriteBG_Common, popup._spriteBG_Rare, popup._spriteBG_Mythic) = (WeaponCards.Common, WeaponCards.Rare, WeaponCards.Mythic);
        // Raised by 12, a 420 icon on the 508 high card leaves 56 free below and 32 above.
        popup._rawImageWeapon = UiObjects.CreateElement(frame.Transform, "Icon", new Vector2(iconSize, iconSize), new Vector2(0f, 12f)).Owner.AddComponent<RawImage>();
        popup._rawImageWeapon.RaycastTarget = false;
    }
}
