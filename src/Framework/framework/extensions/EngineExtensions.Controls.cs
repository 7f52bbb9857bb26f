using Quillfern.Framework.Components;
using Vesk.Engine.UI;

namespace Quillfern.Framework.Extensions;

// Each handler gets the control itself (the new value is left for it to read); the returned listener removes it again.
public static partial class EngineExtensions
{
    public static Action AddOnClickHandler(this Button button, Action<Button> handler)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(handler);
        Action listener = () => handler(button);
        button.OnClick.AddListener(listener);
        return listener;
    }

    public static Action<string> AddOnEditHandler(this InputField inputField, Action<InputField> handler) =>
        Listen(inputField?.OnEndEdit, inputField, handler);

    public static Action<bool> AddOnToggleHander(this Toggle toggle, Action<Toggle> handler) =>
        Listen(toggle?.OnValueChanged, toggle, handler);

    public static Action<float> AddOnValueChangeHandler(this Slider slider, Action<Slider> handler) =>
        Listen(slider?.OnValueChanged, slider, handler);

    public static Action<int> AddOnDropdownChangeHandler(this Dropdown dropdown, Action<Dropdown> handler) =>
        Listen(dropdown?.OnValueChanged, dropdown, handler);

    /// <summary>Changes the choice without any listener hearing it.</summary>
    public static void SetDropdownWithoutEvent(this Dropdown dropdown, int value)
    {
        ArgumentNullException.ThrowIfNull(dropdown);
        dropdown.SetValueWithoutNotify(value);
    }

    /// <summary>Switches the toggle without any listener hearing it; later changes notify as before.</summary>
    public static void SetValueWithoutEvent(this Toggle toggle, bool value)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        toggle.SetIsOnWithoutNotify(value);
    }

    private static Action<TValue> Listen<TControl, TValue>(UiEvent<TValue>? uiEvent, TControl? control, Action<TControl> handler)
        where TControl : class
    {
        ArgumentNullException.ThrowIfNull(control);
        ArgumentNullException.ThrowIfNull(handler);
        Action<TValue> listener = _ => handler(control);
        uiEvent!.AddListener(listener);
        return listener;
    }
}
