using Vesk.Engine;

// Where the run calls into the interface and the ads; goes away once those are in.
internal static class RunScreens
{
    public static void InitializeUi(GameEngine engine) { }
    public static void ShowGameRun() { }
    public static void LoadVideos() { }
}
