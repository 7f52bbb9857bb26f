/*
 * Moves the game camera through the states of ECameraState. CustomInitialize copies the start view
 * from one reference camera and measures the follow distance from another; from then on SetState
 * picks the mode. In LATERAL_FOLLOW, OnAfterFrame rewrites the position and rotation, while in
 * VICTORY two tweens own them and that method returns early.
 */
using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Rendering;

// Frames the hero: a fixed start view, a smoothed follow during the run, a swing round on victory.
public class MainCamera : QfMonoSingleton<MainCamera>
{
    public const float FOLLOW_LERP = 0.09f;
    public static readonly Vector3 VICTORY_LOCAL_POSITION = new(8.67f, 1.19f, -1.86f);
    public static readonly Vector3 VICTORY_EULER = new(3.66f, -72.232f, 1.58f);
    public const float VICTORY_SECONDS = 1f;

    internal Camera? _camRefInitial;
    internal Camera? _camRefFollow;
    private Transform? _playerTransform;
    private float _zOffset;
    private ECameraState _state;
    private Camera? _cam;

    public ECameraState State => _state;
    public Camera? Cam => _cam;

    protected override void CustomInitialize()
    {
        _cam = Owner.GetComponent<Camera>();
        _playerTransform = Player.Require().Transform;
        // Measured once, before the follow begins: a reference camera at z -5 with the hero at 0
        // gives -5. It stays 0 when either is missing.
        if (_camRefFollow != null && _playerTransform != null)
            _zOffset = _camRefFollow.Transform.Position.Z - _playerTransform.Position.Z;
        if (_camRefInitial != null)
        {
            Transform.Position = _camRefInitial.Transform.Position;
            Transform.Rotation = _camRefInitial.Transform.Rotation;
            if (_cam != null) _cam.FieldOfView = _camRefInitial.FieldOfView;
        }
        // Stage 0 follows from the start; other stages hold the initial view until SetState is
        // called.
        bool tutorial = StageManager.Require().StageNumber == 0;
        if (tutorial) SetState(ECameraState.LATERAL_FOLLOW);
        else _state = ECameraState.NONE;
    }

    public void SetState(ECameraState state)
    {
        _state = state;
        if (state == ECameraState.VICTORY) EnterVictory();
        else if (state == ECameraState.LATERAL_FOLLOW && _cam != null && _camRefFollow != null)
            _cam.FieldOfView = _camRefFollow.FieldOfView;
    }

    private void EnterVictory()
    {
        if (_playerTransform == null) return;
        // Keeping the world pose avoids a jump on reparenting, so the move tween starts from the
        // current view and ends at an offset from the hero.
        Transform.SetParent(_playerTransform, keepWorld: true);
        Engine.Tweens.MoveLocal(Transform, VICTORY_LOCAL_POSITION, VICTORY_SECONDS);
        Engine.Tweens.Rotate(Transform, VICTORY_EULER, VICTORY_SECONDS);
    }

    public void Hide() => Owner.SetActive(false);

    public void Show() => Owner.SetActive(true);

    protected override void OnAfterFrame()
    {
        if (_state != ECameraState.LATERAL_FOLLOW || _playerTransform == null || _camRefFollow == null) return;
        var pos = Transform.Position;
        // Closes 9% of the remaining gap per call: 2 units behind, it moves 0.18 and leaves 1.82.
        // Only z is smoothed; x, y and rotation come straight from the reference.
        float z = pos.Z + (_playerTransform.Position.Z + _zOffset - pos.Z) * FOLLOW_LERP;
        var follow = _camRefFollow.Transform;
        Transform.Position = new Vector3(follow.Position.X, follow.Position.Y, z);
        Transform.Rotation = follow.Rotation;
    }
}
