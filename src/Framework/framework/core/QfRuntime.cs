using Vesk.Engine;

namespace Quillfern.Framework.Core;

/// <summary>
/// The one engine the framework's static entry points (<c>Get()</c>, the routine runner) work on, and the one
/// place that clears every static the game keeps. The game's entry attaches the engine; test hosts call
/// <see cref="ResetStatics"/> between tests so nothing leaks from one engine to the next.
/// </summary>
public static class QfRuntime
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();
    private static GameEngine? _engine;

    public static bool HasEngine => _engine != null;

    public static GameEngine Engine =>
        _engine ?? throw new InvalidOperationException("No engine is attached: GameEntry.Install (or QfRuntime.Attach in a test) comes first");

    /// <summary>Makes <paramref name="engine"/> the framework's engine. Another engine must be let go with <see cref="ResetStatics"/> first.</summary>
    public static void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        lock (Gate)
        {
            if (_engine == engine) return;
            if (_engine != null)
                throw new InvalidOperationException("Another engine is attached; call QfRuntime.ResetStatics() before attaching a new one");
            _engine = engine;
        }
    }

    /// <summary>
    /// Registers how to clear one piece of static state. Types call it from their static constructor, so each
    /// registers once per process and its reset runs at every <see cref="ResetStatics"/>.
    /// </summary>
    public static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>
    /// The reset point: runs every registered reset (singleton state, static events, switches, services) in
    /// registration order and detaches the engine. All resets run even when one fails; failures are rethrown together.
    /// </summary>
    public static void ResetStatics()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = Resets.ToArray();
            _engine = null;
        }
        List<Exception>? failures = null;
        foreach (var reset in resets)
        {
            try { reset(); }
            catch (Exception ex) { (failures ??= new()).Add(ex); }
        }
        if (failures != null) throw new AggregateException("Some static state could not be reset", failures);
    }
}
