namespace Vesk.Engine.Input;

// One game pad: the first one the backend finds. A second pad plugged in beside it is not read.
public sealed partial class InputState
{
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;

    /// <summary>A stick or trigger past this counts as the player using the pad (resting sticks drift below it).</summary>
    public const float PadActivityThreshold = 0.5f;

    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padPressed = new bool[PadButtonCount];
    private readonly bool[] _padReleased = new bool[PadButtonCount];
    private readonly bool[] _padConsumed = new bool[PadButtonCount];
    private readonly float[] _padAxes = new float[PadAxisCount];

    /// <summary>A pad is plugged in (as last reported by the backend).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>A pad was plugged in or pulled out this frame.</summary>
    public bool PadConnectionChangedThisFrame { get; private set; }

    /// <summary>The device of the player's latest press or movement.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    public bool IsHeld(PadButton button) => _padHeld[Index(button)];
    public bool WasPressedThisFrame(PadButton button) => _padPressed[Index(button)];
    public bool WasReleasedThisFrame(PadButton button) => _padReleased[Index(button)];

    /// <summary>As <see cref="TryConsumePress(Key)"/>: the first listener takes this frame's press.</summary>
    public bool TryConsumePress(PadButton button)
    {
        int i = Index(button);
        if (!_padPressed[i] || _padConsumed[i]) return false;
        _padConsumed[i] = true;
        return true;
    }

    public float GetAxis(PadAxis axis) => _padAxes[(uint)axis < (uint)PadAxisCount ? (int)axis : throw new ArgumentOutOfRangeException(nameof(axis))];

    public void PressPad(PadButton button) => Feed(InputEvent.PadButtonDown(button));
    public void ReleasePad(PadButton button) => Feed(InputEvent.PadButtonUp(button));
    public void MovePadAxis(PadAxis axis, float value) => Feed(InputEvent.PadAxisMove(axis, value));

    private void BeginPadFrame()
    {
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        Array.Clear(_padConsumed);
        PadConnectionChangedThisFrame = false;
    }

    private void ApplyPad(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PadConnected:
                PadConnectionChangedThisFrame |= !PadConnected;
                PadConnected = true;
                break;
            case InputEventKind.PadDisconnected:
                PadConnectionChangedThisFrame |= PadConnected;
                PadConnected = false;
                // A pulled pad holds nothing: its buttons come up now, as a finger lifted would.
                for (int i = 0; i < PadButtonCount; i++)
                    if (_padHeld[i]) { _padHeld[i] = false; _padReleased[i] = true; }
                Array.Clear(_padAxes);
                if (LastDevice == InputDevice.Pad) LastDevice = InputDevice.KeyboardMouse;
                break;
            case InputEventKind.PadButtonDown:
            case InputEventKind.PadButtonUp:
                bool down = e.Kind == InputEventKind.PadButtonDown;
                Edge(_padHeld, _padPressed, _padReleased, e.Code, PadButtonCount, down);
                if (down && (uint)e.Code < (uint)PadButtonCount) LastDevice = InputDevice.Pad;
                break;
            case InputEventKind.PadAxisMove:
                if ((uint)e.Code >= (uint)PadAxisCount || !float.IsFinite(e.Amount))
                {
                    _engine.Log.Warning($"[Input] ignored pad axis {e.Code} = {e.Amount}");
                    return;
                }
                float v = Math.Clamp(e.Amount, -1f, 1f);
                _padAxes[e.Code] = v;
                if (Math.Abs(v) >= PadActivityThreshold) LastDevice = InputDevice.Pad;
                break;
        }
    }

    private void ReleasePad()
    {
        for (int i = 0; i < PadButtonCount; i++) if (_padHeld[i]) Feed(InputEvent.PadButtonUp((PadButton)i));
        for (int i = 0; i < PadAxisCount; i++) if (_padAxes[i] != 0f) Feed(InputEvent.PadAxisMove((PadAxis)i, 0f));
    }

    private static int Index(PadButton b) => (uint)b < (uint)PadButtonCount ? (int)b : throw new ArgumentOutOfRangeException(nameof(b));
}
