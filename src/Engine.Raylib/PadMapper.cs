using Vesk.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlPad = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Reads the first game pad raylib knows of and feeds its changes as engine events: plugged in, pulled out,
/// buttons up and down, axes moved. Comparing held states (not raylib's pressed flags) keeps a press that
/// lands between two frames of a paused window from being lost or doubled.
/// </summary>
internal sealed class PadMapper
{
    private const int MaxPads = 4;
    // Sticks rest a little off centre; below this they read as zero so a resting pad sends nothing.
    private const float DeadZone = 0.18f;
    private const float AxisStep = 0.02f;

    private static readonly (PadButton Pad, RlPad Raylib)[] Buttons =
    [
        (PadButton.A, RlPad.RightFaceDown), (PadButton.B, RlPad.RightFaceRight), (PadButton.X, RlPad.RightFaceLeft),
        (PadButton.Y, RlPad.RightFaceUp), (PadButton.LeftShoulder, RlPad.LeftTrigger1), (PadButton.RightShoulder, RlPad.RightTrigger1),
        (PadButton.LeftTrigger, RlPad.LeftTrigger2), (PadButton.RightTrigger, RlPad.RightTrigger2), (PadButton.Start, RlPad.MiddleRight),
        (PadButton.Back, RlPad.MiddleLeft), (PadButton.DpadUp, RlPad.LeftFaceUp), (PadButton.DpadDown, RlPad.LeftFaceDown),
        (PadButton.DpadLeft, RlPad.LeftFaceLeft), (PadButton.DpadRight, RlPad.LeftFaceRight), (PadButton.LeftStick, RlPad.LeftThumb),
        (PadButton.RightStick, RlPad.RightThumb),
    ];

    private static readonly (PadAxis Pad, RlAxis Raylib)[] Axes =
    [
        (PadAxis.LeftX, RlAxis.LeftX), (PadAxis.LeftY, RlAxis.LeftY), (PadAxis.RightX, RlAxis.RightX), (PadAxis.RightY, RlAxis.RightY),
        (PadAxis.LeftTrigger, RlAxis.LeftTrigger), (PadAxis.RightTrigger, RlAxis.RightTrigger),
    ];

    private int _pad = -1;
    private readonly bool[] _held = new bool[Buttons.Length];
    private readonly float[] _axes = new float[Axes.Length];

    public void Feed(InputState input, Diagnostics.Logger log)
    {
        if (_pad >= 0 && !Rl.IsGamepadAvailable(_pad))
        {
            log.Info($"[Input] game pad {_pad} was pulled out");
            Forget();
            input.Feed(InputEvent.PadDisconnected());
        }
        if (_pad < 0)
        {
            for (int i = 0; i < MaxPads && _pad < 0; i++)
                if (Rl.IsGamepadAvailable(i)) _pad = i;
            if (_pad < 0) return;
            log.Info($"[Input] game pad {_pad} plugged in: {Rl.GetGamepadName_(_pad)}");
            input.Feed(InputEvent.PadConnected());
        }

        // A pad without trigger axes reads 0 there, which would be a half-pulled trigger: axes it lacks stay 0.
        int axisCount = Rl.GetGamepadAxisCount(_pad);
        for (int i = 0; i < Axes.Length; i++)
        {
            float v = (int)Axes[i].Raylib < axisCount ? Read(Axes[i].Pad, Rl.GetGamepadAxisMovement(_pad, Axes[i].Raylib)) : 0f;
            if (Math.Abs(v - _axes[i]) < AxisStep && !(v == 0f && _axes[i] != 0f)) continue;
            _axes[i] = v;
            input.Feed(InputEvent.PadAxisMove(Axes[i].Pad, v));
        }
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (pad, rl) = Buttons[i];
            bool down = Rl.IsGamepadButtonDown(_pad, rl);
            // Triggers that report only as axes still press their button.
            if (pad == PadButton.LeftTrigger) down |= _axes[(int)PadAxis.LeftTrigger] > 0.5f;
            if (pad == PadButton.RightTrigger) down |= _axes[(int)PadAxis.RightTrigger] > 0.5f;
            if (down == _held[i]) continue;
            _held[i] = down;
            input.Feed(down ? InputEvent.PadButtonDown(pad) : InputEvent.PadButtonUp(pad));
        }
    }

    /// <summary>The window lost focus: the engine forgot the held buttons, so this side starts afresh too.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_axes);
    }

    private void Forget()
    {
        _pad = -1;
        ReleaseAll();
    }

    // raylib gives triggers −1 (released) .. 1; the engine's run 0..1. Sticks get a dead zone.
    internal static float Read(PadAxis axis, float raw)
    {
        if (!float.IsFinite(raw)) return 0f;
        if (axis is PadAxis.LeftTrigger or PadAxis.RightTrigger)
        {
            float t = (raw + 1f) / 2f;
            return t < 0.05f ? 0f : Math.Clamp(t, 0f, 1f);
        }
        return Math.Abs(raw) < DeadZone ? 0f : Math.Clamp(raw, -1f, 1f);
    }
}
