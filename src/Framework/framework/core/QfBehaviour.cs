using Quillfern.Framework.Attributes;
using Vesk.Engine;

namespace Quillfern.Framework.Core;

/// <summary>
/// Base of the game's behaviours. The engine's enabled, disabled and per-frame calls are sealed here and
/// turned into hooks that run only while the application plays:
///   enabled  → <see cref="OnEnableFirstTime"/> (first enable only), then <see cref="OnEnableRuntime"/>
///   disabled → <see cref="OnDisableRuntime"/> (or <see cref="OnDisableEditor"/> outside play)
///   frame    → <see cref="OnUpdate"/> while <see cref="canTick"/>
/// The other engine hooks (created, first frame, after frame, physics step, destroyed) stay open.
/// </summary>
[SealMethodsClass]
public abstract class QfBehaviour : Behaviour
{
    /// <summary>When false, <see cref="OnUpdate"/> is skipped.</summary>
    public bool canTick = true;

    /// <summary>Set once the first enable has run <see cref="OnEnableFirstTime"/>.</summary>
    public bool firstTimeRan;

    /// <summary>Explicit set-up, called by whoever owns the object; nothing calls it on its own.</summary>
    public virtual void Initialize() { }

    protected virtual void OnEnableFirstTime() { }
    protected virtual void OnEnableRuntime() { }
    protected virtual void OnDisableRuntime() { }
    protected virtual void OnDisableEditor() { }
    protected virtual void OnUpdate() { }

    private bool IsPlaying => Engine.Application.IsPlaying;

    [SealMethod]
    protected sealed override void OnEnabled()
    {
        if (!IsPlaying) return;
        if (!firstTimeRan)
        {
            OnEnableFirstTime();
            firstTimeRan = true;
        }
        OnEnableRuntime();
    }

    [SealMethod]
    protected sealed override void OnDisabled()
    {
        if (IsPlaying) OnDisableRuntime();
        else OnDisableEditor();
    }

    [SealMethod]
    protected sealed override void OnFrame()
    {
        if (canTick && IsPlaying) OnUpdate();
    }
}
