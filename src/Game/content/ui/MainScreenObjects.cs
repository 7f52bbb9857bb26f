/*
 * Assembles the main screen under a given root and wires its parts into the screen component.
 * Widgets are made in drawing order, since later siblings draw over earlier ones, so the options
 * pop-up comes last. References the screen needs are stored in its fields, while the weapons
 * button also leaves through the out parameter for the builder of its pop-up.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Progression;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>The main screen: rank card at the top, wallet, Play at the bottom with the weapons above it.</summary>
internal static class MainScreenObjects
{
    public static UIScreen_Main Build(Transform root, out KitButton weapons)
    {
        var screen = root.Owner.AddComponent<UIScreen_Main>();

        ScreenObjects.Counter(root, "Gold", "icon-coin", new Vector2(0f, 1f), new Vector2(48f, -48f)).Owner.AddComponent<UIText_PlayerGold>();
        // Counters hang by their top left corner and are 96 tall, so the gold one ends at -144 and
        // this one starts 20 lower.
        ScreenObjects.Counter(root, "Shards", "icon-shard", new Vector2(0f, 1f), new Vector2(48f, -164f), 300f).Owner.AddComponent<UIText_PlayerWeaponShards>();

        // The rank card.
        var card = Kit.Card(root, "RankCard", new Vector2(760f, 460f), Vector2.Zero, UIPalette.CardNavy);
        card.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -270f)); // clear of the hero's plume below
        var title = Kit.Label(card.Transform, "Caption", "YOUR RANK", 44f, new Vector2(600f, 60f), new Vector2(0f, 178f), UIPalette.Lighten(UIPalette.Info, 0.5f), outline: 4f);
        title.AutoSize = false;
        screen._rankIcon = RankBadge.Create(card.Transform, "RankIcon", 220f, new Vector2(0f, 40f));
        screen._textRank = Kit.Label(card.Transform, "TextRank", "", 76f, new Vector2(700f, 96f), new Vector2(0f, -112f), UIPalette.Gold);
        screen._textStage = Kit.Label(card.Transform, "TextStage", "", 44f, new Vector2(600f, 60f), new Vector2(0f, -180f), outline: 4f);
        // Both labels start empty and hidden, so whoever fills them must also activate them.
        screen._textRank.Owner.SetActive(false);
        screen._textStage.Owner.SetActive(false);

        // Play: the one big action.
        var play = Kit.Button(root, "BtnPlay", new Vector2(640f, 210f), Vector2.Zero, ButtonStyle.Primary);
        play.Owner.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 250f));
        // The icon is 210 * 0.62 = 130 wide and the caption is estimated at 4 * 100 * 0.62 = 248.
        // With the 20 gap, the pair takes about 398 of the 640 and is centred.
        ScreenObjects.IconCaption(play, "icon-play", "PLAY", 100f);
        screen._btnPlay = play.Button;

        // Weapons, with the glow and badge while a draw is affordable.
        var weaponsHolder = UiObjects.CreateElement(root, "WeaponsHolder", new Vector2(470f, 180f));
        weaponsHolder.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 560f));
        // Made before the button in the same holder, so the glow draws behind it.
        var ring = UiObjects.CreateImage(weaponsHolder.Transform, "Highlight", new Vector2(470f, 180f), UIPalette.Rgb(0xFFE27A, 0.9f));
        ring.Shape = ImageShape.RoundedRectangle;
        ring.CornerRadius = 54f;
        ring.RaycastTarget = false;
        screen._weaponButtonNotifHighlight = ring.Owner.AddComponent<UIButtonPressHighlightAnim>();
        weapons = Kit.Button(weaponsHolder.Transform, "BtnWeapons", new Vector2(470f, 180f), Vector2.Zero, ButtonStyle.Info);
        // The caption estimate, 7 * 68 * 0.62 = 295, only just fits the 298 label box; a longer
        // word would be capped at the box width.
        ScreenObjects.IconCaption(weapons, "icon-sword", "WEAPONS", 68f);
        var badge = Kit.NotificationBadge(weapons.Owner.Transform, "NotifCanUnlock", 84f, Vector2.Zero);
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(84f), new Vector2(-14f, -10f));
        badge.Owner.SetActive(false);
        screen._goNotifCanUnlockWeapon = badge.Owner;

        // Community chat, bottom left.
        var chat = Kit.Button(root, "BtnCommunity", new Vector2(150f, 150f), Vector2.Zero, ButtonStyle.Info);
        chat.Owner.GetComponent<RectTransform>()!.Anchor(new Vector2(0f, 0f), new Vector2(60f, 575f));
        Kit.Icon(chat.Content.Transform, "Icon", "icon-chat", 96f);
        chat.Button.OnClick.AddListener(screen.OnClick_OpenDiscord);
        screen._btnCommunity = chat.Owner;

        // Options: the gear opens the pop-up and hides while it is open.
        var gear = Kit.Button(root, "BtnOptions", new Vector2(140f, 140f), Vector2.Zero, ButtonStyle.Info);
        gear.Owner.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), new Vector2(-48f, -48f));
        Kit.Icon(gear.Content.Transform, "Icon", "icon-gear", 96f);
        // Gear and panel refer to each other: the panel needs the gear as the button to hide, and
        // the gear needs the finished panel as its target, so the gear is created first and given
        // its target last.
        var options = OptionsObjects.Build(root, gear.Owner);
        gear.Owner.AddComponent<UIButton_OpenPanel>()._targetPanel = options;
        return screen;
    }
}
