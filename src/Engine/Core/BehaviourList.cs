namespace Vesk.Engine;

/// <summary>
/// Behaviours that get one per-frame hook, in the order they were enabled. Removal leaves a hole that is
/// closed before the next walk, so adding and removing during a walk is safe and costs nothing per frame.
/// A walk also reaches behaviours appended during it; a stamp per walk keeps anyone from being called twice.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _id;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;
    private int _walkId;

    public BehaviourList(int id) => _id = id;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b.ListSlots[_id] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        b.ListSlots[_id] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.ListSlots[_id];
        if (slot < 0) return;
        _items[slot] = null;
        b.ListSlots[_id] = -1;
        _holes++;
    }

    /// <summary>Slots to visit, holes included; grows when behaviours are added during a walk.</summary>
    public int SlotCount => _count;

    public void BeginWalk()
    {
        if (_walking == 0 && _holes > 0) Compact();
        _walking++;
        _walkId++;
    }

    /// <summary>The behaviour at a slot if it has not been visited in this walk yet (and marks it visited).</summary>
    public Behaviour? TakeForWalk(int index)
    {
        var b = _items[index];
        if (b == null || b.WalkStamps[_id] == _walkId) return null;
        b.WalkStamps[_id] = _walkId;
        return b;
    }

    public void EndWalk() => _walking--;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            b.ListSlots[_id] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
