using System.Collections;
using Vesk.Engine.Routines;

namespace _0Game.Scripts.Game;

// A boss attack: the boss breathes fire, time slows nearly to a stop and the timing wheel waits for one tap.
// A hit jumps the hero over the fire and the fight goes on; a miss kills the hero.
public class PlayerState_BossFight : APlayerState
{
    public const float JUMP_HEIGHT = 2f;
    public const float JUMP_UP_SECONDS = 0.5f;
    public const float JUMP_HANG_WAIT = 1.1f;
    public const float JUMP_DOWN_SECONDS = 0.3f;
    public const float LANDING_WAIT = 1f;

    private EnemyBoss? _currentBoss;
    private Action<ETapActionResult>? _onWheelActionDone;
    private Action? _onJumpReachedTop;
    private bool _awaitingTap;
    private RoutineHandle? _dodge;

    public bool IsDodging => _dodge is { IsRunning: true };

    public override string GetStateID() => PlayerStates.STATE_BOSS_FIGHT;

    protected override void DoOnEnter()
    {
        // Listening only while this state runs, so a destroyed scene's hero never hears a newer wheel.
        _onWheelActionDone ??= OnWheelActionDone;
        UIWheelAction.onActionDone.AddListener(_onWheelActionDone);

        UIPanel_AttackControls.Require().Hide();
        _currentBoss = EnemiesManager.Require()._currentBoss;
        if (_currentBoss == null) Engine.Log.Error(PlayerState_BossIntro.ERROR_NO_BOSS, Owner);
        StartAction();
    }

    public void StartAction()
    {
        _awaitingTap = true;
        _currentBoss?.BeginAttack();
        UIWheelAction.Require().StartAction();
        SlowMoManager.Require().SlowMoBegin();
    }

    public void OnWheelActionDone(ETapActionResult result)
    {
        // One answer per attack: a second report of the same wheel changes nothing.
        if (!_awaitingTap || _exiting) return;
        _awaitingTap = false;
        if (result == ETapActionResult.MISS)
        {
            SlowMoManager.Require().SlowMoEnd();
            _player.GoToState(PlayerStates.STATE_DEATH);
            return;
        }
        // On the hero itself, which is always live, whatever this state's own object does.
        _dodge = _player.StartRoutine(DodgeAttack());
    }

    public IEnumerator DodgeAttack()
    {
        VeskAnalytics.Log_BossAttackDodge();
        SlowMoManager.Require().SlowMoEnd();
        _animator?.Play("Jump");
        _onJumpReachedTop ??= OnJumpReachedTop;
        _player.onAnim_JumpReachedTop.AddListener(_onJumpReachedTop);
        float y0 = _playerTransform.Position.Y;
        Engine.Tweens.MoveY(_playerTransform, y0 + JUMP_HEIGHT, JUMP_UP_SECONDS);
        yield return Wait.Seconds(JUMP_HANG_WAIT);

        if (_animator != null) _animator.Speed = 1f;
        _player.onAnim_JumpReachedTop.RemoveListener(_onJumpReachedTop);
        Engine.Tweens.MoveY(_playerTransform, y0, JUMP_DOWN_SECONDS);
        yield return Wait.Seconds(LANDING_WAIT);

        _currentBoss?.RestartTimer();
        _player.GoToState(PlayerStates.STATE_ATTACK_COMMON);
    }

    // The hero hangs at the top of its jump until the fire has passed.
    public void OnJumpReachedTop()
    {
        if (_animator != null) _animator.Speed = 0f;
    }

    protected override void DoOnExit() => StopListening();

    protected override void DoOnUpdate() { }

    protected override void OnDestroyed()
    {
        StopListening();
        if (_onJumpReachedTop != null && _player != null) _player.onAnim_JumpReachedTop.RemoveListener(_onJumpReachedTop);
    }

    private void StopListening()
    {
        if (_onWheelActionDone != null) UIWheelAction.onActionDone.RemoveListener(_onWheelActionDone);
    }
}
