/*
 * Plays out the hero's death and guards its single revival. DoOnEnter stills the body, closes the
 * wheel, ends slow motion and starts a routine on the player that throws the hero, shows the death
 * screen and then freezes movement. ConsumeRevival can succeed once per entry, and leaving the
 * state closes the revival and stops the routine.
 */
using System.Collections;
using System.Numerics;
using Vesk.Engine.Physics;
using Vesk.Engine.Routines;

namespace _0Game.Scripts.Game;

// A missed wheel: the hero lunges at the boss, is thrown back and falls; the death screen follows.
public class PlayerState_Death : APlayerState
{
    public const float LUNGE_BEFORE_ENEMY = 1.5f;
    public const float LUNGE_SECONDS = 0.5f;
    public const float THROW_WAIT = 0.1f;
    public const float FALL_WAIT = 1f;
    public const float FREEZE_WAIT = 1f;

    private bool _revivalOpen;
    private RoutineHandle? _routine;

    /// <summary>True from the death until the one revival this death allows.</summary>
    public bool CanRevive => _revivalOpen && !_exiting && _player != null && _player.CurrentState == this;

    public override string GetStateID() => PlayerStates.STATE_DEATH;

    protected override void DoOnEnter()
    {
        _revivalOpen = true;
        UIPanel_AttackControls.Require().Hide();
        var body = _player.GetComponent<PhysicsBody>();
        if (body != null)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        UIWheelAction.Require().EndActions();
        SlowMoManager.Require().SlowMoEnd();
        // The routine starts by killing the tweens on the hero's transform, so the lunge is
        // created after this call; made earlier, it would be killed.
        _routine = _player.StartRoutine(DelayedOnDiedRoutine());
        SetTrigger("Attack1");
        var enemy = EnemiesManager.Require().GetFirstEnemy();
        // Stops short of the enemy: one at Z 20 gives a target of 18.5.
        if (enemy != null) Engine.Tweens.MoveZ(_playerTransform, enemy.Transform.Position.Z - LUNGE_BEFORE_ENEMY, LUNGE_SECONDS);
    }

    public IEnumerator DelayedOnDiedRoutine()
    {
        Engine.Tweens.Kill(_playerTransform);
        var body = _player.GetComponent<PhysicsBody>();
        if (body != null) body.Velocity = Vector3.Zero;
        yield return Wait.Seconds(THROW_WAIT);

        if (body != null)
        {
            // A kinematic body does not respond to forces, so it is released a frame before the
            // push.
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
        yield return Wait.NextFrame;

        // Always thrown towards negative X, upwards and back along Z, away from the enemy.
        float x = Engine.Random.Range(-350f, -250f);
        body?.AddForce(new Vector3(x, 350f, -50f));
        SetTrigger("Die");
        yield return Wait.Seconds(FALL_WAIT);

        UIManager.Require().ShowDied();
        yield return Wait.Seconds(FREEZE_WAIT);

        _player.FreezeMovement();
    }

    /// <summary>Takes this death's one revival; false when it was taken already or the hero is not dead.</summary>
    public bool ConsumeRevival()
    {
        if (!CanRevive) return false;
        // Closed before returning, so a second request for the same death gets false.
        _revivalOpen = false;
        return true;
    }

    protected override void DoOnExit()
    {
        _revivalOpen = false;
        // The routine runs on the player and would outlive this state; left going, it could still
        // show the death screen or freeze a revived hero.
        _routine?.Stop();
    }

    protected override void DoOnUpdate() { }
}
