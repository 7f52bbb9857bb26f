/// <summary>
/// Names the camera modes; MainCamera.SetState and OnAfterFrame act only on LATERAL_FOLLOW and
/// VICTORY.
/// </summary>
public enum ECameraState
{
    NONE = 0,
    LATERAL_FOLLOW = 1,
    FIGHT_CLOSE_UP = 2,
    VICTORY = 3,
}
