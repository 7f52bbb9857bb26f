/*
 * Decides whether a UI control may react to input and guarantees its object a RectTransform, for
 * Dropdown, InputField and Slider alike.
 */
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Quillfern.Framework.Components;

internal static class ControlSupport
{
    /// <summary>The control is switched on, shown, and no enabled canvas group above it locks interaction.</summary>
    public static bool CanInteract(Behaviour control, bool interactable)
    {
        if (!interactable || !control.IsActiveAndEnabled) return false;
        // The walk starts at the control's own object, so a locking canvas group beside the
        // control counts too.
        for (var t = control.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    public static RectTransform EnsureRect(SceneObject owner) =>
        owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();
}
