namespace _0Game.Scripts.Game;

// Before the run: the hero stands with the model's default animation.
public class PlayerState_InitialIdle : APlayerState
{
    public override string GetStateID() => PlayerStates.STATE_INITIAL_IDLE;
    protected override void DoOnEnter() { }
    protected override void DoOnExit() { }
    protected override void DoOnUpdate() { }
}
