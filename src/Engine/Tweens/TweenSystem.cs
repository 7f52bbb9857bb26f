using Vesk.Engine.UI;

namespace Vesk.Engine.Tweens;

/// <summary>
/// The engine's tweens, run in the tween slot of the frame. Each tween's value is computed from its
/// absolute start time and its duration on its clock (game or real), so frame rate does not change where
/// it ends. Tweens on a destroyed target stop by themselves. Tween objects are pooled: making one
/// allocates nothing once the pool has grown (closures passed to OnComplete or setters are the caller's).
/// </summary>
public sealed partial class TweenSystem : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = new();
    private readonly Stack<Tween> _pool = new();
    private int _busy; // walks of the list in progress; compaction waits for the last to end

    internal TweenSystem(GameEngine engine) => _engine = engine;


    /// <summary>The ease of tweens that do not set one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens waiting or running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.Dead) n++;
            return n;
        }
    }

    public void Run(GameEngine engine, FrameSlot slot)
    {
        if (slot != FrameSlot.Tweens) return;
        _busy++;
        try
        {
            // Tweens made by completion callbacks wait for the next frame.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.Dead) continue;
                if (IsGone(t))
                {
                    t.Dead = true;
                    continue;
                }
                Step(t);
            }
        }
        finally
        {
            _busy--;
            CompactIfIdle();
        }
    }

    /// <summary>Kills every tween of a target: a transform, rect transform, graphic, canvas group, or a scene object (all of its components).</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        var normalized = Normalize(target);
        _busy++;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.Dead || !Matches(t, normalized)) continue;
                KillOne(t, complete);
                killed++;
            }
        }
        finally
        {
            _busy--;
            CompactIfIdle();
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        _busy++;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].Dead) continue;
                KillOne(_tweens[i], complete);
                killed++;
            }
        }
        finally
        {
            _busy--;
            CompactIfIdle();
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var normalized = Normalize(target);
        for (int i = 0; i < _tweens.Count; i++)
            if (!_tweens[i].Dead && Matches(_tweens[i], normalized)) return true;
        return false;
    }

    internal void KillOne(Tween t, bool complete)
    {
        if (t.Dead) return;
        if (complete && !IsGone(t))
        {
            if (!t.Started) Begin(t);
            Apply(t, Easing.Evaluate(t.Ease, t.FinalProgress()), t.FinalProgress());
            Finish(t);
            return;
        }
        t.Dead = true;
    }

    internal void KillFromHandle(Tween t, bool complete)
    {
        KillOne(t, complete);
        CompactIfIdle();
    }

    private void CompactIfIdle()
    {
        if (_busy == 0) Compact();
    }

    private void Step(Tween t)
    {
        double now = t.RealTime ? _engine.Time.RealTime : _engine.Time.ScaledTime;
        if (!t.Started)
        {
            double start = (t.RealTime ? t.CreatedReal : t.CreatedGame) + t.Delay;
            if (now < start - 1e-6) return;
            t.Start = start;
            Begin(t);
        }
        float p = t.Progress(now - t.Start, out bool finished);
        Apply(t, Easing.Evaluate(t.Ease, p), p);
        if (finished) Finish(t);
    }

    private void Finish(Tween t)
    {
        t.Dead = true;
        var callback = t.OnComplete;
        t.OnComplete = null;
        if (callback != null)
        {
            try { callback(); }
            catch (Exception ex) { _engine.Log.Error($"[Tweens] completion of {t} failed: {ex}", t.TargetObject); }
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.Dead)
            {
                t.Reset();
                _pool.Push(t);
                continue;
            }
            _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private Tween Create(TweenKind kind, object? target, TweenChannel channel, int mask, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "tween duration must be finite and not negative");
        if (channel != TweenChannel.None && target != null) TakeOver(target, channel, mask);
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.System = this;
        t.Kind = kind;
        t.Target = target;
        t.TargetObject = target == null ? null : OwnerOf(target);
        t.Channel = channel;
        t.Mask = mask;
        t.Duration = duration;
        t.Ease = DefaultEase;
        t.CreatedGame = _engine.Time.ScaledTime;
        t.CreatedReal = _engine.Time.RealTime;
        _tweens.Add(t);
        return t;
    }

    /// <summary>A new tween takes its axes or colour components away from older tweens on the same property.</summary>
    private void TakeOver(object target, TweenChannel channel, int mask)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var old = _tweens[i];
            if (old.Dead || old.Channel != channel || !ReferenceEquals(old.Target, target) || (old.Mask & mask) == 0) continue;
            old.Mask &= ~mask;
            if (old.Mask == 0) old.Dead = true;
        }
    }

    private static bool IsGone(Tween t) => t.Target switch
    {
        Component c => c.IsDestroyed,
        Transform tr => tr.Owner.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => t.TargetObject?.IsDestroyed ?? false,
    };

    private static object Normalize(object target) => target is RectTransform r ? r.Transform : target;

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject o && ReferenceEquals(t.TargetObject, o));

    internal static SceneObject? OwnerOf(object target) => target switch
    {
        Component c => c.Owner,
        Transform tr => tr.Owner,
        SceneObject o => o,
        _ => null,
    };
}
