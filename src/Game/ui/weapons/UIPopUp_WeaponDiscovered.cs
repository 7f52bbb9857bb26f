using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI;

// Shown after a draw: the weapon that came out, "NEW" when it was not owned, else its level and power
// before and after.
public class UIPopUp_WeaponDiscovered : AWeaponCardPopUp
{
    public const string NEW_TEXT = "NEW";

    internal Button? _btnAccept;
    // The light behind the card.
    internal Image? _rays;
    private Action? _acceptListener;

    protected override void BeforeShow()
    {
        if (ShowCard() is not { } weapon) return;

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
        if (_window != null) Vesk.Game.UI.Kit.Kit.PopIn(Engine, _window, from: 0.5f);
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
