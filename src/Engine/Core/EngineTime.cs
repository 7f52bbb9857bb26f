namespace Vesk.Engine;

/// <summary>
/// The engine's clock. Every figure here follows the frame deltas the host hands in (after the cap), so a
/// headless run with a fixed delta is fully deterministic; nothing reads the wall clock.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Scaled seconds of one physics step.</summary>
    public const float PhysicsStep = 0.02f;

    // Float deltas (0.02f is a hair under 0.02) must still add up to whole steps and to the ends of waits.
    internal const double Epsilon = 1e-6;

    private double _accumulator;
    private float _timeScale = 1f;

    /// <summary>Real frame deltas above this are cut down to it (a debugger pause, a stalled window).</summary>
    public float MaxDelta { get; set; } = 0.25f;

    /// <summary>At most this many physics steps in one frame; whole steps beyond it are dropped, not carried over.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled seconds of this frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds of this frame (after the cap), whatever the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since start-up.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Real seconds since start-up: the sum of the (capped) real frame deltas.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps this frame will run (or ran).</summary>
    public int PhysicsStepsThisFrame { get; private set; }

    /// <summary>Multiplies real time into game time; 0 freezes game time, physics steps and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            _timeScale = value;
        }
    }

    /// <summary>
    /// Holds game time (a pause menu): scaled time, physics steps and scaled waits stand still while the time
    /// scale is left as it is, so whatever set it (a slow motion) finds it unchanged on resuming. Real time,
    /// and the UI that runs on it, goes on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Starts a frame: returns the delta actually used (capped, NaN and negatives as 0).</summary>
    internal float BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxDelta) realDelta = MaxDelta;
        FrameCount++;
        UnscaledDelta = realDelta;
        Delta = Paused ? 0f : realDelta * _timeScale;
        RealTime += realDelta;
        ScaledTime += Delta;

        _accumulator += Delta;
        int steps = 0;
        while (_accumulator >= PhysicsStep - Epsilon)
        {
            _accumulator -= PhysicsStep;
            steps++;
        }
        if (steps > MaxPhysicsStepsPerFrame) steps = Math.Max(0, MaxPhysicsStepsPerFrame);
        if (_accumulator < 0) _accumulator = 0;
        PhysicsStepsThisFrame = steps;
        return realDelta;
    }
}
