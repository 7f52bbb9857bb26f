using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI;

// What a weapon pop-up shows: the weapon and the renderer that films its icon.
public class UIPopUp_WeaponDetails_Payload : UIPanelPayload
{
    public Weapon? weapon;
    public WeaponIconRenderer? iconRenderer;
}

// A weapon's card from the grid: name, rarity, level and power, and the button that equips it.
public class UIPopUp_WeaponDetails : AWeaponCardPopUp
{
    internal Button? _btnEquip;
    private Action? _equipListener;

    protected override void BeforeShow()
    {
        if (ShowCard() is not { } weapon) return;
        if (_textWeaponLevel != null) _textWeaponLevel.Value = UIItem_WeaponSlot.LevelText(weapon.level);

        if (_btnEquip != null)
        {
            _equipListener ??= OnClick_Equip;
            _btnEquip.OnClick.RemoveListener(_equipListener);
            _btnEquip.OnClick.AddListener(_equipListener);
        }

        if (_textAttackPower != null) _textAttackPower.Value = "x" + BigDoubleTools.ToScreenString(weapon.GetAttackPower(), 2);
        if (_window != null) Vesk.Game.UI.Kit.Kit.PopIn(Engine, _window);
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
