using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Vesk.Engine.UI;

namespace Vesk.Game.UI;

// Acts on its target panel when the button on the same object is clicked. The listener is added on the
// first enable only, so re-enabling never doubles the call.
public abstract class APanelButton : QfBehaviour
{
    internal UIPanel? _targetPanel;
    private Button? _btn;

    protected override void OnEnableRuntime()
    {
        if (_btn != null) return;
        _btn = Owner.GetComponentChecked<Button>();
        _btn.OnClick.AddListener(OnClick);
    }

    protected abstract void OnClick();
}
