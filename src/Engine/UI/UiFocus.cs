using System.Numerics;

namespace Vesk.Engine.UI;

/// <summary>
/// The pad's focus: one element among those a click could reach now (shown, interactable, not covered by a
/// pop-up or an overlay at the point tested), moved by direction to the nearest one that way. When the
/// focused element goes away or is covered, the focus goes back to the latest earlier one that can take it
/// again, else to the highest-priority, largest stop on screen.
/// </summary>
public sealed class UiFocus
{
    private const int HistoryLength = 8;
    private const int GridSteps = 6;

    private readonly UiSystem _ui;
    private readonly List<Focusable> _focusables = new();
    private readonly List<SceneObject> _history = new();
    private readonly List<(SceneObject Obj, Vector2 At)> _candidates = new();

    internal UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The focused element, or null when nothing on screen can take the focus.</summary>
    public SceneObject? Current { get; private set; }

    internal void Track(Focusable f) => _focusables.Add(f);
    internal void Untrack(Focusable f) => _focusables.Remove(f);

    /// <summary>Keeps the focus on something a click reaches now; returns it.</summary>
    public SceneObject? Refresh()
    {
        if (Current != null && ReachPoint(Current) != null) return Current;
        // A covered element is remembered, so it gets the focus back when what covers it goes.
        if (Current != null && !Current.IsDestroyed) Remember(Current);
        for (int i = _history.Count - 1; i >= 0; i--)
        {
            var earlier = _history[i];
            if (earlier.IsDestroyed)
            {
                _history.RemoveAt(i);
                continue;
            }
            if (ReachPoint(earlier) == null) continue;
            _history.RemoveAt(i);
            Set(earlier, remember: false);
            return Current;
        }
        Collect();
        SceneObject? best = null;
        int bestPriority = int.MinValue;
        float bestArea = -1f;
        foreach (var (obj, _) in _candidates)
        {
            int priority = obj.GetComponent<Focusable>()?.Priority ?? 0;
            var b = Bounds(obj);
            float area = b.Width * b.Height;
            if (priority > bestPriority || (priority == bestPriority && area > bestArea))
            {
                best = obj;
                bestPriority = priority;
                bestArea = area;
            }
        }
        Set(best, remember: false);
        return Current;
    }

    /// <summary>
    /// Moves the focus to the nearest reachable stop in <paramref name="direction"/> (picture pixels, y down);
    /// false when there is none that way (the focus stays).
    /// </summary>
    public bool Move(Vector2 direction)
    {
        if (direction == Vector2.Zero) return false;
        var from = Refresh();
        if (from == null) return false;
        var d = Vector2.Normalize(direction);
        var origin = Bounds(from);
        Collect();
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var (obj, _) in _candidates)
        {
            if (obj == from || IsInside(obj, from) || IsInside(from, obj)) continue;
            var b = Bounds(obj);
            // Measured between the nearest edges along the move, so a wide neighbour is not penalised by its width.
            var gap = Gap(origin, b);
            float along = Vector2.Dot(b.Center - origin.Center, d);
            if (along <= 1f) continue;
            float side = MathF.Abs(Cross(b.Center - origin.Center, d));
            // Only what lies that way: within 45 degrees, or in line with the focused element.
            if (side > along && !InLine(origin, b, d)) continue;
            float edge = MathF.Max(0f, Vector2.Dot(gap, d));
            float score = edge + along * 0.25f + side * 2f;
            if (score < bestScore)
            {
                best = obj;
                bestScore = score;
            }
        }
        if (best == null) return false;
        Set(best, remember: true);
        return true;
    }

    /// <summary>Puts the focus on <paramref name="target"/> if a click could reach it now.</summary>
    public bool FocusOn(SceneObject target)
    {
        if (ReachPoint(target) == null) return false;
        Set(target, remember: Current != target);
        return true;
    }

    /// <summary>Drops the focus and its history (a new scene, or the player took the mouse).</summary>
    public void Clear()
    {
        _history.Clear();
        Set(null, remember: false);
    }

    /// <summary>A picture pixel where a click would land on <paramref name="obj"/> now, or null.</summary>
    public Vector2? ReachPoint(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || !TakesFocus(obj)) return null;
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null) return null;
        var b = rect.ScreenBounds;
        if (b.Width <= 0f || b.Height <= 0f) return null;
        if (Reaches(obj, b.Center)) return b.Center;
        // Large areas often have buttons drawn over their middle: any free point of a grid will do.
        for (int row = 1; row < GridSteps; row++)
            for (int col = 1; col < GridSteps; col++)
            {
                var p = new Vector2(b.X + b.Width * col / GridSteps, b.Y + b.Height * row / GridSteps);
                if (Reaches(obj, p)) return p;
            }
        return null;
    }

    private static bool TakesFocus(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.IsActiveAndEnabled && s.IsInteractableInHierarchy) return true;
            if (comps[i] is Focusable f && f.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private bool Reaches(SceneObject obj, Vector2 at) => _ui.Reaches(obj.Transform, at);

    private void Collect()
    {
        _candidates.Clear();
        var selectables = _ui.Selectables;
        for (int i = 0; i < selectables.Count; i++)
            if (ReachPoint(selectables[i].Owner) is { } at) _candidates.Add((selectables[i].Owner, at));
        for (int i = 0; i < _focusables.Count; i++)
            if (ReachPoint(_focusables[i].Owner) is { } at) _candidates.Add((_focusables[i].Owner, at));
    }

    private void Set(SceneObject? next, bool remember)
    {
        if (next == Current) return;
        if (remember && Current != null) Remember(Current);
        Current = next;
    }

    private void Remember(SceneObject obj)
    {
        _history.Remove(obj);
        _history.Add(obj);
        if (_history.Count > HistoryLength) _history.RemoveAt(0);
    }

    private static bool IsInside(SceneObject inner, SceneObject outer)
    {
        for (var t = inner.Transform.Parent; t != null; t = t.Parent)
            if (t == outer.Transform) return true;
        return false;
    }

    private static UiRect Bounds(SceneObject obj) => obj.GetComponent<RectTransform>()!.ScreenBounds;

    // How far apart two boxes are on each axis (0 where they overlap), signed from a towards b.
    private static Vector2 Gap(UiRect a, UiRect b)
    {
        float gx = b.X > a.XMax ? b.X - a.XMax : a.X > b.XMax ? -(a.X - b.XMax) : 0f;
        float gy = b.Y > a.YMax ? b.Y - a.YMax : a.Y > b.YMax ? -(a.Y - b.YMax) : 0f;
        return new Vector2(gx, gy);
    }

    private static bool InLine(UiRect a, UiRect b, Vector2 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Y) ? a.Y < b.YMax && b.Y < a.YMax : a.X < b.XMax && b.X < a.XMax;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
