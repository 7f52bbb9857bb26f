using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

namespace Vesk.Game.Content;

// The grid's slot, the weapon icon renderer and the hero camera.
public static partial class WeaponScreenObjects
{
    public static readonly ObjectTemplate<UIItem_WeaponSlot> SlotTemplate = new("UIItem_WeaponSlot", (engine, parent) =>
    {
        var obj = engine.CreateObject("UIItem_WeaponSlot", parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), SlotSize);
        var card = obj.AddComponent<Image>();
        card.Sprite = WeaponCards.Common;
        var button = obj.AddComponent<Button>();
        button.PressedScale = 0.94f;

        var icon = UiObjects.CreateElement(obj.Transform, "Icon", new Vector2(150f, 150f), new Vector2(0f, 14f)).Owner.AddComponent<RawImage>();
        icon.RaycastTarget = false;
        // The level on a dark pill, large enough to read on the smallest window.
        var pill = UiObjects.CreateImage(obj.Transform, "LevelPill", new Vector2(152f, 50f), UIPalette.Rgb(0x15123A, 0.78f), new Vector2(0f, -64f));
        pill.Shape = ImageShape.RoundedRectangle;
        pill.CornerRadius = 24f;
        pill.RaycastTarget = false;
        var level = Kit.Label(pill.Transform, "Level", "Level 1", 38f, new Vector2(148f, 48f), Vector2.Zero, UIPalette.White, 4f);

        // Drawn over the card: the frame sprite is clear inside.
        var selected = UiObjects.CreateImage(obj.Transform, "SelectedFrame", SlotSize * (WeaponCards.Width / (WeaponCards.Width - 16f)), Vector4.One);
        selected.Sprite = WeaponCards.Selected;
        selected.RaycastTarget = false;
        Kit.Icon(selected.Transform, "Check", "icon-star", 56f, new Vector2(66f, 78f));

        var slot = obj.AddComponent<UIItem_WeaponSlot>();
        slot._rawImageIcon = icon;
        slot._btnSelect = button;
        slot._textLevel = level;
        slot._goSelectedFrame = selected.Owner;
        slot._spriteBG_Common = WeaponCards.Common;
        slot._spriteBG_Rare = WeaponCards.Rare;
        slot._spriteBG_Mythic = WeaponCards.Mythic;
        return slot;
    });

    public static readonly ObjectTemplate<WeaponIconRenderer> IconRendererTemplate = new("WeaponIconRenderer", (engine, parent) =>
    {
        var obj = engine.CreateObject("WeaponIconRenderer", parent);
        obj.Layer = WeaponIconRenderer.ICON_LAYER;
        // Weapons stand blade up; a quarter turn to the diagonal reads best in a square icon.
        var mesh = engine.CreateObject("Mesh", obj.Transform);
        mesh.Layer = WeaponIconRenderer.ICON_LAYER;
        mesh.Transform.LocalEulerAngles = new Vector3(0f, 25f, -40f);
        var camObj = engine.CreateObject("Camera", obj.Transform);
        camObj.Layer = WeaponIconRenderer.ICON_LAYER;
        camObj.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.Clear = CameraClear.Color;
        cam.ClearColor = Vector4.Zero;
        cam.Depth = -10f;
        var renderer = obj.AddComponent<WeaponIconRenderer>();
        renderer._parentMeshObject = mesh.Transform;
        renderer._camRender = cam;
        return renderer;
    });

    /// <summary>The camera singleton that films the hero for the weapons pop-up (off until the pop-up opens).</summary>
    public static CameraRender_PlayerWeaponSelection BuildHeroCamera(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var obj = engine.CreateObject("CameraRender_PlayerWeaponSelection");
        var camObj = engine.CreateObject("HeroCamera", obj.Transform);
        // In front of the hero's start at chest height, looking back at him (he faces down the lane, +Z),
        // framed head to boots with a little air above. It films only the hero's layer: the lane, props and
        // minions around him stay out, his soft shadow stays in.
        camObj.Transform.Position = HeroTemplate.StartPosition + new Vector3(0f, 0.8f, 4.6f);
        camObj.Transform.EulerAngles = new Vector3(-2f, 180f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.NearClip = 1f;
        cam.FarClip = 12f;
        cam.CullingMask = 1u << HeroTemplate.Layer;
        cam.Clear = CameraClear.Color;
        cam.ClearColor = Vector4.Zero;
        cam.Depth = -9f;
        var singleton = obj.AddComponent<CameraRender_PlayerWeaponSelection>();
        singleton._cameraRender = cam;
        return singleton;
    }
}
