using Quillfern.Framework.Core;
using Vesk.Engine;

// Tells the chest when the hero reaches it, once: the sensor goes with its first report.
public class EndStageSensor : QfBehaviour
{
    private Transform? _playerTransform;
    private EndStage? _endStage;

    protected override void OnFirstFrame()
    {
        _playerTransform = Player.Require().Transform;
        _endStage = Owner.GetComponentInParent<EndStage>(includeInactive: true);
        if (_endStage == null) Engine.Log.Error("[EndStageSensor] No EndStage above the sensor; the stage cannot be won here.", Owner);
    }

    protected override void OnUpdate()
    {
        if (_playerTransform == null || _playerTransform.Owner.IsDestroyed || IsDestroyPending) return;
        if (_playerTransform.Position.Z < Transform.Position.Z) return;
        _endStage?.DoOnEndReached();
        Owner.Destroy();
    }
}
