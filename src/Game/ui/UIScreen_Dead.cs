using Vesk.Engine.UI;

// Shown at every death: revive by a rewarded video when one is ready, or play the stage again.
public class UIScreen_Dead : UIPanel
{
    internal Button? _btnViewAddContinue;
    internal Button? _btnPlayAgain;

    // One ask per showing: a late or second result, or one for a screen that is gone, does nothing.
    private int _showing;
    private int _askedFor = -1;

    public override void Initialize()
    {
        _btnPlayAgain?.OnClick.AddListener(OnClick_PlayAgain);
        _btnViewAddContinue?.OnClick.AddListener(OnClick_ViewAd);
    }

    protected override void BeforeShow()
    {
        _showing++;
        var stats = PlayerAccountStats.Get();
        stats.stats.defeats++;
        stats.Save();
        _btnViewAddContinue?.Owner.SetActive(UiLinks.AreRewardedReady());
    }

    public void OnClick_PlayAgain()
    {
        VeskAnalytics.Log_TapPlayAgain_Dead();
        UiScenes.ReloadGame(Engine);
    }

    public void OnClick_ViewAd()
    {
        VeskAnalytics.Log_AdRevival();
        _btnViewAddContinue?.Owner.SetActive(false);
        int showing = _showing;
        _askedFor = showing;
        UiLinks.ShowRewarded(ok => OnRewarded(ok, showing));
    }

    private void OnRewarded(bool success, int showing)
    {
        if (IsDestroyed || !success || showing != _askedFor || showing != _showing || !Owner.ActiveInHierarchy) return;
        _askedFor = -1;
        var stats = PlayerAccountStats.Get();
        stats.stats.ads_revive++;
        stats.Save();
        UiLinks.Revive();
        UIManager.Get()?.ShowGameRun();
    }
}
