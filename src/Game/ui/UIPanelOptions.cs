using Vesk.Engine;
using Vesk.Engine.UI;

// The options pop-up of the main screen: the sound switch (two buttons, one shown).
public class UIPanelOptions : UIPanel
{
    internal SceneObject? _buttonToHide;
    internal Button? _btnSoundOn;
    internal Button? _btnSoundOff;
    private bool _wired;

    public void Init()
    {
        if (!_wired)
        {
            _btnSoundOn?.OnClick.AddListener(OnClick_Mute);
            _btnSoundOff?.OnClick.AddListener(OnClick_UnMute);
            _wired = true;
        }
        ShowSwitch(UiLinks.Muted);
        Owner.SetActive(false);
    }

    protected override void BeforeShow()
    {
        VeskAnalytics.Log_OpenOptions();
        // Read again at every opening: the stored state may have changed since set-up.
        ShowSwitch(UiLinks.Muted);
        _buttonToHide?.SetActive(false);
    }

    protected override void AfterHide() => _buttonToHide?.SetActive(true);

    private void OnClick_Mute()
    {
        ShowSwitch(true);
        UiLinks.ToggleMute(true);
        VeskAnalytics.Log_SoundMuted();
    }

    private void OnClick_UnMute()
    {
        ShowSwitch(false);
        UiLinks.ToggleMute(false);
        VeskAnalytics.Log_SoundUnMuted();
    }

    private void ShowSwitch(bool muted)
    {
        _btnSoundOn?.Owner.SetActive(!muted);
        _btnSoundOff?.Owner.SetActive(muted);
    }
}
