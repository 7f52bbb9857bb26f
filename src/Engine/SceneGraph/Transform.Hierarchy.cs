using System.Numerics;

namespace Vesk.Engine;

public sealed partial class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, keepWorld: true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    // The list itself, for hot walks inside the engine (no interface calls).
    internal List<Transform> ChildList => _children;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Re-parents this transform, last among the new siblings. With keepWorld the world position,
    /// rotation and scale stay as they are; without it the local values are kept instead.
    /// A null parent makes it a root of the scene it was in.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        Owner.ThrowIfDestroyed();
        if (parent != null)
        {
            if (parent.Owner.Engine != Owner.Engine) throw new InvalidOperationException("cannot parent across engines");
            if (parent.Owner.IsDestroyed) throw new InvalidOperationException($"cannot parent {Owner} under destroyed {parent.Owner}");
            for (var t = parent; t != null; t = t._parent)
                if (t == this) throw new InvalidOperationException($"{parent.Owner} is {Owner} or one of its children");
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var scene = Owner.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else scene?.RemoveRoot(Owner);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene?.AddRoot(Owner);

        if (keepWorld)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = Matrix4x4.Invert(parent.WorldMatrix, out var inv) ? Vector3.Transform(worldPos, inv) : worldPos;
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        _dirty = false; // force the full walk below even if this node was already dirty
        MarkDirty();
        Owner.OnParentChanged();
    }

    // Destroy detaches the root of a destroyed subtree without moving anything else.
    internal void RemoveChild(Transform child)
    {
        _children.Remove(child);
        child._parent = null;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Position among its siblings (among the scene's roots for a root).</summary>
    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : Owner.Scene?.IndexOfRoot(Owner) ?? 0;
        set
        {
            if (_parent != null) Move(_parent._children, this, value);
            else Owner.Scene?.MoveRoot(Owner, value);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    internal static void Move<T>(List<T> list, T item, int index)
    {
        int at = list.IndexOf(item);
        if (at < 0) return;
        list.RemoveAt(at);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>A direct child by name, or a descendant by slash path ("Body/Arm/Hand"); null when absent.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            if (end > start)
            {
                var segment = path.AsSpan(start, end - start);
                Transform? next = null;
                foreach (var child in current._children)
                {
                    if (segment.SequenceEqual(child.Owner.Name)) { next = child; break; }
                }
                if (next == null) return null;
                current = next;
            }
            start = end + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants by name; null when absent.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Owner.Name == name) return child;
            var hit = child.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Path from the root, for logs ("Stage/Lane/Minion").</summary>
    public string Path => _parent == null ? Owner.Name : _parent.Path + "/" + Owner.Name;
}
