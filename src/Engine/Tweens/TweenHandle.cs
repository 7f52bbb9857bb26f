namespace Vesk.Engine.Tweens;

/// <summary>
/// A running tween, set up fluently right after it is made: <c>tweens.Move(t, to, 1f).SetEase(Ease.OutBack).SetDelay(0.2f)</c>.
/// A handle whose tween ended (or was replaced or killed) ignores every call, so keeping one is safe.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>The tween is waiting out its delay or running.</summary>
    public bool IsActive => _tween != null && _tween.Version == _version && !_tween.Dead;

    private Tween? Live => IsActive ? _tween : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>Seconds before it starts (game or real, as the tween runs); the start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t && !t.Started) t.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs on real time, so it keeps going while the time scale is low or 0.</summary>
    public TweenHandle SetRealTime(bool realTime = true)
    {
        if (Live is { } t && !t.Started) t.RealTime = realTime;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever).</summary>
    public TweenHandle SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        if (Live is { } t)
        {
            t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            t.LoopMode = mode;
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is killed with completion); not when it is replaced or killed.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } t) t.OnComplete = callback;
        return this;
    }

    /// <summary>Ties a value tween to an object, so killing that object's tweens stops it too.</summary>
    public TweenHandle SetTarget(object target)
    {
        if (Live is { } t)
        {
            t.Target = target;
            t.TargetObject = TweenSystem.OwnerOf(target);
        }
        return this;
    }

    /// <summary>Stops the tween where it is, or jumps to its end value and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t) t.System.KillFromHandle(t, complete);
    }
}
