using Vesk.Engine;

// Where the run calls into the interface; goes away once the screens are in.
internal static class RunScreens
{
    public static void InitializeUi(GameEngine engine) { }
    public static void ShowGameRun() { }
}
