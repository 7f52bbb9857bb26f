public partial class UIWheelAction
{
    /// <summary>
    /// Read afresh at each check, so switching it affects a wheel already turning.
    /// </summary>
    private static bool CheatsAutoPlay => CheatsManager.autoPlay;
}
