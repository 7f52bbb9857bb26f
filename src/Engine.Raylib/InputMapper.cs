using System.Numerics;
using Vesk.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlButton = Raylib_cs.MouseButton;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Turns raylib's input of this frame into engine input events, with positions carried through the inverse
/// letterbox into picture pixels. Main thread, once per frame before the engine's frame.
/// </summary>
internal sealed class InputMapper : IDisposable
{
    private static readonly (Key Key, RlKey Raylib)[] Keys = BuildKeyMap();
    private static readonly (MouseButton Button, RlButton Raylib)[] Buttons =
        [(MouseButton.Left, RlButton.Left), (MouseButton.Right, RlButton.Right), (MouseButton.Middle, RlButton.Middle)];

    private Vector2 _lastPointer = new(float.NaN);
    private readonly int[] _touchIds = new int[10];
    private readonly Vector2[] _touchPositions = new Vector2[10];
    private int _touchCount;
    private readonly int[] _seenIds = new int[10];
    private readonly Vector2[] _seenPositions = new Vector2[10];
    private readonly PadMapper _pad = new();
    // The window library drops a click whose press and release come together; the system's raw events find it.
    private readonly RawButtonEvents? _raw = RawButtonEvents.TryOpen();
    private readonly LostClicks _lost = new();
    private readonly Action<bool> _onRawLeft;

    private int _swallowFrames;

    public InputMapper() => _onRawLeft = _lost.Raw;

    /// <summary>
    /// The mouse presses of the next two frames are not passed on, nor their releases (the window was just
    /// refocused, and the press that did it may come a frame after the focus).
    /// </summary>
    public void SwallowPresses() => _swallowFrames = 2;

    public void Feed(InputState input, in Letterbox box, Vector2 mouseToFramebuffer, Diagnostics.Logger log)
    {
        var pointer = box.WindowToPicture(Rl.GetMousePosition() * mouseToFramebuffer);
        if (pointer != _lastPointer)
        {
            input.Feed(InputEvent.PointerMove(pointer));
            _lastPointer = pointer;
        }
        bool swallow = _swallowFrames > 0;
        if (swallow) _swallowFrames--;
        foreach (var (button, rl) in Buttons)
        {
            // A swallowed press is never held in the engine, so its release makes no edge there either.
            if (Rl.IsMouseButtonPressed(rl) && !swallow) input.Feed(InputEvent.ButtonDown(button));
            if (Rl.IsMouseButtonReleased(rl)) input.Feed(InputEvent.ButtonUp(button));
        }
        if (_raw != null)
        {
            _raw.Drain(_onRawLeft);
            // Over the window: a click there focuses it and is the window's, whatever had the focus.
            bool ours = Rl.IsCursorOnScreen() && !swallow;
            if (_lost.Missed(Rl.IsMouseButtonPressed(RlButton.Left), Rl.IsMouseButtonDown(RlButton.Left), ours) > 0)
            {
                // A press and its release in one frame: the engine and its UI take that as a click.
                input.Feed(InputEvent.ButtonDown(MouseButton.Left));
                input.Feed(InputEvent.ButtonUp(MouseButton.Left));
            }
        }
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) input.Feed(InputEvent.Scroll(wheel));
        foreach (var (key, rl) in Keys)
        {
            if (Rl.IsKeyPressed(rl)) input.Feed(InputEvent.KeyDown(key));
            if (Rl.IsKeyReleased(rl)) input.Feed(InputEvent.KeyUp(key));
        }
        FeedTouches(input, box, mouseToFramebuffer);
        _pad.Feed(input, log);
        if (Rl.IsFileDropped()) input.DropFiles(Rl.GetDroppedFiles());
    }

    /// <summary>The window lost focus or the host stops: nothing stays held.</summary>
    public void ReleaseAll(InputState input)
    {
        input.ReleaseAll();
        _touchCount = 0;
        _pad.ReleaseAll();
    }

    public void Dispose() => _raw?.Dispose();

    private void FeedTouches(InputState input, in Letterbox box, Vector2 scale)
    {
        // Touches beyond the arrays' ten slots are ignored.
        int count = Math.Min(Rl.GetTouchPointCount(), _seenIds.Length);
        // On the desktop raylib mirrors the left mouse button as touch 0; the mouse already went in as the pointer.
        if (count == 1 && Rl.IsMouseButtonDown(RlButton.Left) && Rl.GetTouchPosition(0) == Rl.GetMousePosition()) count = 0;
        // The whole frame is gathered first, because finding ended touches needs the complete list
        // of ids.
        for (int i = 0; i < count; i++)
        {
            _seenIds[i] = Rl.GetTouchPointId(i);
            _seenPositions[i] = box.WindowToPicture(Rl.GetTouchPosition(i) * scale);
        }
        // Ended: known ids no longer reported.
        for (int k = 0; k < _touchCount; k++)
            if (Array.IndexOf(_seenIds, _touchIds[k], 0, count) < 0) input.Feed(InputEvent.TouchEnd(_touchIds[k]));
        // With ids 3 and 5 last frame and 5 and 7 now, 3 has ended above, 5 moves if its position
        // changed, and 7 begins.
        for (int i = 0; i < count; i++)
        {
            int known = Array.IndexOf(_touchIds, _seenIds[i], 0, _touchCount);
            if (known < 0) input.Feed(InputEvent.TouchBegin(_seenIds[i], _seenPositions[i]));
            else if (_touchPositions[known] != _seenPositions[i]) input.Feed(InputEvent.TouchMove(_seenIds[i], _seenPositions[i]));
        }
        // Overwrites the old touches only after the comparisons above have used them.
        Array.Copy(_seenIds, _touchIds, count);
        Array.Copy(_seenPositions, _touchPositions, count);
        _touchCount = count;
    }

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>();
        // The three loops map by offset (Key.C is RlKey.A + 2), so both enums must number these
        // ranges consecutively and in the same order.
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, RlKey.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++) map.Add((k, RlKey.Zero + (k - Key.D0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, RlKey.F1 + (k - Key.F1)));
        // These are paired by hand; a key missing from the map sends no events.
        map.AddRange([
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape), (Key.Backspace, RlKey.Backspace),
            (Key.Tab, RlKey.Tab), (Key.Delete, RlKey.Delete), (Key.Insert, RlKey.Insert), (Key.Home, RlKey.Home),
            (Key.End, RlKey.End), (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown),
            (Key.Up, RlKey.Up), (Key.Down, RlKey.Down), (Key.Left, RlKey.Left), (Key.Right, RlKey.Right),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift), (Key.LeftControl, RlKey.LeftControl),
            (Key.RightControl, RlKey.RightControl), (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.Minus, RlKey.Minus), (Key.Equals, RlKey.Equal), (Key.Comma, RlKey.Comma), (Key.Period, RlKey.Period),
            (Key.Slash, RlKey.Slash),
        ]);
        return map.ToArray();
    }
}
