namespace Vesk.Engine.UI;

/// <summary>A control that calls its click listeners when a pointer goes down and up on it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Presses the button from code: listeners run if it is interactable and shown.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractableInHierarchy) return;
        OnClick.Invoke(Engine, this);
    }

    internal override void PointerClick(in UiPointer pointer) => Click();
}
