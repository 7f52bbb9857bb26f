using System.Numerics;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Input;

namespace Vesk.Engine.Hosting;

/// <summary>
/// Runs a <see cref="GameEngine"/> without a window: step frames with a chosen delta, inject input, read the
/// captured logs, write a JSON report. Stepping stops early once the application asked to quit.
/// </summary>
public sealed partial class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(GameEngine? engine = null) => Engine = engine ?? new GameEngine();

    public GameEngine Engine { get; }

    /// <summary>Frames this host ran.</summary>
    public long FramesRun { get; private set; }

    public IReadOnlyList<LogEntry> Logs => Engine.Log.Entries;
    public IEnumerable<LogEntry> Errors => Logs.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Logs.Where(e => e.Level == LogLevel.Warning);

    public bool QuitRequested => Engine.Application.QuitRequested;

    /// <summary>Runs up to <paramref name="frames"/> frames of <paramref name="dt"/> real seconds; returns how many ran.</summary>
    public int Step(int frames = 1, float dt = DefaultDelta)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        int ran = 0;
        for (; ran < frames && !QuitRequested; ran++)
        {
            Engine.RunFrame(dt);
            FramesRun++;
        }
        return ran;
    }

    /// <summary>Runs enough frames of <paramref name="dt"/> to cover <paramref name="seconds"/> of real time.</summary>
    public int StepSeconds(float seconds, float dt = DefaultDelta)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dt);
        int frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        return Step(Math.Max(0, frames), dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = DefaultDelta)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Step(1, dt) == 0) return condition();
        }
        return condition();
    }

    // Input helpers: the events are applied at the next frame's input step.

    public void PointerDown(Vector2 position, MouseButton button = MouseButton.Left) => Engine.Input.PressPointer(position, button);

    public void PointerUp(Vector2 position, MouseButton button = MouseButton.Left) => Engine.Input.ReleasePointer(position, button);

    public void MovePointer(Vector2 position) => Engine.Input.MovePointer(position);

    /// <summary>Press in one frame, release in the next.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left, float dt = DefaultDelta)
    {
        PointerDown(position, button);
        Step(1, dt);
        PointerUp(position, button);
        Step(1, dt);
    }

    /// <summary>Press, hold for <paramref name="seconds"/> of real time, release.</summary>
    public void Hold(Vector2 position, float seconds, MouseButton button = MouseButton.Left, float dt = DefaultDelta)
    {
        PointerDown(position, button);
        StepSeconds(seconds, dt);
        PointerUp(position, button);
        Step(1, dt);
    }

    public void KeyDown(Key key) => Engine.Input.PressKey(key);

    public void KeyUp(Key key) => Engine.Input.ReleaseKey(key);

    /// <summary>Key down in one frame, up in the next.</summary>
    public void TapKey(Key key, float dt = DefaultDelta)
    {
        KeyDown(key);
        Step(1, dt);
        KeyUp(key);
        Step(1, dt);
    }

    /// <summary>A pad button down in one frame, up in the next.</summary>
    public void TapPad(PadButton button, float dt = DefaultDelta)
    {
        Engine.Input.PressPad(button);
        Step(1, dt);
        Engine.Input.ReleasePad(button);
        Step(1, dt);
    }
}
