/*
 * Ties one upgrade button to one stat's values and keeps its look in step with the player's money.
 * Initialize binds the stat and draws everything; after that Refresh runs every frame for the
 * cheap affordability state, while Redraw rewrites the texts only after a purchase or a change of
 * number notation. Clicks and TryAutoUpdate both buy through OnClick_Upgrade, so the price check
 * and the payment live in one place.
 */
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

// One stat's upgrade: value, level, price, the power-spike fill and the boost look; pays and levels up.
public class UIStatUpgradeBtn : QfBehaviour
{
    internal Text? _textValue;
    internal Text? _textCost;
    internal Text? _textCost2;
    internal Text? _textLevel;
    internal Button? _btnUpgrade;
    internal SceneObject? _goDisabledOverlay;
    internal SceneObject? _goAlert;
    internal Image? _fillPowerSpike;
    internal SceneObject? _goCommonUpgrade;
    internal SceneObject? _goBoostUpgrade;
    internal KitButton? _look;
    // The stat table row this button buys, set by the builder.
    internal string _statId = "";
    /// <summary>
    /// Null until Initialize; until then Refresh, Redraw and the purchase all return without doing
    /// anything.
    /// </summary>
    private PlayerStatValues? _statValues;

    public PlayerStatValues? StatValues => _statValues;

    public void Initialize(PlayerStatValues statValues)
    {
        ArgumentNullException.ThrowIfNull(statValues);
        _statValues = statValues;
        _btnUpgrade?.OnClick.AddListener(OnClick_Upgrade);
        Redraw();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (_statValues == null) return;
        // The number notation can change while the button is on screen; a differing version means
        // the texts are in the old format.
        if (_notation != BigDoubleTools.NotationVersion) Redraw();
        bool affordable = CanAfford();
        if (_btnUpgrade != null) _btnUpgrade.Interactable = affordable;
        // The overlay must be the opposite of affordable, so equal values mean it is out of date:
        // affordable with the overlay still on switches it off.
        if (_goDisabledOverlay != null && _goDisabledOverlay.ActiveSelf == affordable) _goDisabledOverlay.SetActive(!affordable);
        if (_goAlert != null && _goAlert.ActiveSelf != affordable) _goAlert.SetActive(affordable);
        if (_look != null)
        {
            var style = affordable ? ButtonStyle.Spend : ButtonStyle.Disabled;
            if (_look.Style != style) _look.Style = style;
        }
    }

    private bool CanAfford() => _statValues != null && PlayerWallet.Get().Money >= _statValues.Cost;

    public void OnClick_Upgrade()
    {
        // The price is checked here, not by last frame's interactable flag: two clicks in one frame or a
        // key press can never buy below the price.
        if (_statValues == null || !CanAfford()) return;
        // Payment comes before LevelUp, so the amount removed is the price that was just checked,
        // not one read after the level has changed.
        PlayerWallet.Get().RemoveMoney(_statValues.Cost);
        _statValues.LevelUp();
        _statValues.Row?.LogUpgrade();
        SoundsManager.Require().PlaySFX_CashInUpgrade();
        Redraw();
        Refresh();
        if (_textValue != null) Engine.Tweens.PunchScale(_textValue.Transform, new System.Numerics.Vector3(0.25f), 0.3f).SetRealTime();
    }

    /// <summary>
    /// Buys one level if the money allows and returns whether it did, so a caller can tell when to
    /// stop.
    /// </summary>
    public bool TryAutoUpdate()
    {
        if (!CanAfford()) return false;
        OnClick_Upgrade();
        return true;
    }

    // The notation the texts were last written in.
    private int _notation;

    private void Redraw()
    {
        if (_statValues == null) return;
        // Recorded on each redraw; otherwise Refresh would see a difference and rewrite the texts
        // every frame.
        _notation = BigDoubleTools.NotationVersion;
        // A stat without a Row gives a null prefix, which concatenation treats as empty text.
        if (_textValue != null) _textValue.Value = _statValues.Row?.Prefix + BigDoubleTools.ToScreenString(_statValues.Value, 2);
        string cost = BigDoubleTools.To10kOrMoreString(_statValues.Cost);
        if (_textCost != null) _textCost.Value = cost;
        if (_textCost2 != null) _textCost2.Value = cost;
        if (_textLevel != null) _textLevel.Value = "Level " + _statValues.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_fillPowerSpike != null) _fillPowerSpike.FillAmount = _statValues.PowerSpikeRatio;
        bool boost = _statValues.IsBoostLevel();
        _goCommonUpgrade?.SetActive(!boost);
        _goBoostUpgrade?.SetActive(boost);
    }
}
