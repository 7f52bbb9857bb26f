namespace _0Game.Scripts.Game;

// The hero stands still while the boss's intro plays on its own camera; the fight starts at its end.
public class PlayerState_BossIntro : APlayerState
{
    public const string ERROR_NO_BOSS = "[PlayerState_BossFight] current enemy in queue is not an EnemyBoss and it should be!";

    private EnemyBoss? _currentBoss;

    public override string GetStateID() => PlayerStates.STATE_BOSS_INTRO;

    protected override void DoOnEnter()
    {
        SetTrigger("Idle");
        UIPanel_AttackControls.Require().Hide();
        _currentBoss = EnemiesManager.Require()._currentBoss;
        if (_currentBoss == null)
        {
            Engine.Log.Error(ERROR_NO_BOSS, Owner);
            return;
        }
        var boss = _currentBoss;
        boss.DoIntro(() =>
        {
            boss.StartFight();
            _player.GoToState(PlayerStates.STATE_ATTACK_COMMON);
        });
    }

    protected override void DoOnExit() { }

    protected override void DoOnUpdate() { }
}
