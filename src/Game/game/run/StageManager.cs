using Vesk.Game.Progression;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Storage;

// Which stage is played: the stored stage number, its rank and position, the run's gold and the
// boss-attack difficulty. Stage 0 is the tutorial.
public partial class StageManager : QfMonoSingleton<StageManager>
{
    public const string KEY_STAGE_NUMBER = "StageNumber";
    public const string TUTORIAL_BACKGROUND = "Tutorial";

    public const float Z_INITIAL_OFFSET = 15.0f;
    public const float Z_INITIAL_ENEMIES_OFFSET = 12.0f;

    internal RankConfigsDataObject? _ranksConfigs;
    private int _stageNumber;
    private RankConfig? _configRank;
    private int _rankSubStage;
    private int _rankIndex;
    private BigDouble _accumulatedStageGold;

    private StageConfig _stageConfig = new();
    private string _backgroundKey = TUTORIAL_BACKGROUND;

    public int StageNumber => _stageNumber;

    /// <summary>The rank holding the stage; none in the tutorial.</summary>
    public RankConfig? Rank => _configRank;

    public int RankSubStage => _rankSubStage;
    public int RankIndex => _rankIndex;
    public BigDouble AccumulatedStageGold => _accumulatedStageGold;

    /// <summary>The stage table the stage plays: the rank's, or the tutorial's.</summary>
    public StageConfig StageConfig => _stageConfig;

    /// <summary>The rank name, or "Tutorial": which background the stage is built with.</summary>
    public string BackgroundKey => _backgroundKey;

    public bool IsTutorial => _stageNumber == 0;

    private RankConfigsDataObject Ranks =>
        _ranksConfigs ?? throw new InvalidOperationException("[StageManager] No rank table is set on " + Owner.Name);

    protected override void CustomInitialize()
    {
        _accumulatedStageGold = BigDouble.Zero;
        if (Engine.Store.KindOf(KEY_STAGE_NUMBER) == StoredKind.Text)
        {
            // The game only writes a whole number here: keep the text for a person to look at and take the
            // stage from the newest backup that holds one; with none, play the tutorial.
            if (StoredRecords.RecoverIntOrKeepAside(Engine.Store, Engine.Log, nameof(StageManager), KEY_STAGE_NUMBER,
                    Engine.Store.GetString(KEY_STAGE_NUMBER), "a text, not a whole number", n => n >= 0) == null)
                Engine.Store.DeleteKey(KEY_STAGE_NUMBER);
        }
        _stageNumber = Engine.Store.GetInt(KEY_STAGE_NUMBER, 0);
        if (_stageNumber < 0)
        {
            Engine.Log.Error($"[StageManager] Stored stage number {_stageNumber} is below 0; the tutorial is played.");
            _stageNumber = 0;
        }

        _configRank = null;
        _rankSubStage = 0;
        _rankIndex = 1;
        if (_stageNumber != 0)
        {
            _configRank = Ranks.GetConfigForStage(_stageNumber, out _rankSubStage, out _rankIndex);
            if (_configRank == null)
                Engine.Log.Error($"[StageManager] The rank table holds no stage for stage {_stageNumber}; the tutorial stage is played instead.");
        }

        if (_configRank != null)
        {
            _stageConfig = _configRank.stageConfig;
            _backgroundKey = _configRank.rankName;
        }
        else
        {
            _rankSubStage = 0;
            _rankIndex = 1;
            _stageConfig = Ranks.GetTutorialStage();
            _backgroundKey = TUTORIAL_BACKGROUND;
        }
        // The rank's scenery, sky and lane colours (the maker sits beside this manager in the scene).
        GetComponent<StageBackgroundMaker>()?.GenerateFor(_backgroundKey);
        // A scene without enemies (stage tests, tools) only picks the stage.
        Engine.Find<EnemiesManager>()?.InitWithConfig(_stageConfig);
    }

    /// <summary>0 easy, 1 medium, 2 hard, drawn afresh at every boss attack from the rank's weights.</summary>
    public int GetDifficultyForStage()
    {
        if (_stageNumber == 0 || _configRank == null) return DifficultyBag.EASY;
        return _configRank.DrawDifficulty(Engine.Random.Range);
    }

    public void AddAccumulatedGold(BigDouble qty) => _accumulatedStageGold += qty;

    // The new number takes effect at the next scene load; this scene keeps showing the stage just won.
    public void FinishStage()
    {
        if (_stageNumber == int.MaxValue) return;
        Engine.Store.SetInt(KEY_STAGE_NUMBER, _stageNumber + 1);
    }

    /// <summary>True when the next stage opens another rank; true in the tutorial, false past the table's end.</summary>
    public bool NextIsNewRank()
    {
        if (_stageNumber == 0) return true;
        return GetNextRange() != _configRank;
    }

    /// <summary>The rank of the next stage (none only when the table holds no stage at all).</summary>
    public RankConfig? GetNextRange()
    {
        if (_stageNumber == int.MaxValue) return _configRank;
        return Ranks.GetConfigForStage(_stageNumber + 1, out _, out _);
    }
}
