using Quillfern.Framework.Attributes;
using Quillfern.Framework.Components;
using Quillfern.Framework.Events;
using Quillfern.Framework.Extensions;

namespace Quillfern.Framework.Core;

/// <summary>
/// A behaviour that is the one instance of <typeparamref name="T"/> in the loaded scenes: found on demand by
/// <see cref="Get"/>, set up once when its owner calls <see cref="Initialize"/>. The static state below is
/// held once per concrete T. Destroying the instance clears <c>_initialized</c>, so the instance of a
/// reloaded scene is found and initialized afresh.
/// </summary>
[SealMethodsClass]
public abstract class QfMonoSingleton<T> : QfBehaviour where T : QfMonoSingleton<T>
{
    private static readonly EngineEvent onInitialized = new();

    /// <summary>The cached instance. A subclass may set it itself before hiding its own object, so that
    /// <see cref="Get"/> keeps returning it although searches skip inactive objects.</summary>
    protected static T? instance;

    // The instance that ran its set-up. One destroyed before it was ever active gets no destroyed hook, so
    // "initialized" means "initialized by an instance that still lives".
    private static T? _initializedBy;

    private static bool _initialized => _initializedBy is { IsDestroyed: false };

    static QfMonoSingleton() => QfRuntime.RegisterReset(ResetStaticState);

    /// <summary>When true, <see cref="Get"/> makes sure the object survives scene loads.</summary>
    protected virtual bool _persistBetweenScenes => false;

    /// <summary>The instance, or null (with an error logged) when no active one is loaded.</summary>
    public static T? Get()
    {
        var engine = QfRuntime.Engine;
        if (instance != null && !instance.IsDestroyed && instance.Engine == engine) return instance;

        var found = engine.FindAll<T>();
        if (found.Count == 0)
        {
            engine.Log.Error("No instance found for type <" + typeof(T).Name + ">");
            return null;
        }
        if (found.Count > 1)
            engine.Log.Error(string.Format("Singleton multiple instances found of type: {0}", typeof(T).FullName), found[0].Owner);

        instance = found[0];
        if (instance._persistBetweenScenes) instance.Owner.GetOrAddComponent<DontDestroyOnLoadThis>();
        return instance;
    }

    /// <summary>
    /// The instance, for callers whose scene always holds one (the run's managers in "Game"): none loaded is
    /// a fault in the scene, so it throws naming T rather than letting the caller carry on without it.
    /// </summary>
    public static T Require() =>
        Get() ?? throw new InvalidOperationException($"No instance found for type <{typeof(T).Name}>: the loaded scenes must hold one");

    /// <summary>Runs <paramref name="callback"/> now if T is initialized, else once at the end of its initialization.</summary>
    public static void NotifyWhenInitialized(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_initialized) callback();
        else onInitialized.AddListener(callback);
    }

    /// <summary>
    /// One-time set-up: <see cref="CustomInitialize"/>, then the waiting listeners (which are then dropped),
    /// then the flag. A listener that registers again while being called is therefore dropped with the rest.
    /// </summary>
    [SealMethod]
    public sealed override void Initialize()
    {
        if (_initialized)
        {
            Engine.Log.Error("Trying to initialize an instance of Singleton <" + GetType().Name + "> that's already initialized.", Owner);
            return;
        }
        CustomInitialize();
        onInitialized.Invoke();
        onInitialized.RemoveAllListeners();
        _initializedBy = (T)this;
    }

    protected virtual void CustomInitialize() { }

    protected virtual void DoOnDestroyed() { }

    [SealMethod]
    protected sealed override void OnDestroyed()
    {
        if (_initializedBy == this) _initializedBy = null;
        DoOnDestroyed();
    }

    private static void ResetStaticState()
    {
        instance = null;
        _initializedBy = null;
        onInitialized.RemoveAllListeners();
    }
}
