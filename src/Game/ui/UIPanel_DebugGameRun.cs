using Quillfern.Framework.Core;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

// Developer buttons on the run screen, shown only in debug mode. The two switches are green while on.
public class UIPanel_DebugGameRun : QfBehaviour
{
    internal Button? _btnAutoWin;
    internal Button? _btnToggleAutoPlay;
    internal Button? _btnToggleCrazyFlashes;
    private KitButton? _lookAutoPlay;
    private KitButton? _lookFlashes;

    protected override void OnFirstFrame()
    {
        _btnAutoWin?.OnClick.AddListener(() => CheatsManager.Get()?.AutoWin());
        _btnToggleAutoPlay?.OnClick.AddListener(() => CheatsManager.Get()?.ToggleAutoPlay());
        _btnToggleCrazyFlashes?.OnClick.AddListener(() => GameConfigs.NO_CRAZY_FLASHES = !GameConfigs.NO_CRAZY_FLASHES);
        _lookAutoPlay = _btnToggleAutoPlay?.Owner.GetComponent<KitButton>();
        _lookFlashes = _btnToggleCrazyFlashes?.Owner.GetComponent<KitButton>();
    }

    // Either switch may also change elsewhere (the command line, the options panel): follow it every frame.
    protected override void OnUpdate()
    {
        ShowSwitch(_lookAutoPlay, CheatsManager.autoPlay);
        ShowSwitch(_lookFlashes, !GameConfigs.NO_CRAZY_FLASHES);
    }

    private static void ShowSwitch(KitButton? look, bool on)
    {
        var style = on ? ButtonStyle.Primary : ButtonStyle.Info;
        if (look != null && look.Style != style) look.Style = style;
    }
}
