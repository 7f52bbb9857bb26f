using Quillfern.Framework.Core;
using Vesk.Engine.Animation;
using Vesk.Engine.Particles;

// The chest at the end of the stage: reaching it opens the lid in a shower of sparks and wins the stage.
public class EndStage : QfBehaviour
{
    public const string PARAM_OPEN = "Open";

    internal Animator? _chestAnimator;
    internal ParticleSystem? _particlesSparks;

    private bool _reached;

    public bool Reached => _reached;
    public bool IsOpen => _chestAnimator?.GetBool(PARAM_OPEN) ?? false;

    protected override void OnFirstFrame() => _particlesSparks?.Stop();

    public void DoOnEndReached()
    {
        if (_reached) return;
        _reached = true;
        _chestAnimator?.SetBool(PARAM_OPEN, true);
        _particlesSparks?.Play();
        Player.Require().GoToState(PlayerStates.STATE_WIN);
    }
}
