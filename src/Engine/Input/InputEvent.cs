/*
 * Carries one raw input change as a small value whose Kind decides which of Position, Code and
 * Amount has meaning; the others stay at their defaults. The factories fill the right slots,
 * InputState.Feed queues the result, and InputState.Apply switches on Kind when the next frame is
 * applied.
 */
using System.Numerics;

namespace Vesk.Engine.Input;

/// <summary>
/// A new kind also needs a case in InputState.Apply: that switch has no default branch, so an
/// unlisted kind is dropped without a log entry.
/// </summary>
public enum InputEventKind { PointerMove, ButtonDown, ButtonUp, KeyDown, KeyUp, TouchBegin, TouchMove, TouchEnd, TouchCancel, Scroll,
    PadConnected, PadDisconnected, PadButtonDown, PadButtonUp, PadAxisMove }

/// <summary>
/// One raw input event from a backend or a test. Fed between frames, applied in order at the input step
/// of the next frame; positions are in pixels of the game picture.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, int Code = 0, float Amount = 0f)
{
    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, position);
    /// <summary>
    /// Holds no position, so a press at a given point needs a PointerMove fed before it, as
    /// PressPointer does.
    /// </summary>
    public static InputEvent ButtonDown(MouseButton button) => new(InputEventKind.ButtonDown, Code: (int)button);
    public static InputEvent ButtonUp(MouseButton button) => new(InputEventKind.ButtonUp, Code: (int)button);
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, Code: (int)key);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, Code: (int)key);
    public static InputEvent TouchBegin(int id, Vector2 position) => new(InputEventKind.TouchBegin, position, id);
    public static InputEvent TouchMove(int id, Vector2 position) => new(InputEventKind.TouchMove, position, id);
    /// <summary>
    /// Without a position, the finger ends where its last begin or move left it.
    /// </summary>
    public static InputEvent TouchEnd(int id) => new(InputEventKind.TouchEnd, Code: id);
    public static InputEvent TouchCancel(int id) => new(InputEventKind.TouchCancel, Code: id);
    public static InputEvent Scroll(float amount) => new(InputEventKind.Scroll, Amount: amount);
    public static InputEvent PadConnected() => new(InputEventKind.PadConnected);
    public static InputEvent PadDisconnected() => new(InputEventKind.PadDisconnected);
    public static InputEvent PadButtonDown(PadButton button) => new(InputEventKind.PadButtonDown, Code: (int)button);
    public static InputEvent PadButtonUp(PadButton button) => new(InputEventKind.PadButtonUp, Code: (int)button);
    /// <summary>
    /// The value travels unchecked; ApplyPad rejects a non-finite one and clamps the rest to -1..1.
    /// </summary>
    public static InputEvent PadAxisMove(PadAxis axis, float value) => new(InputEventKind.PadAxisMove, Code: (int)axis, Amount: value);
}
