using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;

namespace Vesk.Game.Desktop;

/// <summary>
/// Space held is a finger held on the attack area: the hold starts only with a press made while the area
/// could be touched (shown, not covered), and ends when Space comes up or the area goes away.
/// </summary>
public sealed class SpaceHold : Behaviour
{
    internal UIButton_HoldToAttack? _area;
    private UIPanel_AttackControls? _controls;
    private RectTransform? _rect;
    private bool _held;

    protected override void OnFirstFrame()
    {
        _area ??= Owner.GetComponent<UIButton_HoldToAttack>();
        _rect = _area?.Owner.GetComponent<RectTransform>();
        _controls = _area?.Owner.GetComponentInParent<UIPanel_AttackControls>();
        if (_area == null || _rect == null || _controls == null)
        {
            Engine.Log.Error($"[SpaceHold] {Owner.Name} is not an attack area; Space will not attack", Owner);
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (_area == null || _rect == null || _controls == null) return;
        var input = Engine.Input;
        if (!_held)
        {
            // Hit-tested only on the frame Space goes down.
            if (input.WasPressedThisFrame(Key.Space) && Reachable() && input.TryConsumePress(Key.Space))
            {
                _held = true;
                _controls.SetPressed(true);
            }
            return;
        }
        if (!input.IsHeld(Key.Space) || !Reachable()) Release();
    }

    private bool Reachable() =>
        _area!.IsActiveAndEnabled && Engine.Ui.Reaches(_area.Owner.Transform, _rect!.ScreenBounds.Center);

    protected override void OnDisabled() => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        // A finger still on the area keeps attacking.
        if (_controls != null && _area is { IsPressed: false } && _controls.IsAttackPressed) _controls.SetPressed(false);
    }
}
