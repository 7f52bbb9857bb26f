namespace Vesk.Engine.UI;

/// <summary>
/// Makes an element that is not a button (a hold area) a stop of the pad's focus. Buttons and toggles are
/// stops of their own.
/// </summary>
public sealed class Focusable : Behaviour
{
    /// <summary>Taken first when the focus has to land somewhere new; ties go to the larger element.</summary>
    public int Priority { get; set; }

    public RectTransform RectTransform { get; private set; } = null!;

    protected override void OnAttached()
    {
        RectTransform = Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();
        Engine.Ui.Focus.Track(this);
    }

    protected override void OnDetached() => Engine.Ui.Focus.Untrack(this);
}
