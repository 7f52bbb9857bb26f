using Vesk.Engine.UI;

namespace Vesk.Game.Desktop;

/// <summary>
/// The pause menu of a run (Esc): game time stands still while it is open and runs on as it was when it
/// closes. Quitting loses nothing: every change is already stored when it happens.
/// </summary>
public sealed class UIPopUp_Pause : UIPanel
{
    internal Button? _btnResume;
    internal Button? _btnOptions;
    internal Button? _btnQuit;
    internal UIPanel? _settings;
    private float _timeScaleBefore = 1f;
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
        _timeScaleBefore = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0f;
    }

    protected override void AfterHide()
    {
        _settings?.Hide();
        Engine.Time.TimeScale = _timeScaleBefore;
    }

    protected override void OnDestroyed()
    {
        // A scene left while paused must not leave the next one frozen.
        if (Owner.ActiveSelf) Engine.Time.TimeScale = _timeScaleBefore;
    }
}
