namespace Vesk.Engine.Animation;

/// <summary>A member of one <see cref="LiveSet{T}"/>: it keeps its own slot so add and remove cost nothing.</summary>
internal interface ILiveSetMember
{
    int LiveSlot { get; set; }
}

/// <summary>
/// The components a frame system runs, in the order they joined. Removal leaves a hole closed before the
/// next walk, so members may join or leave while the system walks them (a clip event that disables an
/// animator, a stop action that deactivates a particle system) and steady frames allocate nothing.
/// </summary>
internal sealed class LiveSet<T> where T : class, ILiveSetMember
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    public void Add(T item)
    {
        if (item.LiveSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        item.LiveSlot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.LiveSlot;
        if (slot < 0 || slot >= _count || _items[slot] != item) return;
        _items[slot] = null;
        item.LiveSlot = -1;
        _holes++;
    }

    /// <summary>Starts a walk and returns how many slots to visit; members added meanwhile wait for the next walk.</summary>
    public int BeginWalk()
    {
        if (_walking == 0 && _holes > 0) Compact();
        _walking++;
        return _count;
    }

    public void EndWalk() => _walking--;

    /// <summary>The member in a slot, or null for a hole.</summary>
    public T? this[int slot] => _items[slot];

    public void CopyTo(List<T> results)
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } item) results.Add(item);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            _items[w] = item;
            item.LiveSlot = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
