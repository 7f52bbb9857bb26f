using Qf.Monetization;
using Quillfern.Framework.Core;
using Quillfern.Framework.Extensions;
using Vesk.Engine;

// The four root screens of the game scene; exactly one is active after initialization. A switch turns
// the old root off first and the new one on last; the old screen's Hide() does not run.
public class UIManager : QfMonoSingleton<UIManager>
{
    internal SceneObject? _uiMain;
    internal SceneObject? _uiGameRun;
    internal SceneObject? _uiDied;
    internal SceneObject? _uiVictory;
    private SceneObject? _currentUI;
    private UIScreen_Dead? _screen_Dead;

    public SceneObject? CurrentUI => _currentUI;

    protected override void CustomInitialize()
    {
        _currentUI = _uiMain;
        _uiMain?.SetActive(true);
        _uiGameRun?.SetActive(false);
        _uiDied?.SetActive(false);
        _uiVictory?.SetActive(false);

        _screen_Dead = _uiDied?.GetComponentChecked<UIScreen_Dead>();
        _screen_Dead?.Initialize();
        _uiVictory?.GetComponentChecked<UIScreen_Victory>().Initialize();
        _uiGameRun?.GetComponentChecked<UIScreen_GameRun>().Initialize();

        QfAdsManager.Get().HideBanner();

        var stages = StageManager.Get();
        if (stages != null && stages.StageNumber != 0) _uiMain?.GetComponentChecked<UIScreen_Main>().Initialize();
        else ShowGameRun();
    }

    public void ShowGameRun()
    {
        if (!IsDebugMode(Engine)) QfAdsManager.Get().ShowBanner();
        SwitchTo(_uiGameRun);
    }

    public void ShowDied()
    {
        _currentUI?.SetActive(false);
        VeskAnalytics.Log_Death();
        _screen_Dead?.Show();
        _currentUI = _uiDied;
        _currentUI?.SetActive(true);
    }

    public void ShowVictory()
    {
        SwitchTo(_uiVictory);
        VeskAnalytics.Log_Victory();
    }

    public void ShowMain() => SwitchTo(_uiMain);

    private void SwitchTo(SceneObject? root)
    {
        _currentUI?.SetActive(false);
        _currentUI = root;
        _currentUI?.SetActive(true);
    }

    // The general configuration lives on the boot object kept across loads; a scene loaded on its own
    // (tests, tools) has none and plays as a release build.
    internal static bool IsDebugMode(GameEngine engine) =>
        engine.Find<Qf.Managers.QfConfigs>() is { } configs && configs.Config.debugMode;
}
