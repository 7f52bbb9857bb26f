using Quillfern.Framework.Numeric;

// Placeholder so the queue can hold the boss; the boss fight replaces this file.
public class EnemyBoss : AEnemy
{
    public virtual void Init() { }

    public override void GetHit(BigDouble dmg, bool isCritical) { }
}
