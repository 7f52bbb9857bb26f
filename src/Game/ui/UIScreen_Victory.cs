/*
 * Runs the end of a won stage, from the gold count to the reload of the game scene. Initialize
 * wires the buttons and hides the late parts; each activation of the object then counts a victory,
 * reads the stage gold and starts the Opening routine. Opening waits for the animation flag, shows
 * the new-rank panel if one is due, and finally reveals the delayed container. The two click
 * handlers share _leaving, _boostAdUsed and _showing, which keep a late video result from paying
 * and the scene from loading twice.
 */
using System.Collections;
using Qf.Monetization;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Routines;
using Vesk.Engine.UI;
using Vesk.Game;

// The stage is won: gold earned, a tripled bonus for a rewarded video, the new-rank reveal when a rank
// begins, then Play again (where the interstitials are paced by a stored counter).
public class UIScreen_Victory : QfBehaviour, IAnimationEventReceiver
{
    public const string KEY_INTERSTITIAL_RANDOMIZER = "interstitialRandomizer";
    public const string TRIGGER_START_VICTORY = "StartVictory";
    public const string EVENT_INIT_ANIMATION_FINISHED = "InitAnimationFinished";

    // The opening animation ends by raising the flag; if it never does, go on after this long.
    public const float OPENING_TIMEOUT = 6f;

    internal SceneObject? _goVictoryLogo;
    internal SceneObject? _goVictoryLogoGodRays;
    internal Text? _textGoldEarned;
    internal Button? _btnAdBonus;
    internal Button? _btnPlayAgain;
    internal SceneObject? _goDelayedContainer;
    internal UIPanel_NewRank? _panelNewRank;

    private BigDouble _goldEarned;
    /// <summary>
    /// The extra amount a rewarded video pays, added on top of _goldEarned and not replacing it.
    /// </summary>
    private BigDouble _boostedGold;
    private bool _boostAdUsed;
    private Animator? _animator;
    private bool _initAnimationFinished;
    private bool _leaving;
    /// <summary>
    /// Number of the current activation. A video request remembers it, so its result can be matched
    /// to the showing that asked.
    /// </summary>
    private int _showing;

    public BigDouble GoldEarned => _goldEarned;
    public bool BoostAdUsed => _boostAdUsed;

    public override void Initialize()
    {
        _btnPlayAgain?.OnClick.AddListener(OnClick_PlayAgain);
        _btnAdBonus?.OnClick.AddListener(OnClick_AdBonus);
        _goDelayedContainer?.SetActive(false);
        _boostAdUsed = false;
        if (_goVictoryLogo != null) _goVictoryLogo.Transform.LocalScale = System.Numerics.Vector3.Zero;
        _goVictoryLogoGodRays?.SetActive(false);
        _animator = Owner.GetComponent<Animator>();
        _panelNewRank?.Initialize();
    }

    /// <summary>
    /// Activation has lasting effects: it raises the stored victory count and starts the opening,
    /// so the object should be switched on once per win, as UIManager.ShowVictory does.
    /// </summary>
    protected override void OnEnableRuntime()
    {
        _showing++;
        var stats = PlayerAccountStats.Get();
        stats.stats.victories++;
        stats.Save();

        var stages = StageManager.Get();
        _goldEarned = stages?.AccumulatedStageGold ?? BigDouble.Zero;
        // With 100 gold earned the bonus is 300; after the video the wallet receives 300 and the
        // label reads 400.
        _boostedGold = _goldEarned * 3;
        WriteGold();
        _btnAdBonus?.Owner.SetActive(QfAdsManager.Get().AreRewardedReady());
        StartRoutine(Opening(stages));
    }

    // The opening animation's closing event.
    public void OnAnimationEvent(string eventName)
    {
        if (eventName == EVENT_INIT_ANIMATION_FINISHED) _initAnimationFinished = true;
    }

    public void SetInitAnimationFinished() => _initAnimationFinished = true;

