using System.Collections.Concurrent;

namespace Vesk.Engine.Threading;

/// <summary>
/// The only door from other threads into the game: anything may post, the frame drains it on the
/// main thread before input is read.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; actions posted while draining wait for the next frame.</summary>
    public void Drain(Action<Exception>? onError = null)
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) when (onError != null) { onError(ex); }
        }
    }
}
