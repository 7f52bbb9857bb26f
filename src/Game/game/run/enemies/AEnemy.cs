using System.Collections;
using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Physics;
using Vesk.Engine.Routines;

// An enemy on the lane: health, health bar, body and a model loaded by resource path.
public abstract class AEnemy : QfBehaviour
{
    public const float FALL_REMOVE_Y = -22f;
    public const string TEXT_FLOAT_POINT_NAME = "TextFloatPoint";

    public EnemyHP hp = new(BigDouble.One);
    internal EnemyHPCanvas? _canvasHP;
    protected PhysicsBody? _rigidbody;
    protected Animator? _animator;
    protected Vector3 _textEffectPos;
    protected float _frontAttackPosZ;

    public float FrontAttackPosZ => _frontAttackPosZ;
    public Vector3 TextEffectPos => _textEffectPos;
    public Animator? AnimController => _animator;

    public abstract void GetHit(BigDouble dmg, bool isCritical);

    public bool WillKill(BigDouble dmg) => dmg >= hp.current;

    public void BaseInitialize()
    {
        _rigidbody = Owner.GetComponent<PhysicsBody>();
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        // Until the skin says otherwise, texts rise from just above the enemy.
        _textEffectPos = Transform.Position + new Vector3(0f, 1.4f, 0f);
    }

    public void AfterSkinCreated()
    {
        _animator = Owner.GetComponentInChildren<Animator>(includeInactive: true);
        var anchor = FindTextFloatPoint();
        if (anchor == null)
        {
            Engine.Log.Error("[AEnemy] Null textFloatPoint for enemy = " + Owner.Name, Owner);
            return;
        }
        // Read once, so texts stay where the enemy stood while it flies off; the anchor itself stays
        // on the skin and goes with the enemy.
        _textEffectPos = anchor.Position;
    }

    private Transform? FindTextFloatPoint() =>
        Owner.GetComponentInChildren<TextFloatPoint>(includeInactive: true)?.Transform ?? Transform.FindDeep(TEXT_FLOAT_POINT_NAME);

    // A blow it survives: the enemy flinches and a spark flies off beside it, further on a bigger enemy.
    protected void Flinch(float sparkMaxX, float sparkMaxY)
    {
        SetTrigger("GetHit");
        float x = Engine.Random.Range(1.5f, sparkMaxX);
        float y = Engine.Random.Range(0.5f, sparkMaxY);
        PlayerVFXReferences.Require().Play_HitVFX(Transform.Position + new Vector3(x, y, -1f));
    }

    // The killing blow throws the body off the lane, toward +X for a positive side and -X for a negative
    // one, harder the larger the side.
    protected void Fling(float side)
    {
        if (_rigidbody != null)
        {
            _rigidbody.IsKinematic = false;
            float r = Engine.Random.Range(250f, 350f);
            _rigidbody.AddForce(new Vector3(r * side, 350f, 450f));
        }
        SetTrigger("Die");
    }

    // A dead enemy can no longer be hit and shows no bar.
    protected void RemoveBodyAndBar()
    {
        if (Owner.GetComponent<ShapeCollider>() is { } collider) collider.Destroy();
        _canvasHP?.HideAndDestroy();
    }

    // The dead enemy's gold goes to the wallet and the stage's total; with effects on, the gold shows over
    // it and the body is removed once it has fallen away.
    protected void PayOut(BigDouble gold, bool flashes)
    {
        PlayerWallet.Get().AddMoney(gold);
        StageManager.Require().AddAccumulatedGold(gold);
        if (!flashes) return;
        UIEffects_GameRun.Require().DoEffect_MonsterGold(_textEffectPos, gold);
        StartRoutine(WaitForDestruction_Routine());
    }

    public IEnumerator WaitForDestruction_Routine()
    {
        while (Transform.Position.Y > FALL_REMOVE_Y) yield return Wait.NextFrame;
        Owner.Destroy();
    }

    protected void SetTrigger(string trigger) => _animator?.SetTrigger(trigger);
}
