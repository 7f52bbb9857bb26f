using Vesk.Engine;

namespace Quillfern.Framework.Core;

public sealed partial class TickMaster
{
    private const double TimeEpsilon = 1e-6;

    private static GameEngine? _engine;
    private static TickMaster? _host;
    private static Action<Scene>? _onSceneLoaded;

    // Snapshots of the sets being walked, so callbacks may register and remove freely.
    private static readonly List<Action<float>>[] defaultBuffers = NewTables<List<Action<float>>>();
    private static readonly List<TickFrameRatedAction>[] entryBuffers = NewTables<List<TickFrameRatedAction>>();

    static TickMaster() => QfRuntime.RegisterReset(ResetStatics);

    /// <summary>The host behaviour relaying the engine's calls, if it is alive.</summary>
    public static TickMaster? Host => _host is { IsDestroyed: false } ? _host : null;

    /// <summary>Start-up hook (<c>engine.AddStartupHook(TickMaster.Setup)</c>): <see cref="Setup(GameEngine)"/> on the attached engine.</summary>
    public static void Setup() => Setup(QfRuntime.Engine);

    /// <summary>
    /// Creates the unnamed host object on <paramref name="engine"/>. The host is not kept across scene loads;
    /// each later scene gets a fresh one, so ticks go on. Calling it again on the same engine does nothing.
    /// </summary>
    public static TickMaster Setup(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_engine != null && _engine != engine)
            throw new InvalidOperationException("[TickMaster] is already set up on another engine; reset the statics first");
        if (_engine == null)
        {
            _engine = engine;
            _onSceneLoaded = _ => CreateHost();
            engine.Scenes.SceneLoaded += _onSceneLoaded;
        }
        return Host ?? CreateHost();
    }

    private static TickMaster CreateHost()
    {
        if (Host is { } alive) return alive;
        _host = _engine!.CreateObject("").AddComponent<TickMaster>();
        return _host;
    }

    private static double Now
    {
        get
        {
            var engine = _engine ?? (QfRuntime.HasEngine ? QfRuntime.Engine : null);
            return engine?.Time.ScaledTime ?? 0d;
        }
    }

    protected override void OnFrame() => Relay(ETickUpdateMoment.EachFrame, Engine.Time.Delta);

    protected override void OnPhysicsStep() => Relay(ETickUpdateMoment.EachFixedStep, EngineTime.PhysicsStep);

    protected override void OnAfterFrame() => Relay(ETickUpdateMoment.AfterEachFrame, Engine.Time.Delta);

    // A stray host (another engine, or left over from before a reset) must not tick the shared tables.
    private void Relay(ETickUpdateMoment moment, float delta)
    {
        if (this == _host) Tick(moment, delta);
    }

    private static void Tick(ETickUpdateMoment moment, float delta)
    {
        int m = (int)moment;
        long tick = ++ticksRun[m];
        double now = Now;

        var every = defaultBuffers[m];
        every.AddRange(actionsByMomentDefault[m]);
        foreach (var callback in every)
        {
            // Every-tick removals take effect at once, even for the rest of this tick.
            if (actionsByMomentDefault[m].Contains(callback)) Call(callback, delta, moment);
        }
        every.Clear();

        var entries = entryBuffers[m];
        entries.AddRange(actionsByMomentFrameRated[m]);
        foreach (var entry in entries)
        {
            if (entry.firstTick > tick) continue;
            if (entry.markedForRemove) framedActionsToRemove.Add(entry);
            else if (entry.currentFrame < entry.frameRate) entry.currentFrame++;
            else
            {
                Call(entry.function, (float)(now - entry.lastInvokeTime), moment);
                entry.currentFrame = 0;
                entry.lastInvokeTime = now;
            }
        }
        entries.Clear();

        entries.AddRange(actionsByMomentTimed[m]);
        foreach (var entry in entries)
        {
            if (entry.firstTick > tick) continue;
            if (entry.markedForRemove) timedActionsToRemove.Add(entry);
            else if (now - entry.lastInvokeTime >= entry.timeInterval - TimeEpsilon)
            {
                double last = entry.lastInvokeTime;
                entry.lastInvokeTime = now;
                Call(entry.function, (float)(now - last), moment);
            }
        }
        entries.Clear();

        Purge(framedActionsToRemove, actionsByMomentFrameRated[m], actionsWithFrameRate);
        Purge(timedActionsToRemove, actionsByMomentTimed[m], actionsWithTimeRate);

        var once = executeOnceActions[m];
        entries.AddRange(once.Values);
        foreach (var entry in entries)
        {
            if (entry.firstTick > tick || entry.markedForRemove) continue;
            if (entry.currentFrame < entry.frameRate) entry.currentFrame++;
            else
            {
                entry.markedForRemove = true;
                executeOnceToRemove.Add(entry.function);
                Call(entry.function, (float)(now - entry.lastInvokeTime), moment);
            }
        }
        entries.Clear();
        foreach (var key in executeOnceToRemove)
        {
            // Its own call may have asked again: that newer request stays.
            if (once.TryGetValue(key, out var entry) && entry.markedForRemove) once.Remove(key);
        }
        executeOnceToRemove.Clear();
    }

    private static void Purge(List<TickFrameRatedAction> queue, HashSet<TickFrameRatedAction> set,
        Dictionary<Action<float>, TickFrameRatedAction> byKey)
    {
        for (int i = queue.Count - 1; i >= 0; i--)
        {
            var entry = queue[i];
            set.Remove(entry);
            // The key may already belong to a newer registration of the same callback.
            if (byKey.TryGetValue(entry.function, out var current) && current == entry) byKey.Remove(entry.function);
        }
        queue.Clear();
    }

    private static void Call(Action<float> callback, float value, ETickUpdateMoment moment)
    {
        try { callback(value); }
        catch (Exception ex)
        {
            // One faulty callback must not stall the others or leave the tables half-updated.
            _engine?.Log.Error($"[TickMaster] {moment} callback {Describe(callback)} failed: {ex}");
        }
    }

    private static void ResetStatics()
    {
        if (_engine != null && _onSceneLoaded != null) _engine.Scenes.SceneLoaded -= _onSceneLoaded;
        _engine = null;
        _host = null;
        _onSceneLoaded = null;
        for (int m = 0; m < MomentCount; m++)
        {
            actionsByMomentDefault[m].Clear();
            actionsByMomentFrameRated[m].Clear();
            actionsByMomentTimed[m].Clear();
            executeOnceActions[m].Clear();
            defaultBuffers[m].Clear();
            entryBuffers[m].Clear();
            ticksRun[m] = 0;
        }
        tickUpdateMomentForActions.Clear();
        actionsWithFrameRate.Clear();
        actionsWithTimeRate.Clear();
        framedActionsToRemove.Clear();
        timedActionsToRemove.Clear();
        executeOnceToRemove.Clear();
    }
}
