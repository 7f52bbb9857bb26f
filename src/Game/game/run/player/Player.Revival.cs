using _0Game.Scripts.Game;

// A rewarded video's result may come late or twice: each death allows one revival, and only while this
// scene's hero is still lying there.
public partial class Player
{
    public bool CanRevive => !IsDestroyed && !IsDestroyPending && (GetState<PlayerState_Death>(PlayerStates.STATE_DEATH)?.CanRevive ?? false);

    /// <summary>
    /// A rewarded-video callback for the death screen: on success, and only if the death it was made for still
    /// waits, it runs <paramref name="onRevived"/> (statistics, screens) and revives. Anything else is ignored.
    /// </summary>
    public Action<bool> RevivalCallback(Action? onRevived = null)
    {
        var death = GetState<PlayerState_Death>(PlayerStates.STATE_DEATH);
        return success =>
        {
            if (!success) return;
            if (death == null || death.IsDestroyed || !death.CanRevive || GetState<PlayerState_Death>(PlayerStates.STATE_DEATH) != death)
            {
                if (!IsDestroyed) Engine.Log.Warning("[Player] A rewarded result for a revival that is no longer open was ignored.", Owner);
                return;
            }
            onRevived?.Invoke();
            Revive();
        };
    }

    // Revive() asks this first.
    private bool AcceptRevival()
    {
        var death = GetState<PlayerState_Death>(PlayerStates.STATE_DEATH);
        if (death != null && death.ConsumeRevival()) return true;
        Engine.Log.Warning("[Player] Revive ignored: the hero is not lying dead (or was revived already).", Owner);
        return false;
    }
}
