using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;

// A button that shows or hides another object. The listener is added on the first enable only, so the
// target flips once per click however often the button was enabled; listeners others put on the button stay.
public class UIButtonToggle : QfBehaviour
{
    internal SceneObject? _targetSceneObject;
    private Button? _btn;

    protected override void OnEnableRuntime()
    {
        if (_btn != null) return;
        _btn = GetComponent<Button>();
        _btn?.OnClick.AddListener(Toggle);
    }

    private void Toggle()
    {
        if (_targetSceneObject == null || _targetSceneObject.IsDestroyed) return;
        _targetSceneObject.SetActive(!_targetSceneObject.ActiveSelf);
    }
}
