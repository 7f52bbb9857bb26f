using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Physics;
using Vesk.Engine.Resources;

// A minion of the queue: dies from one hit or many, pays gold, flies off to one side and falls away.
public class EnemyMinion : AEnemy
{
    public const float FRONT_ATTACK_OFFSET = 2.5f;
    public const int CHESTERMON_CHANCE = 5;
    public const int CHESTERMON_HP_FACTOR = 5;
    public const int CHESTERMON_GOLD_FACTOR = 10;
    public const int CRITICAL_FACTOR = 3;
    // The dead are thrown harder to the side than up and along the lane, so they leave the hero's
    // picture at once instead of tumbling over him.
    public const float SIDE_THROW = 2.5f;

    /// <summary>
    /// Shared by all minions, so consecutive deaths go to opposite sides; the static constructor
    /// registers a reset to 1.
    /// </summary>
    private static float _dieDirection = 1f;

    static EnemyMinion() => QfRuntime.RegisterReset(() => _dieDirection = 1f);

    internal ObjectTemplate<ParticleSystem>? _templateVFXGoldBurst;
    private bool _isAlive;
    private bool _isChesterMon;

    public bool IsAlive => _isAlive;
    public bool IsChesterMon => _isChesterMon;
    public string EnemyType { get; private set; } = "";

    /// <summary>Sign of the next dying minion's sideways push; alternates across the whole process.</summary>
    public static float DieDirection => _dieDirection;

    public void Init(string enemyType) => Init(enemyType, Engine.Random.Range(0, 100) < CHESTERMON_CHANCE);

    /// <summary>As <see cref="Init(string)"/>, with the chest-monster draw already made.</summary>
    public void Init(string enemyType, bool isChesterMon)
    {
        EnemyType = enemyType;
        _frontAttackPosZ = Transform.Position.Z - FRONT_ATTACK_OFFSET;
        _isChesterMon = isChesterMon;
        hp = new EnemyHP(GameConfigs.GetMonsterHP());
        if (_isChesterMon)
        {
            // The factor must be applied before the bar is given hp: a base of 100 becomes 500 for
            // both max and current.
            hp.max *= CHESTERMON_HP_FACTOR;
            hp.current = hp.max;
        }
        _canvasHP?.Init(hp);
        _isAlive = true;
        BaseInitialize();

        var skins = Owner.GetComponent<EnemySkins>();
        if (skins == null)
        {
            Engine.Log.Error("[EnemyMinion] No EnemySkins on " + Owner.Name, Owner);
            return;
        }
        if (_isChesterMon) skins.InitForChesterMon(AfterSkinCreated);
        else skins.InitForSkin(enemyType, AfterSkinCreated);
    }

    public override void GetHit(BigDouble dmg, bool isCritical)
    {
        if (!_isAlive) return;
        UIEffects_GameRun.Require().DoEffect_TextHitHP(_textEffectPos, dmg, isCritical);
        if (isCritical) dmg *= CRITICAL_FACTOR;
        hp.current -= dmg;
        if (hp.current > BigDouble.Zero) Flinch(2.3f, 0.9f);
        else Die(isCritical);
    }

    private void Die(bool isCritical)
    {
        hp.current = BigDouble.Zero;
        bool flashes = !GameConfigs.NO_CRAZY_FLASHES;
        if (flashes)
        {
            Fling(_dieDirection * SIDE_THROW);
            _dieDirection = -_dieDirection;
        }
        _isAlive = false;
        RemoveBodyAndBar();

        BigDouble gold = GameConfigs.GetMonsterGold() * (isCritical ? CRITICAL_FACTOR : 1);
        if (_isChesterMon)
        {
            gold *= CHESTERMON_GOLD_FACTOR;
            PlayGoldBurst();
        }
        PayOut(gold, flashes);
    }

    private void PlayGoldBurst()
    {
        if (_templateVFXGoldBurst == null) return;
        var burst = _templateVFXGoldBurst.Instantiate(Engine);
        burst.Transform.Position = _textEffectPos;
        burst.Transform.Rotation = Quaternion.Identity;
        burst.Transform.SetParent(Transform, keepWorld: true);
        burst.Transform.LocalScale *= 2f;
        burst.Play();
    }
}
