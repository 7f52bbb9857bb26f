using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;

// What a weapon pop-up shows: the weapon and the renderer that films its icon.
public class UIPopUp_WeaponDetails_Payload : UIPanelPayload
{
    public Weapon? weapon;
    public WeaponIconRenderer? iconRenderer;
}

// A weapon's card from the grid: name, rarity, level and power, and the button that equips it.
public class UIPopUp_WeaponDetails : UIPanelPayloaded<UIPopUp_WeaponDetails_Payload>
{
    internal Text? _textWeaponName;
    internal Text? _textRarity;
    internal Text? _textWeaponLevel;
    internal Text? _textAttackPower;
    internal RawImage? _rawImageWeapon;
    internal Button? _btnEquip;
    internal Image? _imgBGWeaponFrame;
    internal Sprite? _spriteBG_Common;
    internal Sprite? _spriteBG_Rare;
    internal Sprite? _spriteBG_Mythic;
    internal Transform? _window;
    private Action? _equipListener;

    protected override void BeforeShow()
    {
        var weapon = openPayload?.weapon;
        if (weapon == null)
        {
            Engine.Log.Error("[UIPopUp_WeaponDetails] Opened without a weapon.", Owner);
            return;
        }
        if (_rawImageWeapon != null) _rawImageWeapon.Texture = openPayload!.iconRenderer?.RenderTexture;
        if (_textWeaponName != null) _textWeaponName.Value = weapon.config.name;
        if (_textWeaponLevel != null) _textWeaponLevel.Value = UIItem_WeaponSlot.LevelText(weapon.level);

        if (_btnEquip != null)
        {
            _equipListener ??= OnClick_Equip;
            _btnEquip.OnClick.RemoveListener(_equipListener);
            _btnEquip.OnClick.AddListener(_equipListener);
        }

        if (_textAttackPower != null) _textAttackPower.Value = "x" + BigDoubleTools.ToScreenString(weapon.GetAttackPower(), 2);
        if (_textRarity != null)
        {
            _textRarity.Value = weapon.GetRarityText();
            _textRarity.Color = WeaponRarityLook.TextColor(weapon.config.rarity);
        }
        if (_imgBGWeaponFrame != null && UIItem_WeaponSlot.BackgroundFor(weapon.config.rarity, _spriteBG_Common, _spriteBG_Rare, _spriteBG_Mythic) is { } sprite)
            _imgBGWeaponFrame.Sprite = sprite;
        if (_window != null) Vesk.Game.Ui.Kit.Kit.PopIn(Engine, _window);
    }

    public void OnClick_Equip()
    {
        var weapon = openPayload?.weapon;
        if (weapon == null) return;
        VeskAnalytics.Log_WeaponSelected(weapon.config.name, weapon.level);
        WeaponsManager.Get()?.SelectWeapon(weapon);
        Hide();
    }
}
