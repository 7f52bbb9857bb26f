/*
 * Drives the stage's boss from its creation to its timed attacks. Init loads a skin, and
 * OnSkinReady then gives the boss its health and makes it alive; DoIntro plays the entrance and
 * reports back through a callback. After StartFight, OnUpdate counts down to an attack and sends
 * the hero to STATE_BOSS_FIGHT. The attack itself is played by BeginAttack, its animation events
 * come back through OnAnimationEvent, and the countdown stays frozen until RestartTimer. Death
 * clears _isAlive, which stops the countdown as well.
 */
using System.Collections;
using System.Numerics;
using Quillfern.Framework.Events;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Physics;
using Vesk.Engine.Rendering;
using Vesk.Engine.Routines;
using Vesk.Engine.Tweens;

// The stage's dragon. Fought with the common attack; every ATTACK_TIME seconds of game time it attacks and
// the hero must answer on the timing wheel. Its intro plays on its own camera.
public partial class EnemyBoss : AEnemy
{
    public const float ATTACK_TIME = 10f;
    public const float FRONT_ATTACK_OFFSET = 3.2f;
    public const int GOLD_FACTOR = 10;

    public const float INTRO_START_WAIT = 0.2f;
    public const float INTRO_POWER_WAIT = 3.2f;
    public const float INTRO_END_WAIT = 0.2f;
    public const float INTRO_SHAKE_SECONDS = 2f;
    public const float INTRO_SHAKE_STRENGTH = 0.5f;

    internal ParticleSystem? _particlesFire;
    internal SceneObject? _introCamera;
    internal SceneObject? _goHealthBar;
    internal ParticleSystem? _particlesIntroPower;

    private float _attackTimer;
    private bool _isInFight;
    private bool _isAttacking;
    /// <summary>
    /// False until the skin is ready; until then GetHit ignores blows and OnUpdate does not count
    /// down.
    /// </summary>
    private bool _isAlive;
    private AnimationEventsDispatcher? _dispatcher;
    private Action<string>? _onAnimationEvent;
    private RoutineHandle? _intro;

    public readonly EngineEvent onAttackDone = new();
    public readonly EngineEvent onIntroDone = new();

    /// <summary>1 − time left / ATTACK_TIME: the boss attack timer panel shows it.</summary>
    public float attackFillRatio;

    public bool IsAlive => _isAlive;
    public bool IsInFight => _isInFight;
    public bool IsAttacking => _isAttacking;
    public float AttackTimer => _attackTimer;
    public bool IsDoingIntro => _intro is { IsRunning: true };
    public bool IsIntroCameraOn => _introCamera is { ActiveInHierarchy: true };
    public bool IsBreathingFire => _particlesFire is { IsPlaying: true };

    public virtual void Init()
    {
        // Taken from the position once, so the boss must be placed before Init: at Z 30 the hero's
        // front position is 26.8.
        _frontAttackPosZ = Transform.Position.Z - FRONT_ATTACK_OFFSET;
        _goHealthBar?.SetActive(false);
        _particlesFire?.Stop();
        _particlesIntroPower?.Stop();
        BaseInitialize();

        var skins = Owner.GetComponent<BossSkins>();
        if (skins == null)
        {
            Engine.Log.Error("[EnemyBoss] No BossSkins on " + Owner.Name, Owner);
            return;
        }
        // The callback runs only when a model was created. If it does not run, the boss keeps its
        // default health and is not alive.
        skins.InitForSkin(BossesNames.DRAGON_BLACK, OnSkinReady);
    }

    private void OnSkinReady()
    {
        // Needs the model in place, since it looks for the animator and the text point among the
        // children.
        AfterSkinCreated();
        hp = new EnemyHP(GameConfigs.GetBossHP());
        // The bar keeps the object it is given, so it must get the new hp and not the one the
        // field started with.
        _canvasHP?.Init(hp);
        _isAlive = true;
        _dispatcher = Owner.GetComponentInChildren<AnimationEventsDispatcher>(includeInactive: true);
        if (_dispatcher != null)
        {
            _onAnimationEvent = OnAnimationEvent;
            _dispatcher.onEvent.AddListener(_onAnimationEvent);
        }
    }

    public void DoIntro(Action onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        // A second call replaces a running intro, so two routines do not switch the cameras and
        // triggers against each other.
        if (_intro is { IsRunning: true }) _intro.Stop();
        _intro = StartRoutine(IntroRoutine(onFinished));
    }

