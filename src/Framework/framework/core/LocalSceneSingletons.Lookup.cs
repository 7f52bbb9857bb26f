/*
 * Finds single behaviours by type and holds callbacks until they are initialized. Get asks
 * GetOrAdd, which reads the shared registry and otherwise searches the engine and registers the
 * one match. NotifyWhenInitialized queues callbacks per type, and InitializeInstance flushes them
 * through RunCallbacks once that type's set-up ends. The registry, the queues and the current
 * orchestrator are static, so ResetStatics clears them together.
 */
using Vesk.Engine;

namespace Quillfern.Framework.Core;

public abstract partial class LocalSceneSingletons<TLocalSingle>
{
    /// <summary>The initialized instance of <typeparamref name="T"/>; throws when it is missing or not initialized yet.</summary>
    public static T Get<T>() where T : TLocalSingle
    {
        // The lookup registers what it finds before this check, so a Get that throws here still
        // leaves the entry; Discover accepts it later as the same object.
        var single = GetOrAdd<T>();
        if (!single.IsInitialized)
            throw new InvalidOperationException("Trying to Get a LocalSingleton of type <" + typeof(T).Name + "> that was not initialized yet");
        return single;
    }

    /// <summary>Runs <paramref name="callback"/> now if <typeparamref name="T"/> is initialized, else right after its initialization.</summary>
    public static void NotifyWhenInitialized<T>(Action callback) where T : TLocalSingle
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Discover keys entries by concrete type, so T must be that exact type to match.
        if (localSingletons.TryGetValue(typeof(T), out var single) && single.IsInitialized)
        {
            callback();
            return;
        }
        if (!initializationCallbacks.TryGetValue(typeof(T), out var list))
            initializationCallbacks[typeof(T)] = list = new List<Action>();
        list.Add(callback);
    }

    private static T GetOrAdd<T>() where T : TLocalSingle
    {
        if (localSingletons.TryGetValue(typeof(T), out var known)) return (T)known;
        var found = SearchEngine().FindAll<T>();
        if (found.Count == 0)
            throw new InvalidOperationException("No instance Located for type " + typeof(T).Name + ". Be sure to add one to the Scene.");
        if (found.Count > 1)
            throw new InvalidOperationException("Multiple instances Located for type " + typeof(T).Name + ". Be sure to set only one in the Scene.");
        localSingletons.Add(typeof(T), found[0]);
        return found[0];
    }

    /// <summary>
    /// A live orchestrator's own engine comes first; without one, the runtime-wide engine is
    /// searched.
    /// </summary>
    private static GameEngine SearchEngine() =>
        localInstance is { IsDestroyed: false } orchestrator ? orchestrator.Engine : QfRuntime.Engine;

    // Each callback runs once: the list is dropped before it runs, so a failing callback cannot run twice.
    private static void RunCallbacks(Type type)
    {
        // The automatic pass calls this again after InitializeInstance already has; the second
        // call finds no list and returns.
        if (!initializationCallbacks.Remove(type, out var list)) return;
        foreach (var callback in list)
        {
            // Catching per callback lets the remaining ones run after one fails.
            try { callback(); }
            catch (Exception ex)
            {
                var orchestrator = localInstance;
                // With neither an orchestrator nor an engine there is no log, and the failure is
                // dropped silently.
                var log = orchestrator != null ? orchestrator.Engine.Log : QfRuntime.HasEngine ? QfRuntime.Engine.Log : null;
                log?.Error("[" + (orchestrator?.GetType().Name ?? "LocalSceneSingletons") + "] initialization callback for <" + type.Name + "> failed: " + ex,
                    orchestrator?.Owner);
            }
        }
    }

    private static void ResetStatics()
    {
        localSingletons.Clear();
        // Drops callbacks still waiting as well, which OnDestroyed leaves queued.
        initializationCallbacks.Clear();
        localInstance = null;
    }
}
