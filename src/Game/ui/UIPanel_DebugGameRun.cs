using Quillfern.Framework.Core;
using Vesk.Engine.UI;

// Developer buttons on the run screen, shown only in debug mode.
public class UIPanel_DebugGameRun : QfBehaviour
{
    internal Button? _btnAutoWin;
    internal Button? _btnToggleAutoPlay;
    internal Button? _btnToggleCrazyFlashes;

    protected override void OnFirstFrame()
    {
        _btnAutoWin?.OnClick.AddListener(() => CheatsManager.Get()?.AutoWin());
        _btnToggleAutoPlay?.OnClick.AddListener(() => CheatsManager.Get()?.ToggleAutoPlay());
        _btnToggleCrazyFlashes?.OnClick.AddListener(() => GameConfigs.NO_CRAZY_FLASHES = !GameConfigs.NO_CRAZY_FLASHES);
    }
}
