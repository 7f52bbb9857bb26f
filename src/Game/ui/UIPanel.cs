using Quillfern.Framework.Core;
using Quillfern.Framework.Events;

// A panel shown over the current screen. Show/Hide are activation around two hooks and two events:
// BeforeShow runs while the object is still inactive (so texts are filled before any enable hook),
// onOpened after the enable hooks; on Hide the disable hook runs first, then AfterHide, then onClosed.
public class UIPanel : QfBehaviour
{
    public readonly CustomEvent onOpened;
    public readonly CustomEvent onClosed;

    public UIPanel()
    {
        onOpened = new CustomEvent();
        onClosed = new CustomEvent();
    }

    public bool IsShown => Owner.ActiveSelf;

    public void Show()
    {
        BeforeShow();
        Owner.SetActive(true);
        onOpened.Dispatch();
    }

    public void Hide()
    {
        Owner.SetActive(false);
        AfterHide();
        onClosed.Dispatch();
    }

    protected virtual void BeforeShow() { }

    protected virtual void AfterHide() { }
}

// The base of the two full screens that are panels (main and run).
public class UIDialog : UIPanel
{
}

// Data a pop-up needs to show itself.
public abstract class UIPanelPayload
{
}

public class UIPanelPayloaded<T> : UIPanel where T : UIPanelPayload
{
    // The payload of the last opening; kept after hiding.
    public T? openPayload;

    public void Show(T payload)
    {
        openPayload = payload;
        BeforeShow();
        Owner.SetActive(true);
    }
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class UIPanelClassAttribute : Attribute
{
}
