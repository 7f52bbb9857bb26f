using System.Collections;
using Vesk.Engine.Routines;

namespace Quillfern.Framework.Core;

/// <summary>
/// The process-wide host for framework routines: one object, "RoutinesRunner", made at start-up once the
/// first scene has loaded and kept across scene loads, so routines started here outlive their scene.
/// </summary>
public sealed class RoutinesRunner : QfBehaviour
{
    private static RoutinesRunner? _instance;

    // Lets KillRoutine(routine) find the handle; finished entries are pruned as new ones come.
    private readonly Dictionary<IEnumerator, RoutineHandle> _handles = new(ReferenceEqualityComparer.Instance);

    static RoutinesRunner() => QfRuntime.RegisterReset(() => _instance = null);

    /// <summary>Start-up hook: creates the runner on the attached engine (once; later calls keep the live one).</summary>
    public static void Setup()
    {
        var engine = QfRuntime.Engine;
        if (_instance != null && !_instance.IsDestroyed && _instance.Engine == engine) return;
        var obj = engine.CreateObject("RoutinesRunner");
        _instance = obj.AddComponent<RoutinesRunner>();
        obj.KeepAcrossLoads();
    }

    public static RoutineHandle RunRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runner = Live();
        runner.Prune();
        var handle = runner.StartRoutine(routine);
        if (handle.IsRunning) runner._handles[routine] = handle;
        return handle;
    }

    public static void KillRoutine(RoutineHandle? handle) => handle?.Stop();

    public static void KillRoutine(IEnumerator? routine)
    {
        if (routine == null) return;
        var runner = Live();
        if (runner._handles.Remove(routine, out var handle)) handle.Stop();
    }

    private static RoutinesRunner Live()
    {
        var runner = _instance;
        if (runner == null || runner.IsDestroyed || runner.Engine != QfRuntime.Engine)
            throw new InvalidOperationException("RoutinesRunner is not set up: its start-up hook has not run on this engine");
        return runner;
    }

    private void Prune()
    {
        if (_handles.Count < 32) return;
        List<IEnumerator>? done = null;
        foreach (var (routine, handle) in _handles)
            if (!handle.IsRunning) (done ??= new()).Add(routine);
        if (done != null) foreach (var r in done) _handles.Remove(r);
    }
}
