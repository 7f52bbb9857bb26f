// The timing wheel is set up by the floating-effects singleton on its first frame. The wheel lives with the
// boss fight; until it is part of the build this stays empty. Replace the body with the direct call.
internal static class UIWheelSetup
{
    public static void InitializeWheel()
    {
    }
}
