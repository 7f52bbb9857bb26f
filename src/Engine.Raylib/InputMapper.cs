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
internal sealed class InputMapper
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

    public void Feed(InputState input, in Letterbox box, Vector2 mouseToFramebuffer, Diagnostics.Logger log)
    {
        var pointer = box.WindowToPicture(Rl.GetMousePosition() * mouseToFramebuffer);
        if (pointer != _lastPointer)
        {
            input.Feed(InputEvent.PointerMove(pointer));
            _lastPointer = pointer;
        }
        foreach (var (button, rl) in Buttons)
        {
            if (Rl.IsMouseButtonPressed(rl)) input.Feed(InputEvent.ButtonDown(button));
            if (Rl.IsMouseButtonReleased(rl)) input.Feed(InputEvent.ButtonUp(button));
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

    private void FeedTouches(InputState input, in Letterbox box, Vector2 scale)
    {
        int count = Math.Min(Rl.GetTouchPointCount(), _seenIds.Length);
        // On the desktop raylib mirrors the left mouse button as touch 0; the mouse already went in as the pointer.
        if (count == 1 && Rl.IsMouseButtonDown(RlButton.Left) && Rl.GetTouchPosition(0) == Rl.GetMousePosition()) count = 0;
        for (int i = 0; i < count; i++)
        {
            _seenIds[i] = Rl.GetTouchPointId(i);
            _seenPositions[i] = box.WindowToPicture(Rl.GetTouchPosition(i) * scale);
        }
        // Ended: known ids no longer reported.
        for (int k = 0; k < _touchCount; k++)
            if (Array.IndexOf(_seenIds, _touchIds[k], 0, count) < 0) input.Feed(InputEvent.TouchEnd(_touchIds[k]));
        for (int i = 0; i < count; i++)
        {
            int known = Array.IndexOf(_touchIds, _seenIds[i], 0, _touchCount);
            if (known < 0) input.Feed(InputEvent.TouchBegin(_seenIds[i], _seenPositions[i]));
            else if (_touchPositions[known] != _seenPositions[i]) input.Feed(InputEvent.TouchMove(_seenIds[i], _seenPositions[i]));
        }
        Array.Copy(_seenIds, _touchIds, count);
        Array.Copy(_seenPositions, _touchPositions, count);
        _touchCount = count;
    }

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, RlKey.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++) map.Add((k, RlKey.Zero + (k - Key.D0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, RlKey.F1 + (k - Key.F1)));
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
