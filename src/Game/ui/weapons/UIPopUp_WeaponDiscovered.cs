using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;

// Shown after a draw: the weapon that came out, "NEW" when it was not owned, else its level and power
// before and after.
public class UIPopUp_WeaponDiscovered : UIPanelPayloaded<UIPopUp_WeaponDetails_Payload>
{
    public const string NEW_TEXT = "NEW";

    internal Text? _textWeaponName;
    internal Text? _textRarity;
    internal Text? _textWeaponLevel;
    internal Text? _textAttackPower;
    internal RawImage? _rawImageWeapon;
    internal Button? _btnAccept;
    // The card, the light behind it and the part that pops in.
    internal Image? _imgFrame;
    internal Image? _rays;
    internal Transform? _window;
    internal Sprite? _spriteBG_Common;
    internal Sprite? _spriteBG_Rare;
    internal Sprite? _spriteBG_Mythic;
    private Action? _acceptListener;

    protected override void BeforeShow()
    {
        var weapon = openPayload?.weapon;
        if (weapon == null)
        {
            Engine.Log.Error("[UIPopUp_WeaponDiscovered] Opened without a weapon.", Owner);
            return;
        }
        if (_rawImageWeapon != null) _rawImageWeapon.Texture = openPayload!.iconRenderer?.RenderTexture;
        if (_textWeaponName != null) _textWeaponName.Value = weapon.config.name;
        if (_textRarity != null)
        {
            _textRarity.Value = weapon.GetRarityText();
            _textRarity.Color = WeaponRarityLook.TextColor(weapon.config.rarity);
        }
        if (_imgFrame != null && UIItem_WeaponSlot.BackgroundFor(weapon.config.rarity, _spriteBG_Common, _spriteBG_Rare, _spriteBG_Mythic) is { } sprite)
            _imgFrame.Sprite = sprite;

        var (levelText, powerText) = Describe(weapon);
        if (_textWeaponLevel != null) _textWeaponLevel.Value = levelText;
        if (_textAttackPower != null) _textAttackPower.Value = powerText;

        if (_btnAccept != null)
        {
            _acceptListener ??= OnClick_Accept;
            _btnAccept.OnClick.RemoveListener(_acceptListener);
            _btnAccept.OnClick.AddListener(_acceptListener);
        }
        VeskAnalytics.Log_WeaponUnlocked(weapon.config.name, weapon.level);
        Celebrate();
    }

    // The card pops in over slowly turning rays, in real time.
    private void Celebrate()
    {
        var tweens = Engine.Tweens;
        if (_window != null) Vesk.Game.Ui.Kit.Kit.PopIn(Engine, _window, from: 0.5f);
        if (_rays != null)
        {
            tweens.Kill(_rays.Transform);
            _rays.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
            tweens.RotateLocal(_rays.Transform, new System.Numerics.Vector3(0f, 0f, -360f), 12f, Vesk.Engine.Tweens.RotateMode.Euler)
                .SetEase(Vesk.Engine.Tweens.Ease.Linear).SetLoops(-1).SetRealTime();
        }
    }

    /// <summary>The level and power lines for a weapon just drawn.</summary>
    public static (string level, string power) Describe(Weapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        int level = weapon.level;
        string now = BigDoubleTools.ToScreenString(weapon.GetAttackPower(), 2);
        if (level == 1) return (NEW_TEXT, now);
        string before = BigDoubleTools.ToScreenString(weapon.GetAttackPowerForLevel(level - 1), 2);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return ("Level " + (level - 1).ToString(inv) + "->" + level.ToString(inv), before + "->" + now);
    }

    public void OnClick_Accept() => Hide();
}