    /// <summary>
    /// The waits add up to 0.2 + 3.2 + 0.2 = 3.6 seconds. The main camera is shown again before
    /// onFinished is called, so the callback can rely on the normal view.
    /// </summary>
    private IEnumerator IntroRoutine(Action onFinished)
    {
        var mainCamera = MainCamera.Get();
        // Both cameras get the same clear colour, so the background does not change at the cut.
        if (_introCamera?.GetComponent<Camera>() is { } introCam && mainCamera?.Cam is { } mainCam)
            introCam.ClearColor = mainCam.ClearColor;
        mainCamera?.Hide();
        _introCamera?.SetActive(true);
        SetTrigger("DoIntro");
        yield return Wait.Seconds(INTRO_START_WAIT);

        // A replayed intro (after a revival) finds the power effect switched off by the last one.
        if (_particlesIntroPower != null)
        {
            _particlesIntroPower.Owner.SetActive(true);
            _particlesIntroPower.Play();
        }
        // The shake starts at 0.2 seconds and lasts 2, so it has ended well before the intro
        // camera goes off.
        if (_introCamera != null && !GameConfigs.NO_CRAZY_FLASHES)
            Engine.Tweens.ShakePosition(_introCamera.Transform, INTRO_SHAKE_SECONDS, INTRO_SHAKE_STRENGTH, 2, 90f, snapping: false, fadeOut: true);
        SoundsManager.Require().PlaySFX_DragonEnter();
        yield return Wait.Seconds(INTRO_POWER_WAIT);

        SetTrigger("GoBackIdle");
        yield return Wait.Seconds(INTRO_END_WAIT);

        if (_particlesIntroPower != null)
        {
            _particlesIntroPower.Stop();
            _particlesIntroPower.Owner.SetActive(false);
        }
        mainCamera?.Show();
        _introCamera?.SetActive(false);
        onFinished();
    }

    public void StartFight()
    {
        _attackTimer = ATTACK_TIME;
        attackFillRatio = 0f;
        _isInFight = true;
        _isAttacking = false;
        _goHealthBar?.SetActive(true);
        UIAttackTimerBoss.Require().Show(this);
    }

    /// <summary>
    /// Ends the attack and starts a new full countdown. attackFillRatio is not touched here; the
    /// next counting OnUpdate works it out from the new time.
    /// </summary>
    public void RestartTimer()
    {
        _isAttacking = false;
        _attackTimer = ATTACK_TIME;
    }

    /// <summary>
    /// Only starts the animation; the hit is reported later, by EVENT_AttackHit.
    /// </summary>
    public void BeginAttack() => SetTrigger("Attack");

    protected override void OnUpdate()
    {
        if (!_isInFight || !_isAlive || _isAttacking) return;
        _attackTimer -= Engine.Time.Delta;
        // With 2.5 seconds left the ratio is 1 - 2.5 / 10 = 0.75. The last frame can pass 1
        // slightly, which the timer panel clamps.
        attackFillRatio = 1f - _attackTimer / ATTACK_TIME;
        if (_attackTimer > 0f) return;
        // Stops the countdown from the next frame on, so one elapsed timer asks for the state
        // change once.
        _isAttacking = true;
        UIAttackTimerBoss.Require().Hide();
        Player.Require().GoToState(PlayerStates.STATE_BOSS_FIGHT);
    }

    private void OnAnimationEvent(string eventName)
    {
        switch (eventName)
        {
            case AnimationEventsDispatcher.EVENT_AttackHit:
                // A hit arriving after the dodge has ended would stop the timer for good.
                if (!_isAttacking || !_isAlive) return;
                onAttackDone.Invoke();
                _particlesFire?.Play();
                break;
            case AnimationEventsDispatcher.EVENT_AttackFinished:
                _particlesFire?.Stop();
                // The timer panel returns when the animation ends, but not for a boss that died
                // during its own attack.
                if (_isAlive && _isInFight) UIAttackTimerBoss.Require().Show(this);
                break;
            case AnimationEventsDispatcher.EVENT_BossIntroDone:
                onIntroDone.Invoke();
                break;
        }
    }

    protected override void OnDestroyed()
    {
        if (_dispatcher != null && _onAnimationEvent != null) _dispatcher.onEvent.RemoveListener(_onAnimationEvent);
    }
}
