namespace Vesk.Engine.UI;

/// <summary>
/// Listeners of a control, called in the order they were added. A listener that throws is logged and the
/// others still run; listeners added or removed while it runs take effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _changed;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the last registration of this listener; false when it was not there.</summary>
    public bool RemoveListener(Action listener)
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

    public void Invoke(GameEngine engine, object source)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        var snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { engine.Log.Error($"[UI] listener of {source} failed: {ex}", source); }
        }
    }
}

/// <summary>As <see cref="UiEvent"/>, with a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _changed;

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public bool RemoveListener(Action<T> listener)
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

    public void Invoke(GameEngine engine, object source, T value)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        var snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception ex) { engine.Log.Error($"[UI] listener of {source} failed: {ex}", source); }
        }
    }
}
