/*
 * Keeps the animators that register themselves and, in the animation slot, hands each active one
 * the frame's scaled and unscaled time. Animators join through Track when enabled and leave
 * through Untrack when disabled; Run walks the list between BeginWalk and EndWalk.
 */
namespace Vesk.Engine.Animation;

/// <summary>Advances every enabled animator once a frame in <see cref="FrameSlot.Animation"/>.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly LiveList<Animator> _animators = new(LiveListKind.System);

    internal AnimationSystem() { }


    public int Count => _animators.Count;

    public void Run(GameEngine engine, FrameSlot slot)
    {
        if (slot != FrameSlot.Animation) return;
        float dt = engine.Time.Delta;
        float real = engine.Time.UnscaledDelta;
        int n = _animators.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a == null || !a.IsActiveAndEnabled) continue;
                // Caught per animator, so one that throws is logged and the rest still advance
                // this frame.
                try { a.Advance(dt, real); }
                catch (Exception ex) { engine.Log.Error($"[Animator] update failed on '{a.Owner.Transform.Path}': {ex}", a.Owner); }
            }
        }
        finally
        {
            _animators.EndWalk();
        }
    }

    internal void Track(Animator animator) => _animators.Add(animator);

    internal void Untrack(Animator animator) => _animators.Remove(animator);
}
