/// <summary>
/// Tells EnemiesManager whether the first enemy is the queue's head or the boss.
/// </summary>
public enum EEnemiesManagerState
{
    SPAWNING_MINIONS = 0,
    FIGHTING_BOSS = 1,
}
