using System.Numerics;

namespace _0Game.Scripts.Game;

// Runs along +z until the first enemy's front position, then fights it (or meets the boss).
public class PlayerState_Running : APlayerState
{
    public const float RUN_Y = 0.223f;

    internal float _currentSpeed = 6f;

    public override string GetStateID() => PlayerStates.STATE_RUNNING;

    protected override void DoOnEnter()
    {
        SetTrigger("Run");
        var p = _playerTransform.Position;
        _playerTransform.Position = new Vector3(p.X, RUN_Y, p.Z);
    }

    protected override void DoOnExit() { }

    protected override void DoOnUpdate()
    {
        _playerTransform.Position += new Vector3(0f, 0f, _currentSpeed * Engine.Time.Delta);
        var enemy = EnemiesManager.Require().GetFirstEnemy();
        if (enemy == null) return;     // past the boss: run on to the chest
        if (_playerTransform.Position.Z < enemy.FrontAttackPosZ) return;
        _player.GoToState(enemy is EnemyBoss ? PlayerStates.STATE_BOSS_INTRO : PlayerStates.STATE_ATTACK_COMMON);
    }
}
