using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.UI;

// What the details and the draw pop-ups share: the weapon's card with its icon, name and rarity.
public abstract class AWeaponCardPopUp : UIPanelPayloaded<UIPopUp_WeaponDetails_Payload>
{
    internal Text? _textWeaponName;
    internal Text? _textRarity;
    internal Text? _textWeaponLevel;
    internal Text? _textAttackPower;
    internal RawImage? _rawImageWeapon;
    internal Image? _imgBGWeaponFrame;
    internal Sprite? _spriteBG_Common;
    internal Sprite? _spriteBG_Rare;
    internal Sprite? _spriteBG_Mythic;
    // The part that pops in.
    internal Transform? _window;

    /// <summary>Fills the card from the payload: its weapon, or null (logged) when it came without one.</summary>
    protected Weapon? ShowCard()
    {
        var weapon = openPayload?.weapon;
        if (weapon == null)
        {
            Engine.Log.Error($"[{GetType().Name}] Opened without a weapon.", Owner);
            return null;
        }
        if (_rawImageWeapon != null) _rawImageWeapon.Texture = openPayload!.iconRenderer?.RenderTexture;
        if (_textWeaponName != null) _textWeaponName.Value = weapon.config.name;
        if (_textRarity != null)
        {
            _textRarity.Value = weapon.GetRarityText();
            _textRarity.Color = WeaponRarityLook.TextColor(weapon.config.rarity);
        }
        if (_imgBGWeaponFrame != null && UIItem_WeaponSlot.BackgroundFor(weapon.config.rarity, _spriteBG_Common, _spriteBG_Rare, _spriteBG_Mythic) is { } sprite)
            _imgBGWeaponFrame.Sprite = sprite;
        return weapon;
    }
}
