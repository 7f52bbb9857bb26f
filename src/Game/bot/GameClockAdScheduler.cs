using Vesk.Game.Monetization.Simulated;
using Vesk.Engine;

namespace Vesk.Game.Bot;

/// <summary>
/// The simulated ad networks on the game's own clock, for headless play: loads, fills and events fall due in
/// the engine's real time (the sum of the frames' deltas) and run on the main thread at the frame's pump, in
/// the order they were scheduled. A wall-clock worker would give the networks a few milliseconds of wall
/// time, which at the headless pace is minutes of play, different from run to run and from machine to
/// machine; on this clock a bot run plays the same every time and sees ads as a player would.
/// </summary>
public sealed class GameClockAdScheduler(GameEngine engine) : IAdScheduler
{
    private readonly PriorityQueue<Action, (double due, long order)> _queue = new();
    private long _order;

    public void Schedule(double delaySeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work, (engine.Time.RealTime + Math.Max(0, delaySeconds), _order++));
    }

    public void Pump()
    {
        // Bounded, in case work keeps scheduling more for now.
        for (int ran = 0; ran < 10_000 && _queue.TryPeek(out _, out var key) && key.due <= engine.Time.RealTime; ran++)
        {
            var work = _queue.Dequeue();
            try { work(); }
            catch (Exception ex) { engine.Log.Error($"[Ads] simulated network work failed: {ex}"); }
        }
    }

    public void Dispose() => _queue.Clear();
}
