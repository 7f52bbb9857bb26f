using System.Collections;
using Quillfern.Framework.Attributes;
using Vesk.Engine;

namespace Quillfern.Framework.Core;

/// <summary>
/// Orchestrates one scene's <typeparamref name="TLocalSingle"/> behaviours. <see cref="Initialize"/>, started by the
/// concrete subclass, checks it is alone and in <see cref="targetSceneReference"/>, discovers every single behaviour
/// of the scene (inactive ones too) in hierarchy order, waits a frame, initializes the automatic ones strictly one
/// after another, lets <see cref="RunNotAutomaticInits"/> do the rest, and logs any left uninitialized.
/// Failures throw, which stops the routine they happen in. State is static per <typeparamref name="TLocalSingle"/>.
/// </summary>
public abstract partial class LocalSceneSingletons<TLocalSingle> : Behaviour where TLocalSingle : LocalSingleBehaviour
{
    private static readonly OrderedDictionary<Type, TLocalSingle> localSingletons = new();
    private static readonly Dictionary<Type, List<Action>> initializationCallbacks = new();
    private static LocalSceneSingletons<TLocalSingle>? localInstance;

    static LocalSceneSingletons() => QfRuntime.RegisterReset(ResetStatics);

    /// <summary>The only scene this orchestrator may run in.</summary>
    [Scene]
    public string targetSceneReference = "";

    protected static LocalSceneSingletons<TLocalSingle>? LocalInstance => localInstance;

    /// <summary>Initializes the singletons left to the manual pass, in the order it chooses, through <see cref="YieldInitializeInstanceOfType{T}"/>.</summary>
    protected abstract IEnumerator RunNotAutomaticInits();

    public IEnumerator Initialize()
    {
        string name = GetType().Name;
        if (localInstance != null) throw new InvalidOperationException("[" + name + "] is meant to be unique in the Scene");
        localInstance = this;

        var scene = Owner.Scene;
        if (scene?.Name != targetSceneReference)
            throw new InvalidOperationException("[" + name + "] is meant to be only in the scene called: " + targetSceneReference);

        Discover(scene);
        yield return null;

        Engine.Log.Info("[" + name + "] Running Automatic Singleton Inits", Owner);
        yield return RunAutomaticInits();

        Engine.Log.Info("[" + name + "] Running Not Automatic Singleton Inits", Owner);
        yield return RunNotAutomaticInits();

        for (int i = 0; i < localSingletons.Count; i++)
        {
            var single = localSingletons.GetAt(i).Value;
            if (!single.IsInitialized)
                Engine.Log.Error("[" + name + "] Local Singleton of type " + single.GetType().Name + " was NOT initialized", Owner);
        }
    }

    private static void Discover(Scene scene)
    {
        var found = new List<TLocalSingle>();
        foreach (var root in scene.Roots.ToArray())
        {
            found.Clear();
            root.GetComponentsInChildren(found, includeInactive: true);
            foreach (var single in found)
            {
                var type = single.GetType();
                if (localSingletons.TryGetValue(type, out var known))
                {
                    // Already fetched through Get before the orchestrator ran: the same object, not a second one.
                    if (known == single) continue;
                    throw new InvalidOperationException("[" + type.Name + "] is meant to be unique in the Scene, and multiple instances were found");
                }
                localSingletons.Add(type, single);
            }
        }
    }

    // By index, so an entry added meanwhile cannot break the walk (it is taken in turn).
    private IEnumerator RunAutomaticInits()
    {
        for (int i = 0; i < localSingletons.Count; i++)
        {
            var (type, single) = localSingletons.GetAt(i);
            if (!single.ShouldAutoInitialize()) continue;
            yield return YieldInitializeInstanceOfType(type);
            RunCallbacks(type);
        }
    }

    protected IEnumerator YieldInitializeInstanceOfType<T>() where T : TLocalSingle
    {
        var single = GetOrAdd<T>();
        return InitializeInstance(single, typeof(T));
    }

    protected IEnumerator YieldInitializeInstanceOfType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!localSingletons.TryGetValue(type, out var single))
            throw new InvalidOperationException("No LocalSingleton registered for type <" + type.Name + ">; it was not discovered in the Scene");
        return InitializeInstance(single, type);
    }

    private IEnumerator InitializeInstance(TLocalSingle single, Type type)
    {
        if (single.InitializationStarted)
            throw new InvalidOperationException("Trying to Initialize a LocalSingleton of type <" + type.Name + "> that already started or finished its initialization");
        yield return single.Initialize();
        RunCallbacks(type);
    }

    protected override void OnDestroyed()
    {
        // A second orchestrator that failed its uniqueness check must not wipe the running one's state.
        if (localInstance != null && localInstance != this) return;
        localInstance = null;
        localSingletons.Clear();
    }
}
