using Vesk.Engine.Resources;

// Spacing of the queue and the enemy templates; set in the scene.
public class EnemiesConfig
{
    public float minionAfterOffsetZ = 2f;
    public float bossOffsetZ_Before = 2f;
    public float bossOffsetZ_After = 5f;
    public ObjectTemplate<EnemyMinion>? templateEnemyMinion;
    public ObjectTemplate<EnemyBoss>? templateEnemyBoss;
}
