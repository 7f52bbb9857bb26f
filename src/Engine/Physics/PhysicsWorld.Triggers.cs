/*
 * Turns the collider pairs found touching in a physics step into begin and end messages by
 * comparing two dictionaries keyed by pair. Step calls DeliverTriggers last, when _touchingNext
 * must already hold this step's pairs. The sets trade places only after both comparisons, so until
 * then queries answer for the previous step.
 */
namespace Vesk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private Dictionary<long, (ShapeCollider A, ShapeCollider B)> _touching = new();
    private Dictionary<long, (ShapeCollider A, ShapeCollider B)> _touchingNext = new();

    /// <summary>Trigger contacts touching as of the last step.</summary>
    public int TriggerContactCount => _touching.Count;

    /// <summary>Whether two colliders were in trigger contact in the last step.</summary>
    public bool AreTouching(ShapeCollider a, ShapeCollider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Id < b.Id ? _touching.ContainsKey(PairKey(a, b)) : _touching.ContainsKey(PairKey(b, a));
    }

    /// <summary>
    /// The lower id must come first, or one pair would have two keys. Ids 3 and 5 give 3 * 2^32 + 5
    /// = 12884901893.
    /// </summary>
    private static long PairKey(ShapeCollider first, ShapeCollider second) => ((long)first.Id << 32) | (uint)second.Id;

    /// <summary>Begin for pairs new this step, end for pairs gone (apart, disabled, deactivated or destroyed).</summary>
    private void DeliverTriggers()
    {
        foreach (var (key, pair) in _touchingNext)
            if (!_touching.ContainsKey(key)) Send(pair.A, pair.B, begin: true);
        foreach (var (key, pair) in _touching)
            if (!_touchingNext.ContainsKey(key)) Send(pair.A, pair.B, begin: false);
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _touchingNext.Clear();
    }

    private void Send(ShapeCollider a, ShapeCollider b, bool begin)
    {
        SendTo(a, b, begin);
        SendTo(b, a, begin);
    }

    private void SendTo(ShapeCollider self, ShapeCollider other, bool begin)
    {
        if (self.IsDestroyed && self.Owner.IsDestroyed) return;
        _engine.SendTrigger(self.Owner, other, begin);
        // A collider on a child object also reports to its body's object, with no second message
        // when both are the same object.
        var body = self.AttachedBody;
        if (body != null && body.Owner != self.Owner && !body.Owner.IsDestroyed) _engine.SendTrigger(body.Owner, other, begin);
    }
}
