using Quillfern.Framework.Events;

namespace Quillfern.Framework.Core;

/// <summary>An observable value: every assignment, even of the same value, dispatches <see cref="onChanged"/>.</summary>
public class Ref<T>
{
    private T _value;
    private readonly CustomEvent _onChanged;

    public Ref(T value)
    {
        _value = value;
        _onChanged = new CustomEvent();
    }

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            _onChanged.Dispatch();
        }
    }

    public CustomEvent onChanged => _onChanged;
}
