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
        // Through the player's setting, which owns the switch: the options and the settings follow.
        _btnToggleCrazyFlashes?.OnClick.AddListener(() =>
            Vesk.Game.Desktop.GameSettings.Get().Change(d => d.reducedFlashes = !d.reducedFlashes));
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
