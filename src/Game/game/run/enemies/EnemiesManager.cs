/*
 * Keeps the line of enemies and the count of kills that leads up to the boss. InitWithConfig must
 * run first: it sets the kill target, the list of usable monster ids and the start of the lane,
 * then fills the queue. From there GetFirstEnemy gives the current target, and RemoveFirstEnemy
 * counts its death and spawns a replacement. The state decides which half answers: in
 * FIGHTING_BOSS both methods deal with the boss and leave the queue alone.
 */
using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;

// The queue of enemies in front of the hero: five minions, each kill replaced at the far end, until the
// boss is called. The boss half is in EnemiesManager.Boss.cs.
public partial class EnemiesManager : QfMonoSingleton<EnemiesManager>
{
    public const int QUEUE_SIZE = 5;
    public const float ENEMY_Y = 0.26f;

    internal EnemiesConfig _enemiesConfig = new();
    private List<AEnemy> _enemiesQueue = new();
    private int _minionsKilled;
    private int _totalMinionsToKill = 1;
    private StageConfig _stageConfig = new();
    /// <summary>
    /// Z of the next spawn. It only moves forward within a stage, so a new enemy lands behind those
    /// already standing.
    /// </summary>
    private float _zOffsetPointer;
    private EEnemiesManagerState _state;
    private readonly List<string> _monsterIds = new();

    /// <summary>Kills over the kills needed, 0..1; the boss may be called at 1.</summary>
    public float completionRatio;

    public IReadOnlyList<AEnemy> Queue => _enemiesQueue;
    public int MinionsKilled => _minionsKilled;
    public int TotalMinionsToKill => _totalMinionsToKill;
    public float ZOffsetPointer => _zOffsetPointer;
    public EEnemiesManagerState State => _state;

    public void InitWithConfig(StageConfig stageConfig)
    {
        ArgumentNullException.ThrowIfNull(stageConfig);
        _enemiesQueue = new List<AEnemy>();
        _stageConfig = stageConfig;
        int stage = StageManager.Require().StageNumber;
        int subStage = StageManager.Require().RankSubStage;
        // With 10 minions per stage, 2 more per sub-stage and sub-stage 3, the target is 10 + 2 *
        // 3 = 16. It must be at least 1, as RemoveFirstEnemy divides by it.
        int total = stageConfig.qtyMinionsPerStage + stageConfig.qtyIncrementPerSubStage * subStage;
        if (total < 1)
        {
            Engine.Log.Error($"[EnemiesManager] Stage {stage} asks for {total} kills before the boss; 1 is used", Owner);
            total = 1;
        }
        _totalMinionsToKill = total;
        // Has to come before the spawning below, which draws from the list this fills.
        PickPlayableMonsters(stage);

        completionRatio = 0f;
        _zOffsetPointer = StageManager.Z_INITIAL_OFFSET + StageManager.Z_INITIAL_ENEMIES_OFFSET;
        _minionsKilled = 0;
        for (int i = 0; i < QUEUE_SIZE; i++) SpawnMinion();
        _state = EEnemiesManagerState.SPAWNING_MINIONS;
    }

    // Ids without a model are replaced by the first id of the list that has one (logged once per stage),
    // so edited tables cannot leave the queue empty or the lane full of invisible minions.
    private void PickPlayableMonsters(int stage)
    {
        _monsterIds.Clear();
        var listed = _stageConfig.monsters;
        if (listed == null || listed.Count == 0)
        {
            Engine.Log.Error($"[EnemiesManager] Stage {stage} lists no monsters; {MonstersNames.SLIME} is used", Owner);
            _monsterIds.Add(MonstersNames.SLIME);
            return;
        }
        string? fallback = listed.FirstOrDefault(id => id != null && EnemySkins.HasModel(Engine.Resources, id));
        // Each listed entry yields one entry, so repeats keep their weight in the random draw. If
        // only A and B have models, A, X, B becomes A, A, B. When none has a model, the id itself
        // is kept, or SLIME for a null.
        foreach (var id in listed)
        {
            if (id != null && EnemySkins.HasModel(Engine.Resources, id))
            {
                _monsterIds.Add(id);
                continue;
            }
            Engine.Log.Error($"[EnemiesManager] Stage {stage}: monster id '{id}' has no model; {fallback ?? "a stand-in"} is used instead", Owner);
            _monsterIds.Add(fallback ?? id ?? MonstersNames.SLIME);
        }
    }

    public void SpawnMinion()
    {
        float z = _zOffsetPointer;
        _zOffsetPointer += _enemiesConfig.minionAfterOffsetZ;
        var template = _enemiesConfig.templateEnemyMinion
            ?? throw new InvalidOperationException("[EnemiesManager] No minion template is set on " + Owner.Name);

        EnemyMinion minion;
        using (Engine.HoldHooks())
        {
            minion = template.Instantiate(Engine, Transform);
            minion.Transform.Position = new Vector3(0f, ENEMY_Y, z);
            minion.Transform.Rotation = Quaternion.Identity;
        }
        string id = _monsterIds.Count > 0 ? _monsterIds[Engine.Random.Range(0, _monsterIds.Count)] : MonstersNames.SLIME;
        minion.Owner.Name = "Enemy-" + id;
        minion.Init(id);
        _enemiesQueue.Add(minion);
    }

    /// <summary>
    /// Null when the queue is empty, and in the boss state once the boss is removed or if none
    /// could be created.
    /// </summary>
    public AEnemy? GetFirstEnemy()
    {
        if (_state == EEnemiesManagerState.FIGHTING_BOSS) return _currentBoss;
        return _enemiesQueue.Count > 0 ? _enemiesQueue[0] : null;
    }

    public void RemoveFirstEnemy()
    {
        // A boss kill is not counted and brings no new minion; it leads to the end of the stage
        // instead.
        if (_state == EEnemiesManagerState.FIGHTING_BOSS)
        {
            RemoveBoss();
            return;
        }
        _minionsKilled++;
        if (_enemiesQueue.Count > 0) _enemiesQueue.RemoveAt(0);
        // The cast avoids integer division: 4 kills of 16 give 0.25, not 0. Kills go on counting
        // past the target, and the clamp holds the ratio at 1.
        completionRatio = Math.Clamp((float)_minionsKilled / _totalMinionsToKill, 0f, 1f);
        SpawnMinion();
    }

    public void SetState(EEnemiesManagerState state) => _state = state;
}
