namespace Vesk.Engine.Input;

/// <summary>A game pad's buttons, named by where they sit (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

/// <summary>Stick axes run −1..1 (y down); triggers 0 (released) to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Where the player's last input came from: buttons show key caps or pad glyphs by it.</summary>
public enum InputDevice { KeyboardMouse, Pad }
