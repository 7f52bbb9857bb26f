using System.Collections;
using System.Numerics;
using Vesk.Engine.Routines;

namespace _0Game.Scripts.Game;

// The hero reached the chest: it turns to the camera, which swings round, the stage advances and the
// victory screen follows.
public class PlayerState_Win : APlayerState
{
    public static readonly Vector3 MODEL_EULER = new(0f, 76f, 0f);
    public const float TURN_SECONDS = 0.5f;
    public const float SHOW_UI_WAIT = 0.75f;

    public override string GetStateID() => PlayerStates.STATE_WIN;

    protected override void DoOnEnter()
    {
        UIPanel_AttackControls.Require().Hide();
        SetTrigger("Victory");
        Engine.Tweens.Rotate(_player.TParentModel, MODEL_EULER, TURN_SECONDS);
        MainCamera.Require().SetState(ECameraState.VICTORY);
        StageManager.Require().FinishStage();
        _player.StartRoutine(ShowUIRoutine());
    }

    public IEnumerator ShowUIRoutine()
    {
        yield return Wait.Seconds(SHOW_UI_WAIT);
        UIManager.Require().ShowVictory();
    }

    protected override void DoOnExit() { }

    protected override void DoOnUpdate() { }
}
