using System.Collections;
using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Vesk.Engine;
using Vesk.Engine.Routines;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

// The bar toward the boss, the rank label, and the "go boss" button once the bar is full: the only way
// to call the boss.
public class UIPanel_StageProgress : UIPanel
{
    internal UIPanel_EloStage? _panelEloData;
    internal Image? _fillStageProgress;
    internal SceneObject? _goGoBossButton;
    public const float AUTO_GO_BOSS_DELAY = 1f;

    // Stands where the rank label would on the tutorial stage, which has no rank.
    internal Text? _textTutorial;
    private bool _bossReached;
    private EnemiesManager? _enemies;

    public bool BossReached => _bossReached;

    public override void Initialize()
    {
        if (_goGoBossButton != null) _goGoBossButton.GetComponentChecked<Button>().OnClick.AddListener(OnClick_GoBoss);
        _panelEloData?.Initialize();
        _textTutorial?.Owner.SetActive(StageManager.Get() is { IsTutorial: true });
        _enemies = EnemiesManager.Get();
    }

    protected override void BeforeShow()
    {
        _goGoBossButton?.SetActive(false);
        _bossReached = false;
        if (_fillStageProgress != null) _fillStageProgress.FillAmount = 0f;
    }

    protected override void OnUpdate()
    {
        if (_bossReached) return;
        if (_enemies == null || _enemies.IsDestroyed) return;
        float ratio = _enemies.completionRatio;
        if (_fillStageProgress != null) _fillStageProgress.FillAmount = ratio;
        if (ratio >= 1f)
        {
            _bossReached = true;
            if (_goGoBossButton != null)
            {
                _goGoBossButton.SetActive(true);
                Kit.PopIn(Engine, _goGoBossButton.Transform);
            }
            VeskAnalytics.Log_BossReached();
            // A game that plays itself presses the button too, or it would fight minions for ever.
            if (CheatsManager.autoPlay) StartRoutine(AutoGoBoss());
        }
    }

    private IEnumerator AutoGoBoss()
    {
        yield return Wait.RealSeconds(AUTO_GO_BOSS_DELAY);
        if (CheatsManager.autoPlay) OnClick_GoBoss();
    }

    public void OnClick_GoBoss()
    {
        // Only a full bar calls the boss, once per showing (the panel hides itself).
        if (!_bossReached || !Owner.ActiveSelf || _enemies == null || _enemies.IsDestroyed) return;
        VeskAnalytics.Log_BossStarted();
        _enemies.SpawnBoss();
        Hide();
    }
}

// The rank label inside the stage-progress panel; hidden on the tutorial stage.
public class UIPanel_EloStage : QfBehaviour
{
    internal RankBadge? _imgIconRank;
    internal Text? _textEloStage;

    public override void Initialize()
    {
        var stages = StageManager.Get();
        if (stages == null || stages.StageNumber == 0 || stages.Rank == null)
        {
            Owner.SetActive(false);
            return;
        }
        _imgIconRank?.SetIcon(stages.Rank.icon);
        if (_textEloStage != null) _textEloStage.Value = UIScreen_Main.RankText(stages);
    }
}
