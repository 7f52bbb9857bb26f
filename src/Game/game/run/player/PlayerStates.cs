// The hero's state ids; each value is its constant's name.
public static class PlayerStates
{
    public const string STATE_RUNNING = "STATE_RUNNING";
    public const string STATE_ATTACK_COMMON = "STATE_ATTACK_COMMON";
    public const string STATE_BOSS_INTRO = "STATE_BOSS_INTRO";
    public const string STATE_BOSS_FIGHT = "STATE_BOSS_FIGHT";
    public const string STATE_INITIAL_IDLE = "STATE_INITIAL_IDLE";
    public const string STATE_DEATH = "STATE_DEATH";
    public const string STATE_WIN = "STATE_WIN";

    /// <summary>Every id, in the order the hero's template holds its state children.</summary>
    public static readonly string[] All =
    [
        STATE_RUNNING, STATE_ATTACK_COMMON, STATE_BOSS_INTRO, STATE_BOSS_FIGHT, STATE_INITIAL_IDLE, STATE_DEATH, STATE_WIN,
    ];
}
