using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;

// The hold-to-attack area: pressed on pointer down over it, released wherever the pointer comes up.
public class UIButton_HoldToAttack : Behaviour, IPointerDownReceiver, IPointerUpReceiver
{
    internal UIPanel_AttackControls? _attackControls;
    private bool _isPressed;
    private int _pointerId;

    public bool IsPressed => _isPressed;

    public void OnPointerDown(in UiPointer pointer)
    {
        _isPressed = true;
        _pointerId = pointer.PointerId;
        _attackControls?.SetPressed(true);
    }

    public void OnPointerUp(in UiPointer pointer)
    {
        if (_isPressed && pointer.PointerId == _pointerId) Release();
    }

    protected override void OnFrame()
    {
        if (!_isPressed) return;
        var input = Engine.Input;
        bool released = input.WasReleasedThisFrame(MouseButton.Left);
        // A cancelled touch (the system took it) ends the hold just as a lifted finger does.
        if (!released && input.TouchCount > 0)
        {
            var phase = input.GetTouch(0).Phase;
            released = phase is TouchPhase.Ended or TouchPhase.Cancelled;
        }
        if (released) Release();
    }

    protected override void OnDisabled() => CancelPress();

    /// <summary>Forgets the hold without waiting for a release (the area was hidden).</summary>
    public void CancelPress()
    {
        if (_isPressed) Release();
    }

    private void Release()
    {
        _isPressed = false;
        if (_attackControls != null && _attackControls.IsAttackPressed) _attackControls.SetPressed(false);
    }
}
