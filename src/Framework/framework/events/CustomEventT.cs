/*
 * Pairs a list, which sets the call order, with a set that rejects duplicates; both change
 * together.
 */
namespace Quillfern.Framework.Events;

/// <summary>As <see cref="CustomEvent"/>, with one argument handed to every listener.</summary>
public sealed class CustomEventT<T> : AbstractCustomEvent
{
    private readonly List<Action<T>> _allActions = new();
    private readonly HashSet<Action<T>> _mapActions = new();

    public int QtyDelegates => _allActions.Count;

    public void AddListener(Action<T>? callback)
    {
        if (callback == null || !_mapActions.Add(callback)) return;
        _allActions.Add(callback);
    }

    public void RemoveListener(Action<T>? callback)
    {
        if (callback == null || !_mapActions.Remove(callback)) return;
        _allActions.Remove(callback);
    }

    public void Dispatch(T value)
    {
        // If A of A, B, C removes itself, B shifts to index 0 while i becomes 1, so C runs next
        // and B misses this value.
        for (int i = 0; i < _allActions.Count; i++) _allActions[i](value);
    }

    public override void RemoveAllListeners()
    {
        // During a dispatch this ends the loop after the current listener, since Count drops to 0.
        _allActions.Clear();
        _mapActions.Clear();
    }
}
