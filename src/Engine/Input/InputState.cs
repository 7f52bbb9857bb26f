using System.Numerics;

namespace Vesk.Engine.Input;

/// <summary>
/// The engine's input for the current frame. Backends and tests feed raw events between frames; the frame
/// applies them in order at its input step, so a press and a release inside one frame both show as edges.
/// Main thread only.
/// </summary>
public sealed partial class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private const int ButtonCount = 3;

    private readonly GameEngine _engine;
    private List<InputEvent> _pending = new();
    private List<InputEvent> _applying = new();

    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonPressed = new bool[ButtonCount];
    private readonly bool[] _buttonReleased = new bool[ButtonCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];
    private readonly bool[] _keyConsumed = new bool[KeyCount];

    internal InputState(GameEngine engine) => _engine = engine;

    /// <summary>Pixels of the game picture (see GameEngine.Screen), origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved this frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public void Feed(in InputEvent e) => _pending.Add(e);

    public bool IsHeld(MouseButton button) => _buttonHeld[Index(button)];
    public bool WasPressedThisFrame(MouseButton button) => _buttonPressed[Index(button)];
    public bool WasReleasedThisFrame(MouseButton button) => _buttonReleased[Index(button)];

    public bool IsHeld(Key key) => _keyHeld[Index(key)];
    public bool WasPressedThisFrame(Key key) => _keyPressed[Index(key)];
    public bool WasReleasedThisFrame(Key key) => _keyReleased[Index(key)];

    /// <summary>
    /// True once per frame for a key pressed this frame: the first of several listeners takes the press, so
    /// one press never acts twice (a button it shows must not take the same press).
    /// </summary>
    public bool TryConsumePress(Key key)
    {
        int i = Index(key);
        if (!_keyPressed[i] || _keyConsumed[i]) return false;
        _keyConsumed[i] = true;
        return true;
    }

    public bool AnyKeyPressedThisFrame
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (_keyPressed[i]) return true;
            return false;
        }
    }

    // Test and backend shorthands; each feeds events for the next frame.
    public void MovePointer(Vector2 position) => Feed(InputEvent.PointerMove(position));

    public void PressPointer(Vector2 position, MouseButton button = MouseButton.Left)
    {
        Feed(InputEvent.PointerMove(position));
        Feed(InputEvent.ButtonDown(button));
    }

    public void ReleasePointer(Vector2 position, MouseButton button = MouseButton.Left)
    {
        Feed(InputEvent.PointerMove(position));
        Feed(InputEvent.ButtonUp(button));
    }

    public void PressKey(Key key) => Feed(InputEvent.KeyDown(key));
    public void ReleaseKey(Key key) => Feed(InputEvent.KeyUp(key));

    /// <summary>Forgets every held button, key and touch (the window lost focus).</summary>
    public void ReleaseAll()
    {
        // The press was not finished by the player: the UI must not take this release as a click.
        if (_buttonHeld[(int)MouseButton.Left]) _cancelLeftPending = true;
        for (int i = 0; i < ButtonCount; i++) if (_buttonHeld[i]) Feed(InputEvent.ButtonUp((MouseButton)i));
        for (int i = 1; i < KeyCount; i++) if (_keyHeld[i]) Feed(InputEvent.KeyUp((Key)i));
        foreach (var t in _tracks) if (!t.Finished) Feed(InputEvent.TouchCancel(t.Id));
        ReleasePad();
    }

    private bool _cancelLeftPending;

    /// <summary>This frame's left-button release came from <see cref="ReleaseAll"/>, not from the player.</summary>
    internal bool LeftReleaseCancelledThisFrame { get; private set; }

    internal void ApplyFrame()
    {
        LeftReleaseCancelledThisFrame = _cancelLeftPending;
        _cancelLeftPending = false;
        Array.Clear(_buttonPressed);
        Array.Clear(_buttonReleased);
        Array.Clear(_keyPressed);
        Array.Clear(_keyConsumed);
        Array.Clear(_keyReleased);
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
        BeginTouchFrame();
        BeginPadFrame();
        BeginFilesFrame();

        // Swap first: events fed while applying (none today) go to the next frame.
        (_pending, _applying) = (_applying, _pending);
        var start = PointerPosition;
        foreach (var e in _applying) Apply(e);
        _applying.Clear();
        PointerDelta = PointerPosition - start;
        EndTouchFrame();
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                LastDevice = InputDevice.KeyboardMouse;
                break;
            case InputEventKind.ButtonDown:
                Edge(_buttonHeld, _buttonPressed, _buttonReleased, e.Code, ButtonCount, down: true);
                LastDevice = InputDevice.KeyboardMouse;
                break;
            case InputEventKind.ButtonUp: Edge(_buttonHeld, _buttonPressed, _buttonReleased, e.Code, ButtonCount, down: false); break;
            case InputEventKind.KeyDown:
                // Alt+Enter is the window's full-screen switch, never a press of Enter.
                if (e.Code == (int)Key.Enter && (_keyHeld[(int)Key.LeftAlt] || _keyHeld[(int)Key.RightAlt])) break;
                Edge(_keyHeld, _keyPressed, _keyReleased, e.Code, KeyCount, down: true);
                LastDevice = InputDevice.KeyboardMouse;
                break;
            case InputEventKind.KeyUp: Edge(_keyHeld, _keyPressed, _keyReleased, e.Code, KeyCount, down: false); break;
            case InputEventKind.Scroll: ScrollDelta += e.Amount; break;
            case InputEventKind.PadConnected:
            case InputEventKind.PadDisconnected:
            case InputEventKind.PadButtonDown:
            case InputEventKind.PadButtonUp:
            case InputEventKind.PadAxisMove:
                ApplyPad(e);
                break;
            case InputEventKind.TouchBegin:
            case InputEventKind.TouchMove:
            case InputEventKind.TouchEnd:
            case InputEventKind.TouchCancel:
                ApplyTouch(e);
                break;
        }
    }

    private void Edge(bool[] held, bool[] pressed, bool[] released, int code, int count, bool down)
    {
        if (code < 0 || code >= count)
        {
            _engine.Log.Warning($"[Input] ignored event with unknown code {code}");
            return;
        }
        if (down && !held[code]) pressed[code] = true;
        if (!down && held[code]) released[code] = true;
        held[code] = down;
    }

    private static int Index(MouseButton b) => (uint)b < ButtonCount ? (int)b : throw new ArgumentOutOfRangeException(nameof(b));
    private static int Index(Key k) => (uint)k < (uint)KeyCount ? (int)k : throw new ArgumentOutOfRangeException(nameof(k));
}
