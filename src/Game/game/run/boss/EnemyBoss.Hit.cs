using System.Numerics;
using Quillfern.Framework.Numeric;
using Vesk.Engine.Physics;

// The boss's share of the enemies' hit and death: no critical tripling, a push always to the same side,
// ten times the monster gold, and a weapon shard left on the lane.
public partial class EnemyBoss
{
    public override void GetHit(BigDouble dmg, bool isCritical)
    {
        if (!_isAlive) return;
        UIEffects_GameRun.Get()?.DoEffect_TextHitHP(_textEffectPos, dmg, isCritical);
        hp.current -= dmg;
        if (hp.current > BigDouble.Zero)
        {
            SetTrigger("GetHit");
            float x = Engine.Random.Range(1.5f, 2.6f);
            float y = Engine.Random.Range(0.5f, 1.5f);
            PlayerVFXReferences.Get()?.Play_HitVFX(Transform.Position + new Vector3(x, y, -1f));
            return;
        }
        Die();
    }

    private void Die()
    {
        hp.current = BigDouble.Zero;
        bool flashes = !GameConfigs.NO_CRAZY_FLASHES;
        // Whatever the flashes switch says, a dead boss shows no attack timer and breathes no fire.
        UIAttackTimerBoss.Get()?.Hide();
        _particlesFire?.Stop();
        if (flashes)
        {
            if (_rigidbody != null)
            {
                _rigidbody.IsKinematic = false;
                float r = Engine.Random.Range(250f, 350f);
                _rigidbody.AddForce(new Vector3(r, 350f, 450f));
            }
            SetTrigger("Die");
        }
        _isAlive = false;
        if (Owner.GetComponent<ShapeCollider>() is { } collider) collider.Destroy();
        _canvasHP?.HideAndDestroy();

        BigDouble gold = GameConfigs.GetMonsterGold() * GOLD_FACTOR;
        PlayerWallet.Get().AddMoney(gold);
        StageManager.Get()?.AddAccumulatedGold(gold);
        VFXManager.Get()?.CreateWeaponShardDrop(Transform.Position);
        if (!flashes) return;

        UIEffects_GameRun.Get()?.DoEffect_MonsterGold(_textEffectPos, gold);
        StartRoutine(WaitForDestruction_Routine());
    }
}
