// The timing wheel is set up by the floating-effects singleton on its first frame.
internal static class UIWheelSetup
{
    public static void InitializeWheel() => UIWheelAction.Get()?.Initialize();
}