    private IEnumerator Opening(StageManager? stages)
    {
        yield return Wait.Seconds(0.5f);
        // Cleared just before the trigger, so a flag left from earlier cannot end the wait below
        // at once.
        _initAnimationFinished = false;
        // The timeout is measured in scaled time, so it stretches or shrinks with the game's time
        // scale.
        double started = Engine.Time.ScaledTime;
        if (_animator != null && _animator.HasParameter(TRIGGER_START_VICTORY)) _animator.SetTrigger(TRIGGER_START_VICTORY);
        yield return Wait.Until(() => _initAnimationFinished || Engine.Time.ScaledTime - started >= OPENING_TIMEOUT);
        if (!_initAnimationFinished)
            Engine.Log.Error($"[UIScreen_Victory] The opening animation did not finish within {OPENING_TIMEOUT} s; going on without it.", Owner);

        // After an automatic win the rank panel is still shown, but nothing waits for it or for
        // the pause. Without a cheats manager the normal waits apply.
        bool skipWaits = Engine.Find<CheatsManager>()?.didAutoWin ?? false;
        // Past the end of the rank table the last rank repeats: no panel for a rank that does not exist.
        var next = stages != null && stages.NextIsNewRank() ? stages.GetNextRange() : null;
        if (next != null && _panelNewRank != null)
        {
            _panelNewRank.Show(next);
            if (!skipWaits)
            {
                // Holds the routine until Click_Accept clears the flag; under auto-play the panel
                // accepts by itself at the end of its reveal.
                yield return Wait.While(() => _panelNewRank.isShowing);
                yield return Wait.Seconds(0.4f);
            }
        }
        else if (!skipWaits)
        {
            yield return Wait.Seconds(1.2f);
        }

        _goDelayedContainer?.SetActive(true);
        if (CheatsManager.autoPlay) OnClick_PlayAgain();
    }

    public void OnClick_AdBonus()
    {
        VeskAnalytics.Log_AdRewardBonus();
        _btnAdBonus?.Owner.SetActive(false);
        // Copied to a local because _showing may have moved on by the time the video answers.
        int showing = _showing;
        Vesk.Game.Monetization.Simulated.AdPlatform.SetRewardAtStake("You will not get the bonus gold");
        QfAdsManager.Get().ShowRewarded(ok => OnBonusRewarded(ok, showing));
    }

    // A video answered after the screen was left or shown again pays nothing.
    private void OnBonusRewarded(bool success, int showing)
    {
        // Each condition drops a result that must not pay: a destroyed screen, a failed video, a
        // bonus already paid, a scene change under way, or an earlier showing.
        if (IsDestroyed || !success || _boostAdUsed || _leaving || showing != _showing) return;
        // Set before the payment, so a second result finds it true and stops above. It also spares
        // the player the interstitial in OnClick_PlayAgain.
        _boostAdUsed = true;
        var stats = PlayerAccountStats.Get();
        stats.stats.ads_gold_boost++;
        stats.Save();
        PlayerWallet.Get().AddMoney(_boostedGold);
        _goldEarned += _boostedGold;
        WriteGold();
    }

    public void OnClick_PlayAgain()
    {
        // Auto-play and a click in the same frame must not leave twice.
        if (_leaving) return;
        _leaving = true;
        VeskAnalytics.Log_TapPlayAgain_Victory();
        // A player who took the bonus video, or a game playing itself, skips this block entirely,
        // and the stored counter does not move.
        if (!_boostAdUsed && !CheatsManager.autoPlay)
        {
            var store = Engine.Store;
            // Counts down the wins left until an interstitial, starting from 2 when nothing is
            // stored: the first pass stores 1 and shows nothing, the second finds 1, shows the ad
            // and draws a new count.
            int n = store.GetInt(KEY_INTERSTITIAL_RANDOMIZER, 2);
            if (n - 1 > 0)
            {
                store.SetInt(KEY_INTERSTITIAL_RANDOMIZER, n - 1);
            }
            else
            {
                VeskAnalytics.Log_AdInterstitial();
                QfAdsManager.Get().ShowVideoAd();
                var stats = PlayerAccountStats.Get();
                stats.stats.ads_interstitial++;
                stats.Save();
                store.SetInt(KEY_INTERSTITIAL_RANDOMIZER, Engine.Random.Range(2, 6));
            }
        }
        Engine.Scenes.Load(SceneNames.GAME);
    }

    private void WriteGold()
    {
        if (_textGoldEarned != null) _textGoldEarned.Value = _goldEarned.ToString();
    }
}
