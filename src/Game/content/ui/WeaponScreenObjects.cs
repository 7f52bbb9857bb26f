using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

/// <summary>
/// The weapons pop-up of the main screen: hero view on top, the grid of owned weapons, the draw button,
/// and its two card pop-ups. The main screen builds it under its root with <see cref="BuildWeaponsPopup"/>
/// and hands it to <c>UIScreen_Main._popUpWeapons</c>; the hero camera is built once per scene by
/// <see cref="BuildHeroCamera"/>. <see cref="Build"/> does both for the game scene.
/// </summary>
public static partial class WeaponScreenObjects
{
    public const int GRID_COLUMNS = 5;
    public static readonly Vector2 SlotSize = new(160f, 184f);
    public static readonly Vector2 SlotStep = new(172f, 196f);
    // Where the owned cards are laid out, under the collection count.
    public static readonly Vector2 GridArea = new(880f, 700f);

    // Far under the lane, where no other camera looks; the icon cameras film only their own layer.
    public static readonly Vector3 RenderersPlace = new(0f, -400f, 0f);

    /// <summary>The hero camera, and the pop-up on the main screen opened by its weapons button.</summary>
    public static UIPopUp_Weapons Build(Scene scene, ScreenRefs screens)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(screens);
        BuildHeroCamera(scene);
        var popup = BuildWeaponsPopup(screens.Main.Transform);
        screens.Main._popUpWeapons = popup;
        screens.WeaponsButton.Owner.AddComponent<UIButton_OpenPanel>()._targetPanel = popup;
        return popup;
    }

    public static UIPopUp_Weapons BuildWeaponsPopup(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var engine = parent.Owner.Engine;
        var root = HiddenRoot(parent, "UIPopUp_Weapons");
        var popup = root.Owner.AddComponent<UIPopUp_Weapons>();
        Kit.Dim(root.Transform);

        var window = Kit.Card(root.Transform, "Window", new Vector2(1000f, 1720f), new Vector2(0f, -10f), UIPalette.CardNavy);
        popup._window = window.Transform;
        var title = Kit.Label(window.Transform, "Title", "WEAPONS", 96f, new Vector2(700f, 130f), new Vector2(0f, 770f), UIPalette.Gold);
        title.RectTransform.Transform.LocalPosition = new Vector3(0f, 770f, 0f);
        CloseButton(window.Transform, popup, new Vector2(420f, 775f));

        // The hero on a lit stage.
        var stage = UiObjects.CreateImage(window.Transform, "HeroStage", new Vector2(620f, 620f), UIPalette.Rgb(0x6C79D8, 0.55f), new Vector2(0f, 420f));
        stage.Sprite = Sprite.Procedural("soft-circle");
        stage.RaycastTarget = false;
        var heroView = UiObjects.CreateElement(window.Transform, "HeroView", new Vector2(540f, 540f), new Vector2(0f, 446f)).Owner.AddComponent<RawImage>();
        heroView.RaycastTarget = false;
        popup._rawImagePlayer = heroView;
        popup._textEquipped = Kit.Label(window.Transform, "Equipped", "", 44f, new Vector2(800f, 64f), new Vector2(0f, 140f), UIPalette.White);

        var well = UiObjects.CreateImage(window.Transform, "GridWell", new Vector2(920f, 830f), UIPalette.Rgb(0x1B1D45, 0.9f), new Vector2(0f, -300f));
        well.Shape = ImageShape.RoundedRectangle;
        well.CornerRadius = 32f;
        well.BorderWidth = 5f;
        well.BorderColor = UIPalette.Ink;
        well.RaycastTarget = false;
        // The collection count heads the grid: how many of all the weapons are owned.
        var header = Kit.Label(well.Transform, "Collection", "COLLECTION", 42f, new Vector2(420f, 56f), new Vector2(-200f, 365f), UIPalette.Lighten(UIPalette.Info, 0.5f), 4f);
        header.Align = TextAlign.Left;
        var owned = Kit.Label(well.Transform, "Owned", "0 / 0", 52f, new Vector2(300f, 60f), new Vector2(280f, 365f), UIPalette.Gold);
        owned.Align = TextAlign.Right;
        popup._textOwned = owned;
        var grid = UiObjects.CreateElement(well.Transform, "Grid", GridArea, new Vector2(0f, -30f));
        popup._parentListOfWeapons = grid.Transform;
        popup._gridColumns = GRID_COLUMNS;
        popup._gridStep = SlotStep;
        popup._templateItemSlot = SlotTemplate;

        BuildDrawButton(window.Transform, popup);

        var renderers = engine.CreateObject("WeaponRenderers", root.Transform);
        renderers.Transform.Position = RenderersPlace;
        popup._parentWeaponRenderers = renderers.Transform;
        popup._templateWeaponRenderer = IconRendererTemplate;

        popup._popUpWeaponDetails = BuildDetailsPopup(root.Transform);
        popup._popUpWeaponDiscovered = BuildDiscoveredPopup(root.Transform);
        return popup;
    }

    private static void BuildDrawButton(Transform window, UIPopUp_Weapons popup)
    {
        // A burst behind the button, every couple of seconds while a draw is affordable.
        var burst = UiObjects.CreateImage(window, "DrawHighlight", new Vector2(620f, 170f), UIPalette.Rgb(0xFFE27A), new Vector2(0f, -780f));
        burst.Shape = ImageShape.RoundedRectangle;
        burst.CornerRadius = 51f;
        burst.RaycastTarget = false;
        popup._highlightUnlock = burst.Owner.AddComponent<UIButtonPressHighlightAnim>();
        var draw = Kit.Button(window, "BtnDraw", new Vector2(620f, 170f), new Vector2(0f, -780f), ButtonStyle.Spend);
        var content = draw.Content.Transform;
        var caption = Kit.Label(content, "Caption", "DRAW", 70f, new Vector2(260f, 110f), new Vector2(-130f, 0f));
        caption.Align = TextAlign.Center;
        Kit.Icon(content, "Shard", "icon-shard", 92f, new Vector2(60f, 0f));
        var cost = Kit.Label(content, "Cost", "2", 70f, new Vector2(170f, 110f), new Vector2(190f, 0f));
        cost.Align = TextAlign.Left;
        var badge = Kit.NotificationBadge(draw.Transform, "NotifCanUnlock", 78f, new Vector2(290f, 70f));

        // Short of shards: a tag on the button's top edge says how many more a draw needs.
        var missing = UiObjects.CreateImage(draw.Transform, "Missing", new Vector2(520f, 74f), UIPalette.Danger, new Vector2(0f, 100f));
        missing.Shape = ImageShape.RoundedRectangle;
        missing.CornerRadius = 37f;
        missing.BorderWidth = 5f;
        missing.BorderColor = UIPalette.Ink;
        missing.RaycastTarget = false;
        var missingText = Kit.Label(missing.Transform, "Text", "", 40f, new Vector2(490f, 60f));
        missing.Owner.SetActive(false);
        popup._goMissing = missing.Owner;
        popup._textMissing = missingText;
        popup._btnUnlockGatcha = draw.Button;
        popup._kitUnlock = draw;
        popup._textGatchaCost = cost;
        popup._goNotifCanUnlock = badge.Owner;
    }

    // Pop-ups are built hidden, so nothing shows (or sets itself up) before their owner opens them.
    private static RectTransform HiddenRoot(Transform parent, string name)
    {
        var obj = parent.Owner.Engine.CreateObject(name, parent, active: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    private static void CloseButton(Transform parent, UIPanel target, Vector2 position)
    {
        var close = Kit.Button(parent, "BtnClose", new Vector2(120f, 120f), position, ButtonStyle.Info);
        Kit.Icon(close.Content.Transform, "X", "icon-close", 64f);
        close.Owner.AddComponent<UIButton_ClosePanel>()._targetPanel = target;
    }
}
