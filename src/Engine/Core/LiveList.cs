using System.Runtime.CompilerServices;

namespace Vesk.Engine;

/// <summary>Which of a component's list slots a <see cref="LiveList{T}"/> uses: the behaviour hook lists, or the one frame system that tracks it.</summary>
internal enum LiveListKind
{
    PhysicsStep,
    Frame,
    AfterFrame,
    System,
}

/// <summary>Where a component sits in one list: index + 1 (0 when absent) and the last walk that visited it.</summary>
internal struct LiveSlot
{
    public int Index;
    public int Walk;
}

[InlineArray(4)]
internal struct LiveSlots
{
    private LiveSlot _first;
}

/// <summary>
/// The live (enabled) components a loop or frame system walks, in the order they joined. Each member keeps
/// its own slot, so joining and leaving cost nothing; leaving leaves a hole that is closed before the next
/// walk, so members may join or leave while a walk is under way and steady frames allocate nothing.
/// A walk visits each member at most once, even one that left and joined again during it.
/// </summary>
internal sealed class LiveList<T> where T : Component
{
    private readonly int _kind;
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private int _walking;
    private int _walkId;

    public LiveList(LiveListKind kind) => _kind = (int)kind;

    public int Count => _count - _holes;

    /// <summary>Slots to visit, holes included; grows when members join during a walk.</summary>
    public int SlotCount => _count;

    /// <summary>The member in a slot, or null for a hole.</summary>
    public T? this[int slot] => _items[slot];

    public void Add(T item)
    {
        ref var slot = ref item.ListSlots[_kind];
        if (slot.Index != 0) return;
        if (_count == _items.Length)
        {
            // A list nobody walks (the renderers of a headless run) must not keep a slot for every member
            // it ever had: close the holes instead of growing while at least half the slots are holes.
            if (_walking == 0 && _holes >= _count / 2) Compact();
            else Array.Resize(ref _items, _count * 2);
        }
        _items[_count++] = item;
        slot.Index = _count;
    }

    public void Remove(T item)
    {
        ref var slot = ref item.ListSlots[_kind];
        int at = slot.Index - 1;
        if (at < 0 || at >= _count || _items[at] != item) return;
        _items[at] = null;
        slot.Index = 0;
        _holes++;
    }

    /// <summary>Starts a walk and returns the slot count at its start; end it with <see cref="EndWalk"/>.</summary>
    public int BeginWalk()
    {
        if (_walking == 0 && _holes > 0) Compact();
        _walking++;
        _walkId++;
        return _count;
    }

    public void EndWalk() => _walking--;

    /// <summary>The member in a slot unless it is a hole or was visited in this walk already (and marks it visited).</summary>
    public T? TakeForWalk(int index)
    {
        var item = _items[index];
        if (item == null) return null;
        ref var slot = ref item.ListSlots[_kind];
        if (slot.Walk == _walkId) return null;
        slot.Walk = _walkId;
        return item;
    }

    public void CopyTo(List<T> results)
    {
        if (_walking == 0 && _holes > 0) Compact();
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
            _items[w++] = item;
            item.ListSlots[_kind].Index = w;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
