using System.Numerics;
using Vesk.Engine.Input;

namespace Vesk.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// The two receivers are kept apart because the nearest object taking a down may differ from
    /// the nearest taking a click. A press that misses the UI still occupies a slot, with both
    /// null.
    /// </summary>
    private struct PointerState
    {
        /// <summary>
        /// Means something only while Down is true: a cleared slot holds 0, which could equal a
        /// real pointer id, so Find tests both.
        /// </summary>
        public int Id;
        public bool Down;
        public SceneObject? DownObject;
        public SceneObject? ClickObject;
    }

    private const int MaxPointers = 11;
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];

    /// <summary>A pointer went down on a UI element this frame (so it is not a tap on the world).</summary>
    public bool PointerDownOnUiThisFrame { get; private set; }

    /// <summary>The mouse pointer is over an element that catches the pointer.</summary>
    public bool IsPointerOverUi => IsOverUi(_engine.Input.PointerPosition);

    public bool IsOverUi(Vector2 screen) => HitTest(screen) != null;

    /// <summary>Whether this pointer (mouse or touch id) went down on UI and is still held.</summary>
    public bool IsPointerHeldOnUi(int pointerId = UiPointer.MousePointerId)
    {
        int at = Find(pointerId);
        return at >= 0 && _pointers[at].Down && _pointers[at].DownObject != null;
    }

    /// <summary>A press at <paramref name="screen"/> would land on <paramref name="target"/> or one of its children.</summary>
    public bool Reaches(Transform target, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var t = HitTest(screen)?.Owner.Transform; t != null; t = t.Parent)
            if (t == target) return true;
        return false;
    }

    /// <summary>The topmost graphic under a picture pixel that catches the pointer, or null.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        // Without a presenter, the end of a frame only marks the lists stale, so the first query
        // after it pays for the walk.
        EnsureHitLists();
        // Both loops run backwards because canvases are sorted lowest first and a parent's hits
        // are added before its children's; the last entry lies on top.
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsShown) continue;
            var hits = canvas.Hits;
            for (int i = hits.Count - 1; i >= 0; i--)
            {
                var hit = hits[i];
                // An entry can outlive its graphic's state, since the lists date from the last
                // walk.
                if (hit.Graphic.IsDestroyed || !hit.Graphic.IsActiveAndEnabled) continue;
                if (hit.Rect.ContainsScreenPoint(screen)) return hit.Graphic;
            }
        }
        return null;
    }

    /// <summary>Forgets presses on an object that went away: no up and no click reach it later.</summary>
    internal void CancelPressesOn(SceneObject obj)
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            if (!p.Down) continue;
            // Only the receivers are cleared. The slot stays down so that the release still finds
            // and frees it.
            if (p.DownObject == obj) p.DownObject = null;
            if (p.ClickObject == obj) p.ClickObject = null;
        }
    }

    private void DropVanishedPresses()
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            if (!p.Down) continue;
            if (p.DownObject is { } d && (d.IsDestroyed || !d.ActiveInHierarchy)) p.DownObject = null;
            if (p.ClickObject is { } c && (c.IsDestroyed || !c.ActiveInHierarchy)) p.ClickObject = null;
        }
    }

    private void RoutePointers()
    {
        // Reset ahead of the early return below, or a press would keep the flag set through later
        // quiet frames.
        PointerDownOnUiThisFrame = false;
        DropVanishedPresses();
        var input = _engine.Input;
        bool pressed = input.WasPressedThisFrame(MouseButton.Left);
        bool released = input.WasReleasedThisFrame(MouseButton.Left);
        bool touchEvents = false;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Cancelled) touchEvents = true;
        // Holding or moving a pointer needs no routing, so such frames skip the layout walk.
        if (!pressed && !released && !touchEvents) return;

        // Last frame's lists may hold objects destroyed or moved since: lay out afresh before hit testing
        // (the draw lists are rebuilt before drawing anyway).
        RebuildAll(drawLists: false);

        var at = input.PointerPosition;
        bool cancelled = input.LeftReleaseCancelledThisFrame;
        if (pressed && released && input.IsHeld(MouseButton.Left))
        {
            // Released and pressed again inside one frame.
            PointerUp(UiPointer.MousePointerId, at, cancelled);
            PointerDown(UiPointer.MousePointerId, at);
        }
        else
        {
            // Pressed and released but no longer held is a quick tap, so down goes first. The
            // other way round, the up would find no slot and the press would stay held.
            if (pressed) PointerDown(UiPointer.MousePointerId, at);
            // A press made in this frame ended the forgotten one already; its own release is the player's.
            if (released) PointerUp(UiPointer.MousePointerId, at, cancelled && !pressed);
        }

        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(t.Id, t.Position); break;
                case TouchPhase.Ended: PointerUp(t.Id, t.Position, cancelled: false); break;
                case TouchPhase.Cancelled: PointerUp(t.Id, t.Position, cancelled: true); break;
            }
        }
    }

    private void PointerDown(int id, Vector2 position)
    {
        // A second down without an up (a release lost with the window's focus) ends the first press quietly.
        if (Find(id) >= 0) PointerUp(id, position, cancelled: true);
        int slot = Claim(id);
        if (slot < 0)
        {
            _engine.Log.Warning($"[UI] more than {MaxPointers} pointers down at once; pointer {id} ignored");
            return;
        }
        var hit = HitTest(position);
        var pointer = new UiPointer(id, position, hit);
        ref var state = ref _pointers[slot];
        state.Down = true;
        // Receivers are fixed at the press; moving the pointer afterwards does not change them.
        state.DownObject = hit == null ? null : FindReceiver(hit.Owner, Receives.Down);
        state.ClickObject = hit == null ? null : FindReceiver(hit.Owner, Receives.Click);
        // Set for any hit, even when no object above the graphic takes the event: a plain image
        // still keeps the tap from the world.
        if (hit != null) PointerDownOnUiThisFrame = true;
        // Delivered last, so a handler already sees the press as held and CancelPressesOn can find
        // it.
        if (state.DownObject != null) DeliverDown(state.DownObject, pointer);
    }

    private void PointerUp(int id, Vector2 position, bool cancelled)
    {
        int slot = Find(id);
        if (slot < 0) return;
        ref var state = ref _pointers[slot];
        var downObject = state.DownObject;
        var clickObject = state.ClickObject;
        // Frees the slot before any handler runs. The state is a reference into the array, hence
        // the copies taken above.
        state = default;

        var hit = HitTest(position);
        var pointer = new UiPointer(id, position, hit);
        if (downObject != null) DeliverUp(downObject, pointer);
        // A cancelled release has still delivered its up, which ends the pressed look, but it
        // never clicks.
        if (cancelled || clickObject == null || hit == null) return;
        // A click needs the release on the same control the press went down on.
        if (FindReceiver(hit.Owner, Receives.Click) == clickObject) DeliverClick(clickObject, pointer);
    }

    private int Find(int id)
    {
        for (int i = 0; i < MaxPointers; i++)
            if (_pointers[i].Down && _pointers[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Takes the first free slot, or returns -1 when all are down. The slot is not reserved until
    /// the caller sets Down.
    /// </summary>
    private int Claim(int id)
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            if (_pointers[i].Down) continue;
            _pointers[i] = new PointerState { Id = id };
            return i;
        }
        return -1;
    }

    private enum Receives { Down, Click }

    /// <summary>The nearest object at or above <paramref name="from"/> that takes this kind of event.</summary>
    private static SceneObject? FindReceiver(SceneObject from, Receives kind)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // A disabled behaviour is passed over, so the event can go to another component or
                // an ancestor.
                if (c is Behaviour { IsActiveAndEnabled: false }) continue;
                // Ends the climb for both kinds even when the control is not interactable: it
                // swallows the press instead of passing it to a parent.
                if (c is Selectable) return t.Owner;
                if (kind == Receives.Down && c is IPointerDownReceiver) return t.Owner;
                if (kind == Receives.Click && c is IPointerClickReceiver) return t.Owner;
            }
            // Checked after the object's own components, so the canvas object itself can receive,
            // but nothing above it.
            if (t.Owner.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void DeliverDown(SceneObject obj, in UiPointer pointer)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || !UiBuilder.GroupsAllowInteraction(obj)) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested per component as the loop goes, because an earlier handler may have switched
            // a later one off.
            if (comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (comps[i] is Selectable s && s.Interactable) s.SetPressed(true);
                if (comps[i] is IPointerDownReceiver r) r.OnPointerDown(pointer);
            }
            catch (Exception ex) { _engine.Log.Error($"[UI] pointer down on '{obj.Transform.Path}' failed: {ex}", obj); }
        }
    }

    private void DeliverUp(SceneObject obj, in UiPointer pointer)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Runs before the activity check and ignores Interactable, so a control disabled or
            // hidden while held does not stay pressed.
            if (comps[i] is Selectable s) s.SetPressed(false);
        }
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (comps[i] is not IPointerUpReceiver r) continue;
            try { r.OnPointerUp(pointer); }
            catch (Exception ex) { _engine.Log.Error($"[UI] pointer up on '{obj.Transform.Path}' failed: {ex}", obj); }
        }
    }

    private void DeliverClick(SceneObject obj, in UiPointer pointer)
    {
        // Checked again because the up handlers have just run, and a group may have been switched
        // off during the hold.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || !UiBuilder.GroupsAllowInteraction(obj)) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (comps[i] is Selectable s && s.Interactable) s.PointerClick(pointer);
                if (comps[i] is IPointerClickReceiver r) r.OnPointerClick(pointer);
            }
            catch (Exception ex) { _engine.Log.Error($"[UI] click on '{obj.Transform.Path}' failed: {ex}", obj); }
        }
    }
}
