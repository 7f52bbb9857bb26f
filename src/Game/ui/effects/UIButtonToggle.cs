using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;

// A button that shows or hides another object. Each enable replaces its own listener, so the target flips
// once per click however often the button was enabled; listeners others put on the button stay.
public class UIButtonToggle : QfBehaviour
{
    internal SceneObject? _targetSceneObject;
    private Button? _btn;
    private Action? _listener;

    protected override void OnEnableRuntime()
    {
        _btn ??= GetComponent<Button>();
        if (_btn == null) return;
        _listener ??= Toggle;
        _btn.OnClick.RemoveListener(_listener);
        _btn.OnClick.AddListener(_listener);
    }

    private void Toggle()
    {
        if (_targetSceneObject == null || _targetSceneObject.IsDestroyed) return;
        _targetSceneObject.SetActive(!_targetSceneObject.ActiveSelf);
    }
}
