namespace Vesk.Engine.UI;

/// <summary>
/// An area that reports presses and holds: put it on an element with a graphic (an invisible one works:
/// alpha 0 still catches the pointer). <see cref="IsHeld"/> is true from the down on it to the up, wherever
/// the pointer goes in between; deactivating the area ends the hold for good: no up or click follows.
/// </summary>
public sealed class PointerArea : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
{
    private int _holds;

    public UiEvent<UiPointer> Down { get; } = new();
    public UiEvent<UiPointer> Up { get; } = new();
    public UiEvent<UiPointer> Click { get; } = new();

    public bool IsHeld => _holds > 0;

    /// <summary>Real seconds since the current hold began; 0 when not held.</summary>
    public float HeldSeconds => IsHeld ? (float)(Engine.Time.RealTime - _heldSince) : 0f;
    private double _heldSince;

    void IPointerDownReceiver.OnPointerDown(in UiPointer pointer)
    {
        if (_holds++ == 0) _heldSince = Engine.Time.RealTime;
        Down.Invoke(Engine, this, pointer);
    }

    void IPointerUpReceiver.OnPointerUp(in UiPointer pointer)
    {
        if (_holds > 0) _holds--;
        Up.Invoke(Engine, this, pointer);
    }

    void IPointerClickReceiver.OnPointerClick(in UiPointer pointer) => Click.Invoke(Engine, this, pointer);

    protected override void OnAttached()
    {
        if (Owner.GetComponent<RectTransform>() == null) Owner.AddComponent<RectTransform>();
    }

    protected override void OnDisabled()
    {
        _holds = 0;
        Engine.Ui.CancelPressesOn(Owner);
    }
}
