using System.Numerics;

// The boss half of the queue.
public partial class EnemiesManager
{
    internal EnemyBoss? _currentBoss;

    public EnemyBoss? GetBoss() => _currentBoss;

    public void SpawnBoss()
    {
        _state = EEnemiesManagerState.FIGHTING_BOSS;
        // The waiting minions die the normal death: gold paid, flying off.
        foreach (var enemy in _enemiesQueue.ToArray()) enemy.GetHit(enemy.hp.max, false);
        _enemiesQueue.Clear();

        _zOffsetPointer += _enemiesConfig.bossOffsetZ_Before;
        if (_enemiesConfig.templateEnemyBoss is { } template)
        {
            var boss = template.Instantiate(Engine);
            boss.Transform.Position = new Vector3(0f, ENEMY_Y, _zOffsetPointer);
            boss.Transform.Rotation = Quaternion.Identity;
            boss.Owner.Name = "Boss-Dragon";
            _currentBoss = boss;
            _enemiesQueue.Add(boss);
            boss.Init();
        }
        else
        {
            Engine.Log.Error("[EnemiesManager] No boss template is set on " + Owner.Name, Owner);
        }
        _zOffsetPointer += _enemiesConfig.bossOffsetZ_After;
        Player.Require().GoToState(PlayerStates.STATE_RUNNING);
    }

    // The killed boss leaves the chest that ends the stage where the pointer stands (past the boss).
    private void RemoveBoss()
    {
        _currentBoss = null;
        StageManager.Require().CreateEndStage(_zOffsetPointer);
    }
}
