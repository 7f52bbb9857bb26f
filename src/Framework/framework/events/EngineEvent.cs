namespace Quillfern.Framework.Events;

/// <summary>
/// The plain event that scene-wired callbacks use (unlike <see cref="CustomEvent"/>): the same callback may
/// be added more than once, and <see cref="Invoke"/> calls the listeners as they were when it began —
/// listeners added or removed by a listener take effect from the next invoke.
/// </summary>
public class EngineEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _listeners.Add(callback);
        _snapshot = null;
    }

    /// <summary>Removes every registration of <paramref name="callback"/>.</summary>
    public void RemoveListener(Action callback)
    {
        if (_listeners.RemoveAll(l => l.Equals(callback)) > 0) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        var listeners = _snapshot ??= _listeners.ToArray();
        foreach (var listener in listeners) listener();
    }
}

/// <summary>As <see cref="EngineEvent"/>, with one argument.</summary>
public class EngineEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _listeners.Add(callback);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> callback)
    {
        if (_listeners.RemoveAll(l => l.Equals(callback)) > 0) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        var listeners = _snapshot ??= _listeners.ToArray();
        foreach (var listener in listeners) listener(value);
    }
}
