using Vesk.Engine;
using Vesk.Engine.UI;

namespace Quillfern.Framework.Components;

/// <summary>
/// A choice among <see cref="Options"/>, built on the UI toolkit. Kept small: a click steps to the next option
/// (wrapping round) instead of opening a list; <see cref="CaptionText"/> shows the chosen one.
/// </summary>
public sealed class Dropdown : Behaviour, IPointerClickReceiver
{
    private int _value;

    public List<string> Options { get; } = new();

    public Text? CaptionText { get; set; }

    public bool Interactable { get; set; } = true;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Index of the chosen option, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            int before = _value;
            SetValueWithoutNotify(value);
            if (_value != before) OnValueChanged.Invoke(Engine, this, _value);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option again, after <see cref="Options"/> changed.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText == null || CaptionText.IsDestroyed) return;
        CaptionText.Value = Options.Count == 0 ? "" : Options[Math.Clamp(_value, 0, Options.Count - 1)];
    }

    void IPointerClickReceiver.OnPointerClick(in UiPointer pointer)
    {
        if (Options.Count == 0 || !ControlSupport.CanInteract(this, Interactable)) return;
        Value = (_value + 1) % Options.Count;
    }

    protected override void OnAttached() => ControlSupport.EnsureRect(Owner);
}
