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
        ShowSwitch(Muted);
        Owner.SetActive(false);
    }

    protected override void BeforeShow()
    {
        VeskAnalytics.Log_OpenOptions();
        // Read again at every opening: the stored state may have changed since set-up.
        ShowSwitch(Muted);
        _buttonToHide?.SetActive(false);
    }

    protected override void AfterHide() => _buttonToHide?.SetActive(true);

    private void OnClick_Mute()
    {
        ShowSwitch(true);
        SoundsManager.Require().ToggleMute(true);
        VeskAnalytics.Log_SoundMuted();
    }

    private void OnClick_UnMute()
    {
        ShowSwitch(false);
        SoundsManager.Require().ToggleMute(false);
        VeskAnalytics.Log_SoundUnMuted();
    }

    // Asked at the moment it is shown: the sounds manager reads the stored switch, whichever first frame ran.
    private static bool Muted => SoundsManager.Require().Muted;

    private void ShowSwitch(bool muted)
    {
        _btnSoundOn?.Owner.SetActive(!muted);
        _btnSoundOff?.Owner.SetActive(muted);
    }
}
