using Qf.Monetization;
using Vesk.Game.Monetization.Simulated;
using Vesk.Engine.UI;
using Vesk.Game;

// Shown at every death: revive by a rewarded video when one is ready, or play the stage again.
public class UIScreen_Dead : UIPanel
{
    public const string REVIVE_AT_STAKE = "You will not be revived";

    internal Button? _btnViewAddContinue;
    internal Button? _btnPlayAgain;

    // One ask per showing: a late or second result, or one for a screen that is gone, does nothing.
    private int _showing;
    private int _askedFor = -1;
    private bool _leaving;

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
        _btnViewAddContinue?.Owner.SetActive(QfAdsManager.Get().AreRewardedReady());
    }

    public void OnClick_PlayAgain()
    {
        if (_leaving) return;
        _leaving = true;
        VeskAnalytics.Log_TapPlayAgain_Dead();
        Engine.Scenes.Load(SceneNames.GAME);
    }

    public void OnClick_ViewAd()
    {
        if (_leaving || _askedFor == _showing) return;
        var player = Player.Get();
        if (player == null) return;
        VeskAnalytics.Log_AdRevival();
        _btnViewAddContinue?.Owner.SetActive(false);
        int showing = _showing;
        _askedFor = showing;
        // The hero's own callback holds this death: a result for an earlier death or a second one is ignored there too.
        var revive = player.RevivalCallback(OnRevived);
        AdPlatform.SetRewardAtStake(REVIVE_AT_STAKE);
        QfAdsManager.Get().ShowRewarded(ok =>
        {
            if (IsDestroyed || IsDestroyPending || _leaving || showing != _askedFor || showing != _showing || !Owner.ActiveInHierarchy) return;
            if (!ok) return;
            _askedFor = -1;
            revive(true);
        });
    }

    private void OnRevived()
    {
        var stats = PlayerAccountStats.Get();
        stats.stats.ads_revive++;
        stats.Save();
        UIManager.Require().ShowGameRun();
    }
}
