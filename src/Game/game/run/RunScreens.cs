using Vesk.Engine;

// Where the run calls into the interface; goes away once the screens are in.
internal static class RunScreens
{
    public static void InitializeUi(GameEngine engine)
    {
        engine.Find<UIAttackTimerPanel>()?.Initialize();
        engine.Find<UIPanel_AttackControls>()?.Initialize();
    }
    public static void ShowGameRun() => UIPanel_AttackControls.Get()?.Show();
}
