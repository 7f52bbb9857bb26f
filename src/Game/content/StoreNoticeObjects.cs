/*
 * Builds the save-trouble notice entirely in code: a canvas, a card under it holding the texts and
 * button, and a UIStoreNotice component that receives the parts it works with.
 */
using System.Numerics;
using Qf.Managers;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>The save-trouble notice: a dark rounded card near the top with a title, the message and an OK button.</summary>
public static class StoreNoticeObjects
{
    /// <summary>Above the splash and every screen of the game.</summary>
    public const int SortOrder = 5000;

    /// <summary>
    /// Each call creates a new canvas without looking for an existing one, so a second call gives a
    /// second notice.
    /// </summary>
    public static UIStoreNotice Build(GameEngine engine)
    {
        var canvas = UiObjects.CreateCanvas(engine, "StoreNotice", SortOrder);
        var notice = canvas.Owner.AddComponent<UIStoreNotice>();
        var root = canvas.Transform;

        var card = Kit.Card(root, "Card", new Vector2(960, 560), Vector2.Zero, UIPalette.CardNavy);
        card.Anchor(new Vector2(0.5f, 1f), new Vector2(0, -120));

        Kit.Icon(card.Transform, "Icon", "icon-gear", 84, new Vector2(-380, 200));
        var title = Kit.Label(card.Transform, "Title", "About your save", 58, new Vector2(640, 90), new Vector2(20, 200), UIPalette.Gold);
        title.Align = TextAlign.Left;

        var message = UiObjects.CreateText(card.Transform, "Message", "", 38, new Vector2(860, 290), new Vector2(0, 20));
        message.Color = UIPalette.White;
        // The text is empty here and its final length unknown, so it wraps and may shrink from 38
        // to no less than 22.
        message.AutoSize = true;
        message.MinFontSize = 22;
        message.Wrap = true;
        message.Align = TextAlign.Left;
        message.RaycastTarget = false;

        var ok = Kit.Button(card.Transform, "BtnOk", new Vector2(300, 110), new Vector2(0, -190), ButtonStyle.Primary, "OK");

        // The panel is the card, a child of the object carrying the component, so deactivating it
        // leaves that object active.
        notice._goPanel = card.Owner;
        notice._textMessage = message;
        notice._btnClose = ok.Button;
        return notice;
    }
}
