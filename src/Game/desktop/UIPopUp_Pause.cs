using Vesk.Engine.UI;

namespace Vesk.Game.Desktop;

/// <summary>
/// The pause menu of a run (Esc): game time, the timing wheel and the fight's input stand still while it is
/// open. It holds the clock instead of changing the time scale, so a slow motion that began or ended under
/// it is found as it is now on resuming, never as it was. Quitting loses nothing: every change is already
/// stored when it happens.
/// </summary>
public sealed class UIPopUp_Pause : UIPanel
{
    internal Button? _btnResume;
    internal Button? _btnOptions;
    internal Button? _btnQuit;
    internal UIPanel? _settings;
    private bool _wired;

    protected override void BeforeShow()
    {
        if (!_wired)
        {
            _wired = true;
            _btnResume?.OnClick.AddListener(Hide);
            _btnOptions?.OnClick.AddListener(() => _settings?.Show());
            _btnQuit?.OnClick.AddListener(Engine.Application.Quit);
        }
        Engine.Time.Paused = true;
    }

    protected override void AfterHide()
    {
        if (_settings is { IsShown: true }) _settings.Hide();
        Engine.Time.Paused = false;
    }

    protected override void OnDestroyed()
    {
        // A scene left while paused must not leave the next one frozen.
        if (Owner.ActiveSelf) Engine.Time.Paused = false;
    }
}
