using Quillfern.Framework.Numeric;

// The boss's share of the enemies' hit and death: no critical tripling, a push always to the same side,
// ten times the monster gold, and a weapon shard left on the lane.
public partial class EnemyBoss
{
    public override void GetHit(BigDouble dmg, bool isCritical)
    {
        if (!_isAlive) return;
        UIEffects_GameRun.Require().DoEffect_TextHitHP(_textEffectPos, dmg, isCritical);
        hp.current -= dmg;
        if (hp.current > BigDouble.Zero) Flinch(2.6f, 1.5f);
        else Die();
    }

    private void Die()
    {
        hp.current = BigDouble.Zero;
        bool flashes = !GameConfigs.NO_CRAZY_FLASHES;
        // Whatever the flashes switch says, a dead boss shows no attack timer and breathes no fire.
        UIAttackTimerBoss.Require().Hide();
        _particlesFire?.Stop();
        if (flashes) Fling(1f);
        _isAlive = false;
        RemoveBodyAndBar();
        PayOut(GameConfigs.GetMonsterGold() * GOLD_FACTOR, flashes);
        VFXManager.Require().CreateWeaponShardDrop(Transform.Position);
    }
}
