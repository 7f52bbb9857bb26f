namespace Vesk.Engine.UI;

/// <summary>An on/off control; a click flips it. <see cref="Checkmark"/> is enabled exactly while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(Engine, this, value);
        }
    }

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value != null) value.Enabled = _isOn;
        }
    }

    /// <summary>Sets the value and the checkmark without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (_checkmark != null && !_checkmark.IsDestroyed) _checkmark.Enabled = value;
    }

    internal override void PointerClick(in UiPointer pointer)
    {
        if (IsActiveAndEnabled && IsInteractableInHierarchy) IsOn = !_isOn;
    }
}
