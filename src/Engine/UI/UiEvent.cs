namespace Vesk.Engine.UI;

/// <summary>
/// Listeners of a control, called in the order they were added. A listener that throws is logged and the
/// others still run; listeners added or removed while it runs take effect from the next call.
/// </summary>
public abstract class UiListeners<TListener> where TListener : Delegate
{
    private readonly List<TListener> _listeners = new();
    private TListener[] _snapshot = [];
    private bool _changed;

    public int Count => _listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the last registration of this listener; false when it was not there.</summary>
    public bool RemoveListener(TListener listener)
    {
        int at = _listeners.LastIndexOf(listener);
        if (at < 0) return false;
        _listeners.RemoveAt(at);
        _changed = true;
        return true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>The listeners as they were when this call began.</summary>
    protected TListener[] Snapshot()
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        return _snapshot;
    }

    protected static void Failed(GameEngine engine, object source, Exception ex) =>
        engine.Log.Error($"[UI] listener of {source} failed: {ex}", source);
}

public sealed class UiEvent : UiListeners<Action>
{
    public void Invoke(GameEngine engine, object source)
    {
        foreach (var listener in Snapshot())
        {
            try { listener(); }
            catch (Exception ex) { Failed(engine, source, ex); }
        }
    }
}

/// <summary>As <see cref="UiEvent"/>, with a value.</summary>
public sealed class UiEvent<T> : UiListeners<Action<T>>
{
    public void Invoke(GameEngine engine, object source, T value)
    {
        foreach (var listener in Snapshot())
        {
            try { listener(value); }
            catch (Exception ex) { Failed(engine, source, ex); }
        }
    }
}
