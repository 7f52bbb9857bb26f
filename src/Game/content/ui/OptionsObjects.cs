using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>The options pop-up: the sound switch and a close button.</summary>
internal static class OptionsObjects
{
    public static UIPanelOptions Build(Transform parent, SceneObject opener)
    {
        var obj = parent.Owner.Engine.CreateObject("PanelOptions", parent, active: false);
        obj.AddComponent<RectTransform>().Stretch();
        var panel = obj.AddComponent<UIPanelOptions>();
        panel._buttonToHide = opener;
        Kit.Dim(obj.Transform);

        var card = Kit.Card(obj.Transform, "Card", new Vector2(820f, 980f), new Vector2(0f, 30f), UIPalette.CardNavy);
        card.Owner.AddComponent<KitEntrance>();
        // The hidden reset (tap the title eleven times) needs a hit area of its own: labels take no taps,
        // and the card's border beneath would take them all.
        var titleArea = UiObjects.CreateImage(card.Transform, "TitleTapArea", new Vector2(700f, 140f), Vector4.Zero, new Vector2(0f, 370f));
        Kit.Label(titleArea.Transform, "Title", "OPTIONS", 96f, new Vector2(700f, 120f), Vector2.Zero, UIPalette.Gold);
        titleArea.Owner.AddComponent<UIButton_ResetGame>();

        var on = Kit.Button(card.Transform, "BtnSoundOn", new Vector2(600f, 190f), new Vector2(0f, 160f), ButtonStyle.Primary);
        ScreenObjects.IconCaption(on, "icon-sound-on", "SOUND ON", 64f);
        var off = Kit.Button(card.Transform, "BtnSoundOff", new Vector2(600f, 190f), new Vector2(0f, 160f), ButtonStyle.Disabled);
        ScreenObjects.IconCaption(off, "icon-sound-off", "SOUND OFF", 64f);
        panel._btnSoundOn = on.Button;
        panel._btnSoundOff = off.Button;
        Kit.Label(card.Transform, "Hint", "Tap to switch", 40f, new Vector2(600f, 60f), new Vector2(0f, 10f), UIPalette.Lighten(UIPalette.Info, 0.55f), outline: 4f);
        FloatingEffectsObjects.BuildFewerFlashesButton(card.Transform, new Vector2(600f, 150f), new Vector2(0f, -175f));
        // The same version the splash, --version and the crash files name: players quote it in reports.
        Kit.Label(card.Transform, "Version", "Vesk v" + parent.Owner.Engine.Application.Version, 30f, new Vector2(600f, 44f), new Vector2(0f, -458f),
            UIPalette.Lighten(UIPalette.Info, 0.45f), outline: 3f);

        var close = Kit.Button(card.Transform, "BtnClose", new Vector2(130f, 130f), Vector2.Zero, ButtonStyle.Danger);
        close.Owner.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), new Vector2(30f, 30f));
        Kit.Icon(close.Content.Transform, "Icon", "icon-close", 80f);
        close.Owner.AddComponent<UIButton_ClosePanel>()._targetPanel = panel;
        return panel;
    }
}
