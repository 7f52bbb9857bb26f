public partial class UIWheelAction
{
    private static bool CheatsAutoPlay => false;
}
