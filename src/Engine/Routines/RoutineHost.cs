using System.Collections;

namespace Vesk.Engine.Routines;

/// <summary>
/// Runs routines once per frame at the routines step. A wait that has ended by then resumes in that same
/// frame; a yielded null or NextFrame resumes in the next frame.
/// </summary>
public sealed class RoutineHost
{
    private readonly List<RoutineHandle> _routines = new();

    internal RoutineHost(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    /// <summary>Routines not yet finished or stopped.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts a routine that no object owns; it runs at once up to its first wait and outlives scene loads.</summary>
    public RoutineHandle Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(this, routine, owner);
        _routines.Add(handle);
        handle.Advance();
        return handle;
    }

    public void StopAll()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
    }

    internal bool IsStepping { get; private set; }
    internal long StepId { get; private set; }

    internal void Step()
    {
        // Routines started during the step already ran their first part; they wait for the next step.
        IsStepping = true;
        StepId++;
        try
        {
            int n = _routines.Count;
            for (int i = 0; i < n; i++)
            {
                var r = _routines[i];
                r.VisitedStep = StepId;
                if (r.IsRunning && r.IsReady() && r.IsRunning) r.Advance();
            }
        }
        finally
        {
            IsStepping = false;
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
