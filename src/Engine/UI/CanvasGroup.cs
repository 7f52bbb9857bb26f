namespace Vesk.Engine.UI;

/// <summary>
/// Fades and locks a whole subtree: <see cref="Alpha"/> multiplies every graphic below (groups multiply
/// together), <see cref="Interactable"/> false keeps the controls below from reacting (they still catch the
/// pointer), <see cref="BlocksRaycasts"/> false lets the pointer pass through the subtree.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public CanvasGroup() => UiPart = UiPart.Group;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    protected override void OnAttached()
    {
        if (Owner.GetComponent<RectTransform>() == null) Owner.AddComponent<RectTransform>();
    }
}
