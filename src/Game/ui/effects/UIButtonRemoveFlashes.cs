using Quillfern.Framework.Core;
using Vesk.Engine.UI;

// The "fewer flashes" button: switches off floating texts, knock-backs and screen flashes for this session.
public class UIButtonRemoveFlashes : QfBehaviour
{
    private Button? _btn;

    protected override void OnEnableFirstTime()
    {
        _btn = GetComponent<Button>();
        _btn?.OnClick.AddListener(OnClick);
    }

    public void OnClick() => GameConfigs.NO_CRAZY_FLASHES = true;
}
