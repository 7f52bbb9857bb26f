using Quillfern.Framework.Core;

// The run screen's top area: one panel at a time (the stage progress) and the three upgrade buttons.
public class UIPanel_GameRunTopPanels : QfMonoSingleton<UIPanel_GameRunTopPanels>
{
    internal UIPanel_StageProgress? _panelStageProgress;
    private UIPanel? _currentPanel;
    internal UIStatUpgradeBtn? _btnUpgrade_AttackPower;
    internal UIStatUpgradeBtn? _btnUpgrade_AttackPower2;
    internal UIStatUpgradeBtn? _btnUpgrade_GoldMultiplier;

    public UIPanel? CurrentPanel => _currentPanel;

    // The top area's own set-up, separate from the singleton's one-time initialization.
    public new void Initialize()
    {
        _panelStageProgress?.Initialize();
        var stats = PlayerStats.Get();
        if (stats != null)
        {
            _btnUpgrade_AttackPower?.Initialize(stats.AttackPower);
            _btnUpgrade_AttackPower2?.Initialize(stats.AttackPower2);
            _btnUpgrade_GoldMultiplier?.Initialize(stats.GoldMultiplier);
        }
        if (StageManager.Get() is { StageNumber: 0 })
        {
            // The tutorial offers no upgrades.
            _btnUpgrade_AttackPower?.Owner.SetActive(false);
            _btnUpgrade_AttackPower2?.Owner.SetActive(false);
            _btnUpgrade_GoldMultiplier?.Owner.SetActive(false);
        }
        if (_panelStageProgress != null) ShowPanel(_panelStageProgress);
    }

    public void ShowPanel(UIPanel panel)
    {
        _currentPanel?.Hide();
        _currentPanel = panel;
        panel.Show();
    }

    public void ShowStageProgress()
    {
        if (_panelStageProgress != null) ShowPanel(_panelStageProgress);
    }
}
